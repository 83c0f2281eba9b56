using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Services;
using Tidehall.State;

namespace Tidehall.Ui;

/// <summary>
/// The share panel: copies the picture to the clipboard (where the desktop has a clipboard tool),
/// copies the store link, or shows the picture folder in the file manager.
/// </summary>
public sealed class Share_Menu : Component
{
    public Sound_Control Sound_Control = null!;
    public Picture_Menu Picture_Menu = null!;
    public UrlFallbackPanel UrlFallbackPanel = null!;
    public UiButton PictureCopyBtn = null!;
    public UiButton LinkCopyBtn = null!;
    public UiButton FolderBtn = null!;
    public UiText LinkText = null!;
    public UiText StatusText = null!;
    /// <summary>Stacks the buttons that are offered.</summary>
    public VerticalLayout? Layout;
    /// <summary>The panel's window; its height follows the buttons offered.</summary>
    public SceneObject? Window;
    /// <summary>The window's height without any button, and the height each shown button adds.</summary>
    public float BaseHeight, RowHeight;

    /// <summary>The panel; it is open exactly while it is shown.</summary>
    public SceneObject Panel = null!;

    public static string PictureCopied => OwnTexts.PictureCopied.Text;
    public static string LinkCopied => OwnTexts.LinkCopied.Text;
    public static string CopyFailed => OwnTexts.CopyFailed.Text;
    public static string FolderFailed => OwnTexts.FolderFailed.Text;

    /// <summary>Whether the panel offers the picture (the screenshot file existed when it opened).</summary>
    public bool WithPicture { get; private set; }

    /// <summary>Opens the panel for the screenshot file and the store link; without the file only the link is offered.</summary>
    public void Share_Menu_Open(bool withPicture)
    {
        WithPicture = withPicture && File.Exists(Data.screenShotFile);
        PictureCopyBtn.gameObject.SetActive(WithPicture && scene.Platform.Clipboard.CanCopyImage);
        FolderBtn.gameObject.SetActive(WithPicture);
        LinkText.text = Data.GooglePlayURL;
        Layout?.Rebuild();
        if (Window?.Rect != null)
        {
            int rows = new[] { PictureCopyBtn, LinkCopyBtn, FolderBtn }.Count(b => b.gameObject.activeSelf);
            Window.Rect.sizeDelta = new System.Numerics.Vector2(Window.Rect.sizeDelta.X, BaseHeight + rows * RowHeight);
        }
        StatusText.text = "";
        Panel.SetActive(true);
    }

    /// <summary>Shares the link alone: it goes to the clipboard and the panel says so.</summary>
    public void Share_Menu_OpenWithLink()
    {
        Share_Menu_Open(false);
        scene.Platform.Clipboard.SetText(Data.GooglePlayURL);
        StatusText.text = LinkCopied;
    }

    public void PictureCopyBtn_OnClick()
    {
        Sound_Control.ButtonPushSound_Play();
        bool ok = File.Exists(Data.screenShotFile) && scene.Platform.Clipboard.CopyImage(Data.screenShotFile);
        StatusText.text = ok ? PictureCopied : CopyFailed;
    }

    public void LinkCopyBtn_OnClick()
    {
        Sound_Control.ButtonPushSound_Play();
        scene.Platform.Clipboard.SetText(Data.GooglePlayURL);
        StatusText.text = LinkCopied;
    }

    /// <summary>Keeps the picture in the picture folder (if not kept yet) and shows that folder.</summary>
    public void FolderBtn_OnClick()
    {
        Sound_Control.ButtonPushSound_Play();
        var saved = Picture_Menu.SaveCopy();
        bool ok = Directory.Exists(Data.saveImgFilePath) && scene.Platform.FileManager.OpenFolder(Data.saveImgFilePath);
        StatusText.text = !ok ? FolderFailed : saved != null ? OwnTexts.SavedAs.Format(Path.GetFileName(saved)) : "";
        // Without a file manager to show it, the folder's path is shown to copy instead.
        if (!ok && Directory.Exists(Data.saveImgFilePath)) UrlFallbackPanel.FolderPanel_Open(Data.saveImgFilePath);
    }

    public void Share_Menu_Close() => Panel.SetActive(false);

    public bool ActiveStateGet() => Panel.activeSelf;
}
