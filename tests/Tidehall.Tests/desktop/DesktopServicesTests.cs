/*
 * Drives the desktop program in a real window with real clicks and checks three service paths: a
 * cloud save, a coupon sent over HTTP and a leaderboard fetched from a server. Each test first
 * plays the same scene in a headless twin of the window's size, which proves the buttons work and
 * yields their screen points; the windowed run then clicks those points. The servers run inside
 * the test process, and the program learns their addresses from a settings file filled in at
 * launch. Outcomes are read from outside the program: its stored record, its data folder, the
 * server's store and the picture of its last frame.
 */
using System.Numerics;
using System.Text;
using Microsoft.AspNetCore.Http;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Ui;

using static Tidehall.Tests.Desktop.WindowClicks;

namespace Tidehall.Tests.Desktop;

public class DesktopServicesTests
{
    // Car income is slowed to one payout per car a day, so the balance changes only by the coupon.
    private const string Record =
        "{\"fishLevel\":12,\"fishcountLimit\":8,\"fishCoin\":50000,\"fishCoinCreateTime\":86400,\"FishLevelCount_List\":[2,2,1]}";

    /// <summary>
    /// The twin is laid out at this size and its points are clicked unscaled, so this must match
    /// the size the program's window opens at.
    /// </summary>
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Window pixels, in the order the test clicks them. The fields share one type, so two swapped
    /// arguments would still compile and send clicks to the wrong place.
    /// </summary>
    private sealed record Plan(Point Expand, Point Options, Point CloudSave, Point NewSlot, Point NoticeOk, Point CouponEntry, Point CouponField, Point Insert);

    [SkippableFact]
    public async Task Cloud_save_and_a_coupon_through_real_clicks_while_the_window_keeps_drawing()
    {
        // Looked up before the twin is played, so a machine without the program skips at once.
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        var plan = PlanInHeadlessTwin();

        // Starts with no permits, so the server's reply is held until the test releases it.
        // Declared before the server and therefore disposed after it, since the handler waits on
        // it.
        using var release = new SemaphoreSlim(0);
        await using var server = await LoopbackServer.ScriptedAsync(async c =>
        {
            using var reader = new StreamReader(c.Request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            // The result of the wait is ignored: after 30 seconds the reply goes out even without
            // a release, so a failed test cannot hang the server.
            await release.WaitAsync(TimeSpan.FromSeconds(30));
            // The pattern spans the whole body: the typed number, then an id of exactly 32
            // lowercase hex digits. Any other body is answered "no" instead of the reply the
            // balance check below counts on.
            await c.Response.WriteAsync(System.Text.RegularExpressions.Regex.IsMatch(body, "^num=12345678&rid=[0-9a-f]{32}$") ? "2" : "no");
        });
        using var game = DesktopGame.Launch(out var reason, dataFolder =>
        {
            var settings = new StoredSettings(Path.Combine(dataFolder, HeadlessPlatform.SettingsFileName));
            settings.SetString(Data.RecordKey, Record);
            settings.SetString(Coupon_Menu.ServerKey, server.BaseAddress);
            settings.SetInt(Coupon_Menu.TimeoutKey, 20000);
            // A Korean player: the options show the coupon entry.
            settings.SetString(global::Tidehall.Desktop.GameWindow.LanguageKey, "ko");
            // The program is a separate process and sees only what is on disk, so the values must
            // be written out before it starts.
            settings.Flush();
        });
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        // The record's car counts are 2 + 2 + 1 = 5, so five cars on the track mean the whole
        // record has been loaded.
        Assert.True(game.WaitFor(() => game.Cars().Count >= 5, TimeSpan.FromSeconds(60)),
            "the stored cars never showed on the track\n" + game.Process.StandardError);

        // Cloud save into a new slot: the slot's bytes are the record the save stored.
        Click(game, plan.Expand);
        Click(game, plan.Options);
        Click(game, plan.CloudSave);
        Click(game, plan.NewSlot);
        var cloud = Path.Combine(game.DataFolder, "cloud");
        // The program writes the slot in its own time, hence the polling. The folder is tested
        // first because GetFiles throws when it does not exist.
        Assert.True(game.WaitFor(() => Directory.Exists(cloud) && Directory.GetFiles(cloud, "*.sav").Length == 1, TimeSpan.FromSeconds(20)),
            "no slot was written\n" + game.Process.StandardError);
        var slot = File.ReadAllText(Directory.GetFiles(cloud, "*.sav").Single());
        Assert.Equal(12, JsonDataClass.FromJson(slot).fishLevel);
        // Compares raw JSON text, so property order and spacing must match too, not just the
        // values.
        Assert.Equal(slot, game.StoredRecord().GetRawText());

        // Close the notice, then a coupon: the window draws on while the server sits on the request.
        Click(game, plan.NoticeOk);
        Click(game, plan.CouponEntry);
        Click(game, plan.CouponField);
        // Keys go to whatever has focus, so the field has to be clicked first; the twin has
        // checked that this click focuses it.
        game.Session.Type("12345678");
        game.Session.Key("Return");
        Click(game, plan.Insert);
        long waiting = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // A frame stamped more than 1.5 seconds after the click can only come from a loop that is
        // not blocked on the request. The 20-second limit stays below the handler's 30, so the
        // reply is still held throughout.
        Assert.True(game.WaitFor(() => LastFrameTime(game) > waiting + 1500, TimeSpan.FromSeconds(20)),
            "the window stopped drawing while the coupon request ran\n" + game.Process.StandardError);
        // One permit lets exactly one request through.
        release.Release();
        // The reply is applied on the next frame and its reward popup credits when it ends; some
        // seconds of frames later the program is asked to end.
        long released = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.True(game.WaitFor(() => LastFrameTime(game) > released + 4000, TimeSpan.FromSeconds(30)));
        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end when asked");
        // The process has ended by now, so the record read next is the final one and no later
        // write can change it.
        Assert.Equal(0, game.Process.ExitCode);
        // The coupon's 20,000 is credited once; a car's rare payout during a slow run may add a few coins.
        Assert.InRange(game.StoredRecord().GetProperty("fishCoin").GetInt64() - 50000L, 20000L, 20000L + 100);
    }

    /// <summary>
    /// The order is the expected ranking, as BoardStore gives falling scores down the list. The
    /// program's own player is recognised by having a name that is not in here.
    /// </summary>
    private static readonly string[] Racers = { "Hana", "Jules", "Marisol", "Dmitri", "Aiko", "Luc", "Tomasz", "Kim" };

    /// <summary>A fresh store holding the other players, each with a record level.</summary>
    private static async Task<Tidehall.Server.IServiceStore> BoardStore()
    {
        var store = TestStores.Open(TestStores.Sqlite);
        for (int i = 0; i < Racers.Length; i++)
        {
            // Hashing fresh random bytes gives each racer a key of its own, so every call makes a
            // new player instead of resuming an earlier one.
            var other = await store.SessionAsync(System.Security.Cryptography.SHA256.HashData(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)), Racers[i]);
            // Scores run 70, 65, 60 down to 35, with no ties and all above the record's 12, so the
            // first four racers hold the top rows wherever the game's own player lands.
            await store.ReportScoreAsync(other.Player.Id, 70 - 5 * i, new DateTimeOffset(2026, 12, 1 + i, 10, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds());
        }
        return store;
    }

    [SkippableFact]
    public async Task The_leaderboard_screen_shows_the_other_players_names_from_the_server()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);

        // The twin, on a server of its own with the same players, finds the button and where the names show.
        Point trophy;
        var titles = new List<UiRect>();
        using (var twinStore = await BoardStore())
        await using (var twinServer = await LoopbackServer.ServicesAsync(twinStore))
        {
            // Held back from starting, because the screen size and server address must be set
            // before Start.
            using var t = TestGame.Launch(record: Record, start: false);
            t.Platform.ScreenWidth = Width;
            t.Platform.ScreenHeight = Height;
            t.Platform.Settings.SetString(Tidehall.Platform.Services.NetworkGameServices.UrlKey, twinServer.BaseAddress);
            t.Game.Start();
            t.Step(0.5f);
            var menu = t.Game.UI_Control.Leaderboard_Menu;
            // Reach also taps the button, so the leaderboard is already being asked for when the
            // wait below begins.
            trophy = Reach(t, t.Game.Hud.Controls.Find("Game Services Corner")!.Find("Leaderboard Button")!);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The reply arrives in real time while the game moves only when stepped, so the loop
            // does both: it steps a frame, then sleeps briefly to let the network run. On a
            // timeout the row check below fails.
            while (menu.Shown == null && clock.Elapsed < TimeSpan.FromSeconds(20)) { t.Step(TestGame.Frame); Thread.Sleep(2); }
            Assert.Equal(Racers.Take(4), menu.Rows.Take(4).Select(r => r.Title.text));
            foreach (var row in menu.Rows.Take(4))
            {
                var element = row.Title.gameObject;
                float sc = UiLayout.CanvasOf(element)!.ScaleFor(Width, Height);
                // Layout works in canvas units, so the window size is divided by the scale going
                // in and the result multiplied by it coming out. At a scale of 2 the canvas is
                // 640x360, and a title at x = 100 is cropped from pixel 200.
                var r = UiLayout.Resolve(element, Width / sc, Height / sc);
                titles.Add(new UiRect(r.X * sc, r.Y * sc, r.Width * sc, r.Height * sc));
            }
        }

        // A second store, so the player the twin signed in does not upset the count of players
        // below.
        using var store = await BoardStore();
        await using var server = await LoopbackServer.ServicesAsync(store);
        using var game = DesktopGame.LaunchWith(out var reason, dataFolder =>
        {
            var settings = new StoredSettings(Path.Combine(dataFolder, HeadlessPlatform.SettingsFileName));
            settings.SetString(Data.RecordKey, Record);
            settings.SetString(Tidehall.Platform.Services.NetworkGameServices.UrlKey, server.BaseAddress);
            settings.Flush();
        }, lastFrame: true);
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count >= 5, TimeSpan.FromSeconds(60)),
            "the stored cars never showed on the track\n" + game.Process.StandardError);
        // Eight racers plus the program's own player make nine.
        Assert.True(game.WaitFor(() => Players(store).Count == Racers.Length + 1, TimeSpan.FromSeconds(20)), "the game never signed in");

        Click(game, trophy);
        // The report goes out first, then the board is asked for and drawn.
        Assert.True(game.WaitFor(() => Players(store).Any(p => !Racers.Contains(p.Name) && p.Level == 12), TimeSpan.FromSeconds(20)),
            "the game never reported its record\n" + game.Process.StandardError);
        // The store shows only that the report arrived. The board must still come back and be
        // drawn, and the picture is of the last frame before the end.
        WaitFrames(game, 20);
        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end when asked");

        // Dark writing on the light rows where the twin put the names, a different picture for each name.
        using var stream = File.OpenRead(game.LastFrameFile);
        // Forces three bytes a pixel whatever the file holds; Grey's indexing depends on it.
        var image = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlue);
        var crops = titles.Select(r => Grey(image, r)).ToList();
        for (int i = 0; i < crops.Count; i++)
        {
            // Greys run from 0 to 255: more than 40 dark pixels count as writing, and over half
            // the crop must be light background.
            Assert.True(crops[i].Count(v => v < 110) > 40, $"no name is written in row {i + 1}");
            Assert.True(crops[i].Count(v => v > 220) > crops[i].Length / 2, $"row {i + 1} is not a light row");
            for (int j = 0; j < i; j++) Assert.False(crops[i].SequenceEqual(crops[j]), $"rows {j + 1} and {i + 1} show the same name");
        }
    }

    /// <summary>
    /// Blocks on the task because WaitFor takes a plain synchronous condition.
    /// </summary>
    private static IReadOnlyList<Tidehall.Server.PlayerListing> Players(Tidehall.Server.IServiceStore store) =>
        store.ListPlayersAsync().GetAwaiter().GetResult();

    /// <summary>
    /// Averages the three channels of each pixel in the box, row by row. The box is clamped to the
    /// picture, so one lying wholly outside gives an empty array.
    /// </summary>
    private static byte[] Grey(StbImageSharp.ImageResult image, UiRect r)
    {
        var output = new List<byte>();
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(image.Height, (int)(r.Y + r.Height)); y++)
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(image.Width, (int)(r.X + r.Width)); x++)
            {
                // In a picture 1280 wide, pixel (10, 2) starts at (2 * 1280 + 10) * 3 = 7710.
                int i = (y * image.Width + x) * 3;
                output.Add((byte)((image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3));
            }
        return output.ToArray();
    }

    /// <summary>
    /// Reach taps what it locates, so every step opens the screen the next one needs and the order
    /// cannot be changed. The asserts between steps prove that each tap had its effect.
    /// </summary>
    private static Plan PlanInHeadlessTwin()
    {
        using var t = TestGame.Launch(record: Record, start: false);
        t.Platform.ScreenWidth = Width;
        t.Platform.ScreenHeight = Height;
        // Matches the "ko" setting of the windowed run; without it the two could lay out different
        // options.
        t.Platform.SystemLanguage = SystemLanguage.Korean;
        t.Game.Start();
        t.Step(0.5f);
        var options = t.Game.Option_Menu;
        var ui = t.Game.UI_Control;
        var expand = Reach(t, ui.MainMenuAppearBtn.gameObject);
        var open = Reach(t, ui.Main_Menu.Find("Options Button")!);
        Assert.True(options.ActiveStateGet());
        var save = Reach(t, options.Panel.Find("Cloud Save Button")!);
        var screen = t.Game.UI_Control.gameObject.GetComponent<SavedGame_Menu>()!;
        Assert.True(screen.ActiveStateGet());
        var newSlot = Reach(t, screen.Rows[0].gameObject);
        Assert.Equal("Completed", options.CloudInfoText.text);
        var ok = Reach(t, options.CloudInfoCloseBtn.gameObject);
        Assert.False(options.CloudInfoImgActiveStateGet());
        var coupon = Reach(t, options.CouponImg);
        Assert.True(t.Game.Coupon_Menu.ActiveStateGet());
        var field = Point.Of(UiProbe.CenterOf(t, t.Game.Coupon_Menu.CouponText.gameObject));
        t.TapScreen(new Vector2(field.X, field.Y));
        Assert.True(t.Game.Coupon_Menu.CouponText.isFocused);
        // Only measured, not tapped, so the twin sends no coupon request.
        var insert = Point.Of(UiProbe.CenterOf(t, t.Game.Coupon_Menu.Panel.Find("Insert Button")!));
        return new Plan(expand, open, save, newSlot, ok, coupon, field, insert);
    }

}
