using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;

using static Tidehall.Tests.Desktop.WindowClicks;

namespace Tidehall.Tests.Desktop;

public class DesktopMenuTests
{
    // Car income is slowed to one payout per car in about thirty years, so the only change to the
    // balance while the test runs is the purchase itself.
    private const string Record =
        "{\"fishLevel\":12,\"fishcountLimit\":8,\"fishCoin\":50000,\"fishCoinCreateTime\":86400,\"FishLevelCount_List\":[2,2,1]}";

    private const int Width = 1280, Height = 720;

    /// <summary>Where the window test clicks, found by doing the same taps in a headless game of the same size.</summary>
    private sealed record Plan(Point Expand, Point CarShop, Point CarShopClose, Point Upgrade, Point TrackSizeBuy, Point UpgradeClose, long Price);

    [SkippableFact]
    public void Buying_track_size_through_the_menus_with_the_mouse_is_kept_after_the_program_is_closed()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        var plan = PlanInHeadlessTwin();

        string? prepared = null;
        using var game = DesktopGame.Launch(out var reason, dataFolder =>
        {
            DesktopGame.StoreRecord(dataFolder, Record);
            prepared = File.ReadAllText(Path.Combine(dataFolder, HeadlessPlatform.SettingsFileName));
        });
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        // The cars of the record on the track mean the scene has loaded and takes input.
        Assert.True(game.WaitFor(() => game.Cars().Count >= 5, TimeSpan.FromSeconds(60)),
            "the stored cars never showed on the track\n" + game.Process.StandardError);

        Click(game, plan.Expand);
        Click(game, plan.CarShop);
        // Closing the shop saves, so the stored text changes from the one written before the start.
        string before = Settings(game);
        Click(game, plan.CarShopClose);
        Assert.True(game.WaitFor(() => Settings(game) != before, TimeSpan.FromSeconds(20)),
            "closing the car shop did not save (the menu or the shop did not open)\n" + game.Process.StandardError);
        Assert.NotEqual(prepared, Settings(game));

        Click(game, plan.Upgrade);
        Click(game, plan.TrackSizeBuy);
        Click(game, plan.UpgradeClose);
        Assert.True(game.WaitFor(() => StoredLimit(game) == 9, TimeSpan.FromSeconds(20)),
            "closing the upgrade menu did not store a track size of 9\n" + game.Process.StandardError);

        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end when asked");
        Assert.Equal(0, game.Process.ExitCode);
        var record = game.StoredRecord();
        Assert.Equal(9, record.GetProperty("fishcountLimit").GetInt32());
        Assert.Equal(50000L - plan.Price, record.GetProperty("fishCoin").GetInt64());
    }

    [SkippableFact]
    public void Clicks_shorter_than_a_frame_reach_the_menus()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        var plan = PlanInHeadlessTwin();

        // At five frames a second a press and its release sent together always fall between two
        // frames, as a touchpad's tap does at any rate.
        using var game = DesktopGame.LaunchWithRecord(Record, out var reason, "--fps", "5");
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count >= 5, TimeSpan.FromSeconds(60)),
            "the stored cars never showed on the track\n" + game.Process.StandardError);

        foreach (var p in new[] { plan.Expand, plan.Upgrade, plan.TrackSizeBuy, plan.UpgradeClose })
        {
            game.Session.Click(p.X, p.Y, holdMilliseconds: 0);
            WaitFrames(game, 3);
        }
        Assert.True(game.WaitFor(() => StoredLimit(game) == 9, TimeSpan.FromSeconds(20)),
            "quick clicks did not buy a track size of 9\n" + game.Process.StandardError);
    }

    /// <summary>
    /// Builds the scene headless with the same record and screen, opens the same menus by taps at
    /// the points the window test will click, and checks each tap did what the click should do.
    /// </summary>
    private static Plan PlanInHeadlessTwin()
    {
        using var t = TestGame.Launch(record: Record, start: false);
        t.Platform.ScreenWidth = Width;
        t.Platform.ScreenHeight = Height;
        t.Game.Start();
        t.Step(0.5f);
        var ui = t.Game.UI_Control;
        var shop = t.Game.FishShop_Menu;
        var lab = t.Game.Laboratory_Menu;

        var expand = Reach(t, ui.MainMenuAppearBtn.gameObject);
        Assert.True(ui.MainMenuBtns.gameObject.activeSelf);
        var carShop = Reach(t, ui.Main_Menu.Find("Car Shop Button")!);
        Assert.True(shop.ActiveStateGet());
        var carShopClose = Reach(t, shop.Panel.Find("Close Button")!);
        Assert.False(shop.ActiveStateGet());
        var upgrade = Reach(t, ui.Main_Menu.Find("Upgrade Button")!);
        Assert.True(lab.ActiveStateGet());
        long price = lab.Fish_MaxCount.CoinValue;
        Assert.Equal("8 -> 9", lab.Fish_MaxCount.ContentText.text);
        Assert.Equal(price.ToString(), lab.Fish_MaxCount.UpgradeBtnValueText.text);
        var buy = Reach(t, lab.Fish_MaxCount.UpgradeBtn);
        Assert.Equal(9, Data.fishcountLimit);
        Assert.Equal(50000L - price, Data.fishCoin);
        var close = Reach(t, lab.LaboratoryMenuPanel.Find("Close Button")!);
        Assert.False(lab.ActiveStateGet());
        return new Plan(expand, carShop, carShopClose, upgrade, buy, close, price);
    }

    private static string Settings(DesktopGame game)
    {
        try { return File.ReadAllText(game.SettingsFile); }
        catch (IOException) { return ""; }
    }

    private static int StoredLimit(DesktopGame game)
    {
        try { return game.StoredRecord().GetProperty("fishcountLimit").GetInt32(); }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException) { return -1; }
    }
}
