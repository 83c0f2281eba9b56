/*
 * Tests the path of a screenshot from the capture to the file, the picture view, the saved copies
 * and the share panel. Tests start a game on a recording platform, ask for a picture and then step
 * a frame, because the capture happens in the step and not in the request. They then compare the
 * files with what the views show and with what reached the clipboard, file manager or log. Data
 * supplies the file paths the tests look at. The last tests check that panels opened over other
 * views can be reached.
 */
using System.Buffers.Binary;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Tests;

public class PictureTests
{
    /// <summary>
    /// Time stands still, so file names are predictable and two pictures saved in one test fall in
    /// the same second.
    /// </summary>
    private sealed class FixedClock(DateTime now) : IClock
    {
        public DateTime Now => now;
    }

    /// <summary>Width, height, bit depth and colour type from a PNG's header.</summary>
    private static (int W, int H, int Depth, int ColorType) PngHeader(string file)
    {
        var b = File.ReadAllBytes(file);
        // These eight bytes are the fixed PNG signature, so a file in another format fails here
        // before its sizes are read.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, b[..8]);
        // The header chunk follows the signature: four bytes of length at 8, then its type at 12.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(b, 12, 4));
        // PNG stores numbers with the high byte first. Width is at 16, height at 20, and the two
        // single bytes after them are bit depth and colour type.
        return (BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)), b[24], b[25]);
    }

    /// <summary>
    /// Sets the screen size between building and starting the game, so Start already runs with it.
    /// </summary>
    private static TestGame LaunchAt(int width, int height)
    {
        var t = TestGame.Launch(start: false);
        t.Platform.ScreenWidth = width;
        t.Platform.ScreenHeight = height;
        t.Game.Start();
        return t;
    }

    /// <summary>
    /// The expected height keeps the screen's proportions at a width of 500: 1920 * 500 / 1080 =
    /// 888.889, 720 * 500 / 1280 = 281.25 and 600 * 500 / 800 = 375.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 888.889f)]
    [InlineData(1280, 720, 281.25f)]
    [InlineData(800, 600, 375f)]
    public void The_picture_button_writes_an_RGB_PNG_of_the_screen_size_and_shows_it_500_units_wide(int w, int h, float shownHeight)
    {
        using var t = LaunchAt(w, h);
        var ui = t.Game.UI_Control;
        var view = t.Game.Picture_Menu;
        Assert.Equal(System.Numerics.Vector2.Zero, ui.pictureImageSize);
        view.Picture_Menu_OpenWithScreenShot();
        // Opening merely asks for the capture. The view must stay hidden until the step, or it
        // would be in its own picture.
        Assert.False(view.ActiveStateGet());
        t.Step(TestGame.Frame);
        Assert.True(view.ActiveStateGet());
        // Eight bits per channel and colour type 2, which is RGB without alpha.
        Assert.Equal((w, h, 8, 2), PngHeader(Data.screenShotFile));
        Assert.Equal(500f, ui.pictureImageSize.X);
        Assert.Equal(shownHeight, ui.pictureImageSize.Y, 0.001f);
        Assert.Equal(ui.pictureImageSize, view.PictureImage.gameObject.Rect!.sizeDelta);
        // The view shows the very texture held by the UI control, so destroying that one takes the
        // picture from the view as well.
        Assert.Same(ui.tex, view.PictureImage.sprite!.texture);
        // The screenshot lies beside the data folder, in the parent they share.
        Assert.Equal(Path.Combine(Path.GetDirectoryName(t.DataFolder)!, "ScreenShot.png"), Data.screenShotFile);
    }

    /// <summary>
    /// The argument of ScreenShotCapture picks what follows the picture: 0 leads to the share
    /// panel, 1 to the picture view.
    /// </summary>
    [Fact]
    public void A_picture_for_the_view_folds_the_main_menu_away_first_and_a_show_off_capture_does_not()
    {
        using var t = TestGame.Launch();
        var ui = t.Game.UI_Control;
        ui.MainMenuAppearBtn_Onclick();
        ui.ScreenShotCapture(0);
        Assert.True(ui.MainMenuBtns.gameObject.activeSelf);
        t.Step(TestGame.Frame);
        Assert.True(ui.Share_Menu.ActiveStateGet());
        Assert.False(t.Game.Picture_Menu.ActiveStateGet());

        ui.Share_Menu.Share_Menu_Close();
        // No step follows this tap: the menu must be folded and the view open by the time Tap
        // returns.
        UiProbe.Tap(t, ui.Main_Menu.Find("Picture Button")!);
        Assert.False(ui.MainMenuBtns.gameObject.activeSelf);
        Assert.True(t.Game.Picture_Menu.ActiveStateGet());
    }

    [Fact]
    public void A_second_picture_replaces_the_file_and_the_first_texture_is_destroyed_before_the_new_one_is_made()
    {
        using var t = LaunchAt(640, 480);
        var ui = t.Game.UI_Control;
        ui.ScreenShotCapture(1);
        t.Step(TestGame.Frame);
        var first = ui.tex!;
        Assert.Equal((640, 480, 8, 2), PngHeader(Data.screenShotFile));

        // A different screen size lets the header tell the second file from the first.
        t.Platform.ScreenWidth = 500;
        t.Platform.ScreenHeight = 700;
        ui.ScreenShotCapture(1);
        // The old texture goes at the request, while the capture count is still 1. Until the next
        // step there is no texture at all, so code that reads tex in between must allow for null.
        Assert.True(first.Destroyed);
        Assert.Null(ui.tex);
        Assert.Equal(1, t.Platform.Capture.Captures);
        t.Step(TestGame.Frame);
        Assert.Equal(2, t.Platform.Capture.Captures);
        Assert.NotSame(first, ui.tex);
        Assert.Equal((500, 700, 8, 2), PngHeader(Data.screenShotFile));
    }

    [Fact]
    public void F12_takes_a_picture_from_anywhere_and_a_new_picture_does_not_show_the_old_view()
    {
        using var t = TestGame.Launch();
        t.Platform.PressKey(Key.F12);
        t.Step(TestGame.Frame);
        t.Step(TestGame.Frame);
        var view = t.Game.Picture_Menu;
        Assert.True(view.ActiveStateGet());
        var first = t.Game.UI_Control.tex;

        // Stays null if no capture happens, and Assert.False rejects null too, so the check also
        // proves that a picture was taken. At that moment the old view has to be hidden, or the
        // new picture would contain it.
        bool? viewShownAtCapture = null;
        t.Platform.Capture.Observe = () => viewShownAtCapture = view.Panel.activeSelf;
        t.Platform.PressKey(Key.F12);
        t.Step(TestGame.Frame);
        Assert.False(viewShownAtCapture);
        Assert.NotSame(first, t.Game.UI_Control.tex);
        Assert.True(view.ActiveStateGet());
    }

    [Fact]
    public void The_save_button_keeps_a_copy_named_by_local_time_in_the_picture_folder_and_says_where()
    {
        using var t = TestGame.Launch();
        t.Platform.Clock = new FixedClock(new DateTime(2026, 3, 9, 7, 5, 2));
        var view = t.Game.Picture_Menu;
        // With no picture taken yet, the button must write no file and report no path. Listing the
        // folder would throw if it did not exist, so it has to be there already.
        view.SaveBtnOnClick();
        Assert.Empty(Directory.GetFiles(Data.saveImgFilePath));
        Assert.Equal("", view.SavedPathText.text);

        view.Picture_Menu_OpenWithScreenShot();
        t.Step(TestGame.Frame);
        UiProbe.Tap(t, view.SaveText.gameObject);
        // Two digits each for year, month and day, an underscore, then the same for hour, minute
        // and second: 7:05:02 becomes 070502 with its leading zeros.
        var expected = Path.Combine(Data.saveImgFilePath, "260309_070502.png");
        Assert.True(File.Exists(expected));
        Assert.Equal(File.ReadAllBytes(Data.screenShotFile), File.ReadAllBytes(expected));
        Assert.Contains(expected, view.SavedPathText.text);
        // Pressing save again keeps the one copy.
        view.SaveBtnOnClick();
        Assert.Single(Directory.GetFiles(Data.saveImgFilePath));

        // Another picture in the same second gets a name of its own.
        view.Picture_Menu_OpenWithScreenShot();
        t.Step(TestGame.Frame);
        view.SaveBtnOnClick();
        // The clock has not moved, so the plain name is taken and the second picture gets the
        // suffix _2.
        Assert.True(File.Exists(Path.Combine(Data.saveImgFilePath, "260309_070502_2.png")));
    }

    [Fact]
    public void Sharing_offers_the_picture_the_link_and_the_folder_and_after_the_file_was_removed_the_link_alone()
    {
        using var t = TestGame.Launch();
        var ui = t.Game.UI_Control;
        var share = ui.Share_Menu;
        ui.ScreenShotCapture(1);
        t.Step(TestGame.Frame);
        UiProbe.Tap(t, t.Game.Picture_Menu.BoastText.gameObject);
        Assert.True(share.ActiveStateGet());
        Assert.True(share.PictureCopyBtn.gameObject.activeSelf);
        Assert.True(share.FolderBtn.gameObject.activeSelf);

        UiProbe.Tap(t, share.PictureCopyBtn.gameObject);
        // The clipboard is given the path of the screenshot file, not that of a saved copy.
        Assert.Equal(new[] { Data.screenShotFile }, t.Platform.RecordedClipboard.Images);
        UiProbe.Tap(t, share.LinkCopyBtn.gameObject);
        Assert.Equal(new[] { Data.GooglePlayURL }, t.Platform.RecordedClipboard.Texts);
        UiProbe.Tap(t, share.FolderBtn.gameObject);
        Assert.Equal(new[] { Data.saveImgFilePath }, t.Platform.RecordedFileManager.Opened);
        // The save button was not pressed in this test, so the one copy in the folder comes from
        // the folder button.
        Assert.Single(Directory.GetFiles(Data.saveImgFilePath, "*.png"));

        share.Share_Menu_Close();
        // The texture is still in memory, but what the panel offers depends on the file. Without
        // it, the picture and folder buttons go and the link stays.
        File.Delete(Data.screenShotFile);
        t.Game.Picture_Menu.BoastBtnOnClick();
        Assert.True(share.ActiveStateGet());
        Assert.False(share.WithPicture);
        Assert.False(share.PictureCopyBtn.gameObject.activeSelf);
        Assert.False(share.FolderBtn.gameObject.activeSelf);
        Assert.True(share.LinkCopyBtn.gameObject.activeSelf);
        Assert.Equal(Data.GooglePlayURL, share.LinkText.text);
    }

    [Fact]
    public void Without_a_clipboard_tool_the_picture_copy_is_not_offered_and_the_link_share_copies_the_link()
    {
        using var t = TestGame.Launch();
        // Takes away image copying alone: the folder button must remain, and text can still be
        // copied.
        t.Platform.RecordedClipboard.CanCopyImage = false;
        var ui = t.Game.UI_Control;
        ui.ScreenShotCapture(0);
        t.Step(TestGame.Frame);
        Assert.True(ui.Share_Menu.ActiveStateGet());
        Assert.False(ui.Share_Menu.PictureCopyBtn.gameObject.activeSelf);
        Assert.True(ui.Share_Menu.FolderBtn.gameObject.activeSelf);

        ui.MenuActiveCheckAndClose();
        Assert.False(ui.Share_Menu.ActiveStateGet());
        // Shares the link without a new capture, so the clipboard holds one text and the status
        // line confirms it.
        ui.ShareAndroid_UrlText();
        Assert.Equal(new[] { Data.GooglePlayURL }, t.Platform.RecordedClipboard.Texts);
        Assert.Equal(Tidehall.Ui.Share_Menu.LinkCopied, ui.Share_Menu.StatusText.text);
        Assert.StartsWith("https://", Data.GooglePlayURL);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_reported_and_the_picture_still_shows()
    {
        using var t = TestGame.Launch();
        // A folder standing where the file should go makes the write fail, even for a user whose
        // rights would override a write-protected file.
        Directory.CreateDirectory(Data.screenShotFile);
        var view = t.Game.Picture_Menu;
        view.Picture_Menu_OpenWithScreenShot();
        t.Step(TestGame.Frame);
        Assert.True(view.ActiveStateGet());
        Assert.Contains(t.Platform.RecordedLog.Lines, l => l.Contains("ScreenShot.png"));
        // The view can show the picture from memory, but sharing needs the file, so the panel
        // opens without a picture.
        view.BoastBtnOnClick();
        Assert.False(t.Game.UI_Control.Share_Menu.WithPicture);
    }

    [Fact]
    public void The_folder_button_keeps_each_new_picture_even_one_taken_for_the_show_off_share()
    {
        using var t = TestGame.Launch();
        var ui = t.Game.UI_Control;
        t.Platform.Clock = new FixedClock(new DateTime(2026, 1, 2, 3, 4, 5));
        ui.ScreenShotCapture(1);
        t.Step(TestGame.Frame);
        t.Game.Picture_Menu.SaveBtnOnClick();
        ui.Picture_Menu.Picture_Menu_Close();

        // The first picture was kept by the save button. This one was not, so the folder button
        // has to keep it, and with the clock fixed it must take the _2 name.
        ui.ScreenShotCapture(0);
        t.Step(TestGame.Frame);
        Assert.True(ui.Share_Menu.ActiveStateGet());
        ui.Share_Menu.FolderBtn_OnClick();
        Assert.Equal(2, Directory.GetFiles(Data.saveImgFilePath, "*.png").Length);
        Assert.StartsWith("Saved as 260102_030405_2", ui.Share_Menu.StatusText.text);
    }

    [Fact]
    public void Without_a_file_manager_the_folder_button_shows_the_folder_s_path_to_copy()
    {
        using var t = TestGame.Launch();
        var ui = t.Game.UI_Control;
        t.Platform.RecordedFileManager.Available = false;
        ui.ScreenShotCapture(0);
        t.Step(TestGame.Frame);
        ui.Share_Menu.FolderBtn_OnClick();
        Assert.Equal(Tidehall.Ui.Share_Menu.FolderFailed, ui.Share_Menu.StatusText.text);
        var panel = ui.UrlFallbackPanel;
        Assert.True(panel.ActiveStateGet());
        // The panel made for web addresses also serves to show a folder path. Its title is what
        // tells the two uses apart.
        Assert.Equal(Data.saveImgFilePath, panel.AddressText.text);
        Assert.Equal(Localization.OwnTexts.OpenFolderYourself.Text, panel.TitleText.text);
        panel.CopyBtn_OnClick();
        Assert.Equal(Data.saveImgFilePath, t.Platform.RecordedClipboard.Text);
        Assert.Equal(panel.CopiedLabel, panel.CopyText.text);
        panel.ColseBtn_OnClick();

        // A web page the machine cannot open still gets the page's title.
        panel.UrlFallbackPanel_Open("https://example.org/page");
        Assert.Equal(Localization.OwnTexts.OpenPageInBrowser.Text, panel.TitleText.text);
        // The earlier copy had changed the label to its copied form, so opening the panel again
        // must set it back.
        Assert.Equal(panel.CopyLabel, panel.CopyText.text);
    }

    [Fact]
    public void The_show_off_share_button_opens_the_share_panel_over_the_show_off_view_with_the_picture_of_it()
    {
        using var t = TestGame.Launch();
        var boast = t.Game.Boast_Menu;
        var share = t.Game.UI_Control.Share_Menu;
        t.Game.UI_Control.MenuActiveCheckAndClose();
        boast.FishSetAndActive(3);
        t.Step(TestGame.Frame);
        bool? boastShownAtCapture = null;
        // Records whether the show-off view was up at the moment of capture, since that view is
        // what the shared picture has to show.
        t.Platform.Capture.Observe = () => boastShownAtCapture = boast.ActiveStateGet();
        UiProbe.Tap(t, boast.BoastText.gameObject);
        Assert.True(boastShownAtCapture);
        Assert.True(share.ActiveStateGet());
        Assert.True(boast.ActiveStateGet());
        // Both views are active at once, so being active is not enough: the share panel must also
        // lie on top for its buttons to take a tap.
        Assert.True(UiProbe.Reachable(t, share.LinkCopyBtn.gameObject), "the share panel is under the show-off view");
        Assert.True(UiProbe.Reachable(t, share.PictureCopyBtn.gameObject));
        UiProbe.Tap(t, share.PictureCopyBtn.gameObject);
        Assert.Equal(new[] { Data.screenShotFile }, t.Platform.RecordedClipboard.Images);
    }

    [Fact]
    public void The_coupon_dialog_and_the_quit_dialog_open_over_the_options()
    {
        using var t = LaunchAt(1280, 720);
        var options = t.Game.Option_Menu;
        options.Option_Menu_Open();
        t.Game.Coupon_Menu.Coupon_Menu_Open();
        // The options stay open underneath, so a dialog drawn below them would be active and still
        // out of reach.
        Assert.True(UiProbe.Reachable(t, t.Game.Coupon_Menu.Panel.Find("Close Button")!), "the coupon dialog is under the options");
        t.Game.Coupon_Menu.ColseBtn_OnClick();
        t.Game.Finish_Menu.Finish_Menu_SetActive();
        Assert.True(UiProbe.Reachable(t, t.Game.Finish_Menu.Panel.Find("Finish Yes Button")!));
    }
}
