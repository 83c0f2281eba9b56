using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;

using static Tidehall.Tests.Desktop.WindowClicks;

namespace Tidehall.Tests.Desktop;

public class DesktopShowOffTests
{
    // Two level-3 cars: merging them makes the record level 4. Car income is slowed to nothing.
    private const string Record =
        "{\"fishLevel\":3,\"fishcountLimit\":8,\"fishCoin\":500,\"fishCoinCreateTime\":86400,\"FishLevelCount_List\":[0,0,0,2]}";

    private const int Width = 1280, Height = 720;

    private sealed record Plan(Point ShowOffClose, Point Expand, Point Collection, Point ListCenter, (int X, int Y, int W, int H) List);

    /// <summary>
    /// Dark blue to purple: the show-off backdrop, also under its pale light rays (blue at least 23
    /// above green there). The track is green grass and grey road (blue 10 above green at most).
    /// </summary>
    private static bool NightBlue((int R, int G, int B) p) => p.B > p.G + 16 && p.R + p.G + p.B < 520;

    [SkippableFact]
    public void A_merge_to_a_new_record_shows_the_car_off_and_the_collection_opens_and_scrolls()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        var plan = PlanInHeadlessTwin();

        using var game = DesktopGame.LaunchWithRecord(Record, out var reason);
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count(c => c.Level == 3) >= 2, TimeSpan.FromSeconds(60)),
            "the stored cars never showed on the track\n" + game.Process.StandardError);
        var track = game.Session.Screen();
        Assert.True(track.Share(0, 0, Width, Height, NightBlue) < 0.2, "the plain track already looks like the show-off view");

        bool merged = false;
        for (int attempt = 0; attempt < 4 && !merged; attempt++)
        {
            var first = game.Cars().First(c => c.Level == 3);
            game.Session.Click(first.X, first.Y);
            Thread.Sleep(250);
            var partner = game.Cars().FirstOrDefault(c => c.Level == 3 && (c.X, c.Y) != (first.X, first.Y));
            if (partner == default) continue;
            game.Session.Click(partner.X, partner.Y);
            merged = game.WaitFor(() => game.Cars().Any(c => c.Level == 4), TimeSpan.FromSeconds(12));
            if (!merged) game.Session.Click(5, 400); // a press on open ground drops a half-made selection
        }
        Assert.True(merged, "no level-4 car appeared after clicking the two level-3 cars");

        // The new record shows itself off over the whole window.
        double covered = 0;
        Assert.True(game.WaitFor(() => (covered = game.Session.Screen().Share(0, 0, Width, Height, NightBlue)) > 0.5, TimeSpan.FromSeconds(10)),
            $"the show-off view did not cover the window after the new record ({covered:P0} of it looks like the backdrop)");
        // Light and colour in the middle: the stage under its spotlight (and the car on it), not an empty backdrop.
        Assert.True(game.Session.Screen().Share(Width / 2 - 260, Height / 2 - 20, 520, 200, p => !NightBlue(p)) > 0.2,
            "the middle of the show-off view is empty");

        Click(game, plan.ShowOffClose);
        Assert.True(game.WaitFor(() => game.Session.Screen().Share(0, 0, Width, Height, NightBlue) < 0.2, TimeSpan.FromSeconds(10)),
            "the show-off view did not close");

        Click(game, plan.Expand);
        var beforeCollection = game.Session.Screen();
        Click(game, plan.Collection);
        var (lx, ly, lw, lh) = plan.List;
        Assert.True(game.WaitFor(() => game.Session.Screen().DifferenceFrom(beforeCollection, lx, ly, lw, lh) > 0.5, TimeSpan.FromSeconds(10)),
            "the collection did not open");
        var top = game.Session.Screen();
        game.Session.Wheel(plan.ListCenter.X, plan.ListCenter.Y, -8);
        Assert.True(game.WaitFor(() => game.Session.Screen().DifferenceFrom(top, lx, ly, lw, lh) > 0.2, TimeSpan.FromSeconds(10)),
            "the collection did not scroll under the wheel");

        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end when asked");
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Equal(4, game.StoredRecord().GetProperty("fishLevel").GetInt32());
    }

    /// <summary>The same scene headless at the window's size: where the buttons are, checked by tapping them.</summary>
    private static Plan PlanInHeadlessTwin()
    {
        using var t = TestGame.Launch(record: Record, start: false);
        t.Platform.ScreenWidth = Width;
        t.Platform.ScreenHeight = Height;
        t.Game.Start();
        t.Step(0.5f);
        var ui = t.Game.UI_Control;
        var boast = t.Game.Boast_Menu;
        boast.FishSetAndActive(4);
        var close = Reach(t, boast.ClostText.gameObject.Parent!);
        Assert.False(boast.ActiveStateGet());
        var expand = Reach(t, ui.MainMenuAppearBtn.gameObject);
        var collection = Reach(t, ui.Main_Menu.Find("Collection Button")!);
        var menu = t.Game.MyFish_Menu;
        Assert.True(menu.ActiveStateGet());
        var viewport = menu.MyFishContentPanel.Parent!;
        float s = UiSpace.ScaleOf(viewport);
        var r = UiSpace.RectOf(viewport);
        var list = ((int)(r.X * s), (int)(r.Y * s), (int)(r.Width * s), (int)(r.Height * s));
        return new Plan(close, expand, collection, Point.Of(UiProbe.CenterOf(t, viewport)), list);
    }

}
