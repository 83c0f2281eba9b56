using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Ui;

/// <summary>
/// The picture view: shows the last screenshot with a share button, a save button that keeps a copy
/// in the picture folder, and a close button. F12 takes a new picture from anywhere in the game.
/// </summary>
public sealed class Picture_Menu : Component
{
    public UI_Control UI_Control = null!;
    public UiImage PictureImage = null!;
    public UiText BoastText = null!;
    public UiText SaveText = null!;
    public UiText CloseText = null!;

    /// <summary>The view's window; it is sized round the picture.</summary>
    public SceneObject Window = null!;
    /// <summary>The line that says where the saved copy went.</summary>
    public UiText SavedPathText = null!;
    /// <summary>The menu's panel; the menu is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    /// <summary>Room the window needs round the picture: margins, the header and the button row.</summary>
    public float FrameWidth = 40, FrameHeight = 200;

    /// <summary>The copy of the current picture in the picture folder, once saved.</summary>
    public string? SavedCopy => _savedFor != null && _savedFor == UI_Control.tex ? _savedCopy : null;

    private string? _savedCopy;
    private Texture2D? _savedFor;

    public override bool WantsUpdate => true;

    public override void Update()
    {
        if (!scene.Input.GetKeyDown(Key.F12) || scene.EventSystem.FocusedField != null) return;
        // A new picture shows the game, not this view over it.
        if (ActiveStateGet()) Picture_Menu_Close();
        UI_Control.Share_Menu.Share_Menu_Close();
        Picture_Menu_OpenWithScreenShot();
    }

    public void Picture_Menu_OpenWithScreenShot()
    {
        UI_Control.Sound_Control.ButtonPushSound_Play();
        UI_Control.ScreenShotCapture(1);
    }

    public void BoastBtnOnClick()
    {
        UI_Control.Sound_Control.ButtonPushSound_Play();
        UI_Control.ShareAndroidScreenShotWithText();
    }

    /// <summary>Keeps a copy of the picture in the picture folder, named by the local time ("yyMMdd_HHmmss.png").</summary>
    public void SaveBtnOnClick()
    {
        UI_Control.Sound_Control.ButtonPushSound_Play();
        var saved = SaveCopy();
        if (saved != null) SavedPathText.text = OwnTexts.SavedTo.Format(saved);
        else if (UI_Control.tex != null) SavedPathText.text = OwnTexts.PictureNotSaved.Text;
    }

    /// <summary>Writes the copy unless this picture has one already; returns its path, or null when there is no picture or the write failed.</summary>
    public string? SaveCopy()
    {
        var tex = UI_Control.tex;
        if (tex == null) return null;
        if (SavedCopy != null && File.Exists(SavedCopy)) return SavedCopy;
        try
        {
            Directory.CreateDirectory(Data.saveImgFilePath);
            var stamp = scene.Platform.Clock.Now.ToString("yyMMdd_HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var path = Path.Combine(Data.saveImgFilePath, stamp + ".png");
            for (int n = 2; KeptFile.Exists(path); n++) path = Path.Combine(Data.saveImgFilePath, $"{stamp}_{n}.png");
            KeptFile.Write(path, tex.EncodeToPNG(), new KeptWrite { FollowLink = false });
            (_savedCopy, _savedFor) = (path, tex);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            scene.Platform.Log.Write($"saving the picture to {Data.saveImgFilePath} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Shows the view with a new picture (the saved-copy line starts empty).</summary>
    public void Picture_Menu_ActiveTrue()
    {
        SavedPathText.text = "";
        var size = PictureImage.gameObject.Rect!.sizeDelta;
        Window.Rect!.sizeDelta = new System.Numerics.Vector2(size.X + FrameWidth, size.Y + FrameHeight);
        Panel.SetActive(true);
    }

    public void Picture_Menu_Close() => Panel.SetActive(false);

    public bool ActiveStateGet() => Panel.activeSelf;
}
