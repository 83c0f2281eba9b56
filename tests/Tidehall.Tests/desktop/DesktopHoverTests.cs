/*
 * Drives the built desktop program with a real pointer and real keys on an Xvfb display, and
 * judges it by the pixels on screen and by the picture file F12 writes. Each test first plays the
 * same steps in a headless game with the same record and window size, which yields the pixel
 * positions to use. Only then does it start the program, wait until the stored cars are driving,
 * act, and ask it to end. A missing program or display skips the test rather than failing it.
 */
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Tests.Desktop;

/// <summary>Hover help and a modal dialog's keyboard in the real window, with the real mouse and keys.</summary>
public class DesktopHoverTests
{
    /// <summary>
    /// The level counts 2 + 2 + 1 give five cars, the number WaitUntilPlaying waits for, so change
    /// the two together.
    /// </summary>
    private const string Record =
        "{\"fishLevel\":5,\"fishcountLimit\":8,\"fishCoin\":777,\"fishCoinCreateTime\":86400,\"FishLevelCount_List\":[2,2,1]}";

    /// <summary>
    /// Start passes no size, so these must equal the default window of DesktopGame.LaunchWith;
    /// otherwise the twin's points miss their targets.
    /// </summary>
    private const int Width = 1280, Height = 720;

    private static DesktopGame? Start(out string? reason) => DesktopGame.LaunchWithRecord(Record, out reason);

    /// <summary>
    /// A window alone does not show that the scene has loaded. Cars() stays empty until the program
    /// writes its trace, so five entries mean the record is on the track.
    /// </summary>
    private static void WaitUntilPlaying(DesktopGame game)
    {
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count >= 5, TimeSpan.FromSeconds(60)),
            "the stored cars never showed on the track\n" + game.Process.StandardError);
    }

    /// <summary>Where the auto-merge button is and where its tip opens, in window pixels, from a headless twin.</summary>
    private static (Point Button, UiRect Card) PlanInHeadlessTwin()
    {
        using var t = TestGame.Launch(record: Record, start: false);
        // The size is set before Start so that the scene is built at the real window's dimensions.
        t.Platform.ScreenWidth = Width;
        t.Platform.ScreenHeight = Height;
        t.Game.Start();
        t.Step(0.5f);
        var button = Point.Of(UiProbe.CenterOf(t, t.Game.Hud.AutoButton.gameObject));
        t.Platform.Input.pointerPosition = new Vector2(button.X, button.Y);
        t.Step(0.6f);
        var tips = t.Game.Tooltips;
        Assert.Equal(t.Game.Hud.AutoButton.gameObject.GetComponent<UiTooltip>(), tips.Shown);
        // CardRect is in canvas units; multiplying by the canvas scale gives the window pixels
        // that CardShare samples.
        float s = UiLayout.CanvasOf(tips.Card)!.ScaleFor(Width, Height);
        return (button, tips.CardRect.Scaled(s));
    }

    /// <summary>The clicks that open the quit dialog (menu, options, the exit button), checked in a headless twin.</summary>
    private static (Point Expand, Point Options, Point Exit) QuitPlanInHeadlessTwin()
    {
        using var t = TestGame.Launch(record: Record, start: false);
        t.Platform.ScreenWidth = Width;
        t.Platform.ScreenHeight = Height;
        t.Game.Start();
        t.Step(0.5f);
        var ui = t.Game.UI_Control;
        // The order matters: each tap opens the menu that holds the next button.
        var expand = WindowClicks.Reach(t, ui.MainMenuAppearBtn.gameObject);
        var options = WindowClicks.Reach(t, ui.Main_Menu.Find("Options Button")!);
        var exit = WindowClicks.Reach(t, t.Game.Option_Menu.Panel.Find("Exit Button")!);
        Assert.True(t.Game.Finish_Menu.ActiveStateGet());
        return (expand, options, exit);
    }

    /// <summary>
    /// The bounds are strict: red up to 39, green 3 to 49, blue 19 to 73. Black fails on blue
    /// alone.
    /// </summary>
    private static bool CardColoured((int R, int G, int B) c) =>
        Math.Abs(c.R - 16) < 24 && Math.Abs(c.G - 26) < 24 && Math.Abs(c.B - 46) < 28;

    /// <summary>The share of the card's inner part (clear of its text's likely rows) in the card's colour.</summary>
    private static double CardShare(DesktopGame game, UiRect card) =>
        game.Session.Screen().Share((int)card.X + 4, (int)card.Y + 3, (int)card.Width - 8, 6, CardColoured, step: 2);

    [SkippableFact]
    public void Resting_the_mouse_on_the_auto_merge_button_opens_its_tip_beside_it_and_moving_away_closes_it()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        var (button, card) = PlanInHeadlessTwin();
        using var game = Start(out var reason);
        Skip.If(game == null, reason);
        WaitUntilPlaying(game);

        game.Session.MoveMouse(Width - 300, 300);
        WindowClicks.WaitFrames(game, 3);
        // Without this baseline, a background already in the card's colour would pass the check
        // for an open tip.
        Assert.True(CardShare(game, card) < 0.2, "the tip's place is dark before any hover");
        game.Session.MoveMouse(button.X, button.Y);
        Assert.True(game.WaitFor(() => CardShare(game, card) > 0.8, TimeSpan.FromSeconds(10)),
            "no tip after resting on the button\n" + game.Process.StandardError);
        game.Session.MoveMouse(Width - 300, 300);
        Assert.True(game.WaitFor(() => CardShare(game, card) < 0.2, TimeSpan.FromSeconds(10)), "the tip stayed after the mouse left");
        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    [SkippableFact]
    public void Under_the_quit_dialog_F12_takes_no_picture_and_after_it_closes_F12_does()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        var (expand, options, exit) = QuitPlanInHeadlessTwin();
        using var game = Start(out var reason);
        Skip.If(game == null, reason);
        WaitUntilPlaying(game);

        WindowClicks.Click(game, expand);
        WindowClicks.Click(game, options);
        WindowClicks.Click(game, exit);
        game.Session.Key("space", holdMilliseconds: 150);
        game.Session.Key("F12", holdMilliseconds: 150);
        // An absence cannot be polled for, so ten frames go by to let a wrongly taken picture
        // appear.
        WindowClicks.WaitFrames(game, 10);
        Assert.False(File.Exists(game.ScreenShotFile), "F12 took a picture under the quit dialog");
        game.Session.Key("Escape", holdMilliseconds: 150);
        WindowClicks.WaitFrames(game, 3);
        game.Session.Key("F12", holdMilliseconds: 150);
        // This also shows that F12 works in this window, which gives the earlier absence its
        // meaning.
        Assert.True(game.WaitFor(() => File.Exists(game.ScreenShotFile), TimeSpan.FromSeconds(20)),
            "F12 took no picture after the quit dialog closed\n" + game.Process.StandardError);
        Assert.False(game.Process.Process.HasExited, "the quit dialog's back key ended the game");
        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)));
    }
}
