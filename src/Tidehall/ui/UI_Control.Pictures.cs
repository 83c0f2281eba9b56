using System.Collections;
using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Ui;

/// <summary>Screenshots and sharing: the capture after the frame is drawn, the picture view and the share panel.</summary>
public sealed partial class UI_Control
{
    /// <summary>The last screenshot; destroyed when the next capture starts.</summary>
    public Texture2D? tex;
    /// <summary>The picture's display size in the picture view, in UI units; (0, 0) until the first picture.</summary>
    public Vector2 pictureImageSize;

    /// <summary>Starts a capture: 1 for the picture view (the main-menu buttons are folded away first), 0 to share it.</summary>
    public void ScreenShotCapture(int type)
    {
        if (type == 1) MainMenuDisppearBtn_Onclick();
        StartCoroutine(ScreenShot(type));
    }

    public IEnumerator ScreenShot(int type)
    {
        if (tex != null)
        {
            tex.Destroy();
            tex = null;
        }
        yield return Platform.Scene.EndOfFrame;
        scene.Platform.ScreenCapture.CaptureAfterDraw(texture => ScreenShotTaken(texture, type));
    }

    private void ScreenShotTaken(Texture2D texture, int type)
    {
        tex = texture;
        try
        {
            KeptFile.Write(Data.screenShotFile, texture.EncodeToPNG(), new KeptWrite { FollowLink = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The picture still shows; sharing then offers the link alone.
            scene.Platform.Log.Write($"writing the screenshot {Data.screenShotFile} failed: {e.Message}");
            TryDelete(Data.screenShotFile);
        }
        if (type == 1)
        {
            pictureImageSize = new Vector2(500f, texture.height * 500f / texture.width);
            Picture_Menu.PictureImage.gameObject.Rect!.sizeDelta = pictureImageSize;
            Picture_Menu.PictureImage.sprite = Sprite.Create(texture);
            Picture_Menu.Picture_Menu_ActiveTrue();
        }
        else if (type == 0)
        {
            ShareAndroidScreenShotWithText();
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Shares the screenshot file with the store link (the link alone when the file is gone). Plays no sound.</summary>
    public void ShareAndroidScreenShotWithText() => Share_Menu.Share_Menu_Open(true);

    /// <summary>Shares the store link as text: it is copied to the clipboard.</summary>
    public void ShareAndroid_UrlText()
    {
        Sound_Control.ButtonPushSound_Play();
        Share_Menu.Share_Menu_OpenWithLink();
    }
}
