/*
 * Plays the dialogs in the real desktop window and checks what leaves the program: its exit code,
 * saved files, screenshots and the clipboard. A headless twin first walks the same path with the
 * same record and window size, confirms what the taps do, and records where each element lies in
 * pixels. A test then starts the program, waits until the stored cars are on the track, and clicks
 * those points in the same order. Tests are skipped when the program or a needed tool cannot be
 * found or started.
 */
using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Ui;

using static Tidehall.Tests.Desktop.WindowClicks;

namespace Tidehall.Tests.Desktop;

/// <summary>The options menu, the quit dialog and the picture button in the real window, driven by real clicks.</summary>
public class DesktopDialogTests
{
    // Income slowed to nothing, so the record only changes by what the test does.
    private const string Record =
        "{\"fishLevel\":5,\"fishcountLimit\":8,\"fishCoin\":777,\"fishCoinCreateTime\":86400,\"FishLevelCount_List\":[2,2,1]}";

    /// <summary>
    /// Must equal the real window's size, because the twin's points are used there as raw pixels.
    /// The screenshot test also expects a picture of this size.
    /// </summary>
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// All positions are window pixels. Notice is the area of the cloud notice line in the options,
    /// later cut out of screenshots to compare languages.
    /// </summary>
    private sealed record Plan(Point Expand, Point Options, Point Music, Point Exit, Point Yes, Point Picture, UiRect Notice);

    /// <summary>The same taps in a headless game of the window's size, each checked to do what the click should.</summary>
    private static Plan PlanInHeadlessTwin()
    {
        // The game is created without starting, so that the screen already has the window's size
        // when Start runs.
        using var t = TestGame.Launch(record: Record, start: false);
        t.Platform.ScreenWidth = Width;
        t.Platform.ScreenHeight = Height;
        t.Game.Start();
        t.Step(0.5f);
        var ui = t.Game.UI_Control;
        var menu = t.Game.Option_Menu;
        // Reach taps the element as well as returning its point, so the order matters: each
        // element belongs to a menu that the tap before it opened. The real clicks have to follow
        // the same order.
        var expand = Reach(t, ui.MainMenuAppearBtn.gameObject);
        var options = Reach(t, ui.Main_Menu.Find("Options Button")!);
        Assert.True(menu.ActiveStateGet());
        var noticeElement = menu.CloudNoticeText.gameObject;
        // Resolve works in canvas units, so the pixel size is divided by the scale and the result
        // multiplied back. With a scale of 2, a 1280 by 720 window would be resolved as 640 by 360
        // and then doubled.
        float s = UiLayout.CanvasOf(noticeElement)!.ScaleFor(Width, Height);
        var r = UiLayout.Resolve(noticeElement, Width / s, Height / s);
        var notice = new UiRect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        var music = Reach(t, menu.MusicBtn.gameObject);
        // The tap switches the music off. The quit test relies on this when it expects a stored 0.
        Assert.Equal(0, Data.MusicOn);
        var exit = Reach(t, menu.Panel.Find("Exit Button")!);
        Assert.True(t.Game.Finish_Menu.ActiveStateGet());
        var yes = Reach(t, t.Game.Finish_Menu.Panel.Find("Finish Yes Button")!);
        Assert.True(t.Platform.QuitRequested);
        // The menu column is opened again through its handler so that the picture button can be
        // measured. CenterOf only measures, so no picture is taken here.
        ui.MainMenuAppearBtn_Onclick();
        var picture = Point.Of(UiProbe.CenterOf(t, ui.Main_Menu.Find("Picture Button")!));
        return new Plan(expand, options, music, exit, yes, picture, notice);
    }

    private sealed record SharePlan(Point Expand, Point Picture, Point Boast, Point CopyPicture, Point CopyLink);

    /// <summary>
    /// Walks the other branch: the picture button opens the picture menu, its boast button opens
    /// the share panel, and each copy button must leave exactly one entry on the recorded
    /// clipboard.
    /// </summary>
    private static SharePlan SharePlanInHeadlessTwin()
    {
        using var t = TestGame.Launch(record: Record, start: false);
        t.Platform.ScreenWidth = Width;
        t.Platform.ScreenHeight = Height;
        t.Game.Start();
        t.Step(0.5f);
        var ui = t.Game.UI_Control;
        var expand = Reach(t, ui.MainMenuAppearBtn.gameObject);
        var picture = Reach(t, ui.Main_Menu.Find("Picture Button")!);
        Assert.True(t.Game.Picture_Menu.ActiveStateGet());
        var boast = Reach(t, t.Game.Picture_Menu.Panel.Find("Boast Button")!);
        Assert.True(ui.Share_Menu.ActiveStateGet());
        var copyPicture = Reach(t, ui.Share_Menu.PictureCopyBtn.gameObject);
        Assert.Single(t.Platform.RecordedClipboard.Images);
        var copyLink = Reach(t, ui.Share_Menu.LinkCopyBtn.gameObject);
        Assert.Single(t.Platform.RecordedClipboard.Texts);
        return new SharePlan(expand, picture, boast, copyPicture, copyLink);
    }

    /// <summary>What the display's clipboard holds in the given form, read with xclip.</summary>
    private static byte[] ReadClipboard(DesktopGame game, string? type)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xclip") { RedirectStandardOutput = true, UseShellExecute = false };
        // Without a type xclip is asked for plain text. With one, such as image/png, it returns
        // the raw bytes of that form.
        foreach (var a in type == null ? new[] { "-selection", "clipboard", "-o" } : new[] { "-selection", "clipboard", "-t", type, "-o" })
            start.ArgumentList.Add(a);
        // Points xclip at the display the game runs on, so that it does not read the clipboard of
        // the desktop running the tests.
        start.Environment["DISPLAY"] = game.Session.Display;
        using var p = System.Diagnostics.Process.Start(start)!;
        using var bytes = new MemoryStream();
        // The output is read to its end before waiting for the exit. A picture is larger than a
        // pipe's buffer, so waiting first could leave both sides stuck.
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit(5000);
        return bytes.ToArray();
    }

    [SkippableFact]
    public void The_share_panel_puts_the_picture_and_the_store_link_on_the_clipboard()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        Skip.If(Tidehall.Desktop.ToolFinder.Find("xclip") == null, "xclip is not installed");
        var plan = SharePlanInHeadlessTwin();
        using var game = Start(out var reason);
        Skip.If(game == null, reason);
        WaitUntilPlaying(game);

        Click(game, plan.Expand);
        Click(game, plan.Picture);
        // The file appearing shows that the picture has been taken, which the panels that follow
        // are there to share.
        Assert.True(game.WaitFor(() => File.Exists(game.ScreenShotFile), TimeSpan.FromSeconds(20)), "no picture");
        WaitFrames(game, 2);
        Click(game, plan.Boast);
        Click(game, plan.CopyPicture);
        var png = File.ReadAllBytes(game.ScreenShotFile);
        byte[] copied = Array.Empty<byte>();
        // The clipboard is polled because the copy need not be there as soon as the click returns.
        // The lambda keeps its last read in copied, so the failure message can tell how many bytes
        // were found.
        Assert.True(game.WaitFor(() => (copied = ReadClipboard(game, "image/png")).AsSpan().SequenceEqual(png), TimeSpan.FromSeconds(10)),
            $"the clipboard holds {copied.Length} bytes, not the {png.Length} of the picture\n" + game.Process.StandardError);

        Click(game, plan.CopyLink);
        string link = "";
        Assert.True(game.WaitFor(() => (link = System.Text.Encoding.UTF8.GetString(ReadClipboard(game, null))) ==
            "https://play.google.com/store/apps/details?id=com.tidehall.game", TimeSpan.FromSeconds(10)), $"the clipboard holds \"{link}\"");
        game.Terminate();
        // A requested termination must count as a normal end, with exit code 0.
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, game.Process.ExitCode);
    }

    /// <summary>
    /// Returns null with a reason when the game cannot be run here, and the tests turn that into a
    /// skip.
    /// </summary>
    private static DesktopGame? Start(out string? reason, params string[] args) =>
        DesktopGame.LaunchWithRecord(Record, out reason, args);

    /// <summary>
    /// A window alone does not show that the record has been loaded, so this also waits for the
    /// cars: the record's counts 2, 2 and 1 make 5. Clicks sent earlier could meet a game that is
    /// not ready.
    /// </summary>
    private static void WaitUntilPlaying(DesktopGame game)
    {
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count >= 5, TimeSpan.FromSeconds(60)),
            "the stored cars never showed on the track\n" + game.Process.StandardError);
    }

    [SkippableFact]
    public void Confirming_the_quit_dialog_ends_the_program_with_exit_code_0_and_the_record_and_switches_saved()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        var plan = PlanInHeadlessTwin();
        using var game = Start(out var reason);
        Skip.If(game == null, reason);
        WaitUntilPlaying(game);

        Click(game, plan.Expand);
        Click(game, plan.Options);
        Click(game, plan.Music);
        Click(game, plan.Exit);
        // The program ends on this click, so no frames follow it.
        game.Session.Click(plan.Yes.X, plan.Yes.Y, holdMilliseconds: 150);
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end after yes");
        Assert.Equal(0, game.Process.ExitCode);
        var settings = new StoredSettings(game.SettingsFile);
        // The fallback is 1, so a switch that was never written would fail the check. Only a
        // stored 0 passes.
        Assert.Equal(0, settings.GetInt(Data.MusicOnKey, 1));
        var record = game.StoredRecord();
        Assert.Equal(777, record.GetProperty("fishCoin").GetInt64());
        // The program must save what it loaded: 777 coins and 2 + 2 + 1 = 5 cars, untouched by the
        // clicks.
        Assert.Equal(5, record.GetProperty("FishLevelCount_List").EnumerateArray().Sum(e => e.GetInt32()));
    }

    [SkippableFact]
    public void The_picture_button_and_F12_write_an_RGB_PNG_of_the_window_size()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        var plan = PlanInHeadlessTwin();
        using var game = Start(out var reason);
        Skip.If(game == null, reason);
        WaitUntilPlaying(game);
        // Makes sure no screenshot is there yet, so its later appearance can only come from the
        // click.
        Assert.False(File.Exists(game.ScreenShotFile));

        Click(game, plan.Expand);
        Click(game, plan.Picture);
        Assert.True(game.WaitFor(() => File.Exists(game.ScreenShotFile), TimeSpan.FromSeconds(20)),
            "no screenshot after the picture button\n" + game.Process.StandardError);
        var image = Decode(game.ScreenShotFile);
        // SourceComp describes the file itself and not the decoded data, so this proves the PNG
        // was written without an alpha channel.
        Assert.Equal((Width, Height, StbImageSharp.ColorComponents.RedGreenBlue), (image.Width, image.Height, image.SourceComp));
        // The finished frame: the world is in it (not a cleared screen), and the menu column was folded away first.
        Assert.True(DistinctColours(image) > 200);

        var first = File.ReadAllBytes(game.ScreenShotFile);
        // The second picture replaces the first under the same name, so the test waits for
        // different bytes. The key is held for 150 ms so that the game's frames have time to
        // notice it.
        game.Session.Key("F12", holdMilliseconds: 150);
        Assert.True(game.WaitFor(() => !File.ReadAllBytes(game.ScreenShotFile).AsSpan().SequenceEqual(first), TimeSpan.FromSeconds(20)),
            "F12 did not replace the screenshot");
        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, game.Process.ExitCode);
    }

    [SkippableFact]
    public void Korean_and_Russian_starts_show_their_own_texts_in_the_options()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        // One plan serves all three languages, so the buttons on this path must lie at the same
        // points in each.
        var plan = PlanInHeadlessTwin();
        var crops = new Dictionary<string, byte[]>();
        foreach (var lang in new[] { "en", "ko", "ru" })
        {
            using var game = Start(out var reason, "--lang", lang);
            Skip.If(game == null, reason);
            WaitUntilPlaying(game);
            Click(game, plan.Expand);
            Click(game, plan.Options);
            game.Session.Key("F12", holdMilliseconds: 150);
            Assert.True(game.WaitFor(() => File.Exists(game.ScreenShotFile), TimeSpan.FromSeconds(20)), "no picture of the options");
            WaitFrames(game, 2);
            var image = Decode(game.ScreenShotFile);
            // A copy for each language stays in the temp folder for a person to look at, and the
            // next run overwrites it.
            var keep = Path.Combine(Path.GetTempPath(), $"tidehall-options-{lang}.png");
            File.Copy(game.ScreenShotFile, keep, overwrite: true);
            crops[lang] = Crop(image, plan.Notice);
            Assert.DoesNotContain("no installed font", game.Process.StandardError);
            game.Terminate();
            Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)));
        }
        // Light text pixels in the notice line: it has text, and the three languages write different texts.
        foreach (var (lang, crop) in crops) Assert.True(LightPixels(crop) > 200, $"the {lang} notice line shows no text");
        // More than 5 percent of the notice's pixels must change between light and dark, so small
        // drawing differences do not pass for another text.
        Assert.True(Difference(crops["ko"], crops["en"]) > 0.05, "the Korean notice looks like the English one");
        Assert.True(Difference(crops["ru"], crops["en"]) > 0.05, "the Russian notice looks like the English one");
        Assert.True(Difference(crops["ko"], crops["ru"]) > 0.05, "the Korean and Russian notices look alike");
    }

    /// <summary>
    /// Asks for three bytes per pixel whatever the file holds. The colour count and the crop both
    /// step through the data on that basis.
    /// </summary>
    private static StbImageSharp.ImageResult Decode(string file)
    {
        using var stream = File.OpenRead(file);
        return StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlue);
    }

    private static int DistinctColours(StbImageSharp.ImageResult image)
    {
        var seen = new HashSet<int>();
        // Looks at one pixel in 97 to stay quick. The step is a multiple of 3, so it keeps landing
        // on a red byte, and a 1280 by 720 picture still gives about 9500 samples.
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 97)
            seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return seen.Count;
    }

    /// <summary>
    /// Cuts the rectangle out row by row as one grey byte per pixel, the mean of the three colours.
    /// The edges are clamped to the picture, so a rectangle wholly outside gives an empty array.
    /// </summary>
    private static byte[] Crop(StbImageSharp.ImageResult image, UiRect r)
    {
        int x0 = Math.Max(0, (int)r.X), y0 = Math.Max(0, (int)r.Y);
        int x1 = Math.Min(image.Width, (int)(r.X + r.Width)), y1 = Math.Min(image.Height, (int)(r.Y + r.Height));
        var output = new List<byte>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // In a picture 1280 wide, the pixel at x 5, y 2 starts at byte (2 * 1280 + 5) * 3
                // = 7695.
                int i = (y * image.Width + x) * 3;
                output.Add((byte)((image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3));
            }
        return output.ToArray();
    }

    private static int LightPixels(byte[] grey) => grey.Count(v => v > 200);

    /// <summary>The share of pixels that are light in one crop and dark in the other.</summary>
    private static double Difference(byte[] a, byte[] b)
    {
        // Pixels are paired by index, which is only meaningful for crops of the same rectangle
        // from pictures of equal size. If a crop is empty the division gives NaN, and the callers'
        // "> 0.05" is then false.
        int n = Math.Min(a.Length, b.Length), differ = 0;
        for (int i = 0; i < n; i++) if ((a[i] > 160) != (b[i] > 160)) differ++;
        return differ / (double)n;
    }
}
