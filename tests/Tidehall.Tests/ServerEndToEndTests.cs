/*
 * Plays the game's own screens against a server in the same process and checks both sides: what
 * the menus show and what the store holds. Each test opens a store, starts a LoopbackServer on it,
 * launches the game with the server's address, and then uses Settle to run until a condition
 * holds, because sign-in, reports and saves finish some time after the call that began them. The
 * last test turns this round and launches the game before its server exists.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Tidehall.Localization;
using Tidehall.Platform.Services;
using Tidehall.Server;
using Tidehall.State;
using Tidehall.Ui;

using static Tidehall.Tests.ServicesGame;

namespace Tidehall.Tests;

/// <summary>The game on the headless platform against the real services server on 127.0.0.1 (SQLite).</summary>
public class ServerEndToEndTests
{
    /// <summary>
    /// The key is URL-safe Base64 without padding, so the two replaced characters and one equals
    /// sign are put back before decoding; 32 bytes, for example, give 43 characters and need just
    /// one. The store looks players up by the SHA-256 of those bytes.
    /// </summary>
    private static byte[] HashOf(string key) => SHA256.HashData(Convert.FromBase64String(key.Replace('-', '+').Replace('_', '/') + "="));

    /// <summary>
    /// Null until the game's first session has reached the server. It blocks on the lookup because
    /// the conditions given to Settle are synchronous.
    /// </summary>
    private static Player? Me(IServiceStore store, TestGame t) => store.FindPlayerAsync(HashOf(ServicesOf(t).Key.Get())).GetAwaiter().GetResult();

    [Fact]
    public async Task The_leaderboard_reports_the_record_and_shows_other_players_with_the_rank_and_takes_a_new_name()
    {
        using var store = TestStores.Open(TestStores.Sqlite);
        var day = new DateTimeOffset(2026, 12, 1, 9, 0, 0, TimeSpan.Zero);
        // Levels run from 23 for Racer01 in steps of 3 to 53 for Racer11, so a player at level 25
        // falls between Racer01 and Racer02 (26) and ranks 11th of 12.
        for (int i = 1; i <= 11; i++)
        {
            var other = await store.SessionAsync(SHA256.HashData(RandomNumberGenerator.GetBytes(32)), $"Racer{i:00}");
            await store.ReportScoreAsync(other.Player.Id, 20 + 3 * i, day.AddDays(i).ToUnixTimeMilliseconds());
        }
        await using var server = await LoopbackServer.ServicesAsync(store);
        using var t = Launch(server.BaseAddress);
        // Waiting for the row in the store as well makes sure that the server knows the player
        // before the board is opened.
        Settle(t, () => ServicesOf(t).IsAuthenticated && ServicesOf(t).Online && Me(store, t) != null, "the player never signed in");

        Data.fishLevel = 25;
        var ui = t.Game.UI_Control;
        ui.PlayGameLeaderBoardShow_OnClick();
        var menu = ui.Leaderboard_Menu;
        Settle(t, () => menu.Shown != null, "the board never came");
        Assert.False(menu.Shown!.Offline);
        var rows = Rows(menu);
        Assert.Equal(new[] { "Racer11", "Racer10", "Racer09", "Racer08", "Racer07", "Racer06", "Racer05", "Racer04", "Racer03", "Racer02",
            "player", "Racer01" }, rows.Select(r => r.Title.text));
        Assert.Equal("Car level 53", rows[0].Detail.text);
        Assert.Equal("Car level 25", rows[10].Detail.text);
        Assert.Equal(Leaderboard_Menu.OwnRowColor, rows[10].Back.color);
        Assert.Equal("Your rank: 11", menu.StatusText.text);

        // The new name has to arrive in the store and also in the player's own row, still at index
        // 10, since a rename does not change the rank.
        menu.NameInput_OnEndEdit("Mira");
        Settle(t, () => Me(store, t)?.Name == "Mira" && Rows(menu).Count == 12 && Rows(menu)[10].Title.text == "Mira", "the name never changed");

        ui.Leaderboard_Menu.ColseBtn_OnClick();
        ui.PlayGameAchievementShow_OnClick();
        // At level 25 the first achievement, due at 15, is unlocked and the second, due at 30, is
        // still to be reached.
        Settle(t, () => Rows(ui.Achievement_Menu).Count == 5 && ui.Achievement_Menu.StatusText.text == "", "no achievements");
        Assert.StartsWith("Unlocked ", Rows(ui.Achievement_Menu)[0].Detail.text);
        Assert.StartsWith("Reach ", Rows(ui.Achievement_Menu)[1].Detail.text);
    }

    [Fact]
    public async Task Cloud_save_and_load_round_trip_the_record_through_the_server()
    {
        using var store = TestStores.Open(TestStores.Sqlite);
        await using var server = await LoopbackServer.ServicesAsync(store);
        // The position in FishLevelCount_List is the car level and the value is how many there
        // are: the 3 at index 12 gives the three level 12 cars checked after loading.
        const string record = "{\"fishLevel\":14,\"fishcountLimit\":10,\"fishCoin\":4321,\"FishLevelCount_List\":[0,0,0,0,0,0,0,0,0,0,0,0,3]}";
        using var t = Launch(server.BaseAddress, record);
        Settle(t, () => ServicesOf(t).IsAuthenticated && ServicesOf(t).Online, "no sign-in");
        t.Step(10);
        var options = t.Game.Option_Menu;
        var screen = t.Game.UI_Control.gameObject.GetComponent<SavedGame_Menu>()!;

        // Saved twice into the same slot: the second replaces the first's version.
        for (int i = 0; i < 2; i++)
        {
            options.SaveToCloud();
            // The first round lists a single row, and tapping it makes a new slot. The second
            // round lists two, and the row at index 1 is the slot just made, so tapping it
            // overwrites.
            Settle(t, () => screen.ActiveStateGet() && Rows(screen).Count == 1 + i, "the selection screen never opened");
            UiProbe.Tap(t, Rows(screen)[i].gameObject);
            Settle(t, () => Ended(t), "the save never ended");
            Assert.Equal(Option_Menu.CompletedText, Notice(t));
            options.CloudInfo_Set(1);
            t.Step(2);
        }
        var me = Me(store, t)!;
        var slot = (await store.ListSlotsAsync(me.Id)).Single();
        // One slot at version 2 proves that the second save replaced the first instead of adding
        // another.
        Assert.Equal(2, slot.Version);
        var saved = (await store.GetSlotAsync(me.Id, slot.Name))!;
        Assert.Equal(t.StoredRecord, System.Text.Encoding.UTF8.GetString(saved.Data));

        // The level is changed in memory only so that the load has something to undo: 40 must go
        // back to the saved 14.
        Data.fishLevel = 40;
        options.LoadFromCloud();
        Settle(t, () => screen.ActiveStateGet() && Rows(screen).Count == 1, "the slot was not listed");
        UiProbe.Tap(t, Rows(screen)[0].gameObject);
        Settle(t, () => Ended(t), "the load never ended");
        Assert.Equal(Option_Menu.CompletedText, Notice(t));
        Assert.Equal(14, Data.fishLevel);
        Assert.Equal(new[] { 12, 12, 12 }, t.ShownCars().Select(c => c.fishLevel));
        Assert.Equal(System.Text.Encoding.UTF8.GetString(saved.Data), t.StoredRecord);
    }

    [Fact]
    public async Task With_the_server_down_the_board_is_offline_a_save_ends_in_Error_and_the_queued_report_goes_when_it_returns()
    {
        // Nothing listens at this address yet. The server started later takes the same port,
        // because the game keeps the address it was launched with.
        var address = LoopbackServer.DownAddress();
        using var t = Launch(address);
        var services = ServicesOf(t);
        // A short interval lets the queued report be tried again soon after the server comes up.
        services.RetryInterval = TimeSpan.FromMilliseconds(300);
        Settle(t, () => services.IsAuthenticated, "no offline sign-in");
        Data.fishLevel = 33;
        var ui = t.Game.UI_Control;
        ui.PlayGameLeaderBoardShow_OnClick();
        Settle(t, () => ui.Leaderboard_Menu.Shown != null, "the screen never filled");
        Assert.Equal(OwnTexts.Offline.Text, ui.Leaderboard_Menu.StatusText.text);
        // Offline, the board has one row, made from the player's own level.
        Assert.Equal(new[] { "Car level 33" }, Rows(ui.Leaderboard_Menu).Select(r => r.Title.text));
        t.Game.Option_Menu.LoadFromCloud();
        Settle(t, () => Ended(t), "the load never ended");
        Assert.Equal(Option_Menu.ErrorText, Notice(t));

        using var store = TestStores.Open(TestStores.Sqlite);
        int port = new Uri(address).Port;
        await using var server = await LoopbackServer.ServicesAsync(store, o => o with { Endpoints = new[] { new IPEndPoint(IPAddress.Loopback, port) } });
        // The pattern also covers the time before the session reaches the server, when no player
        // is found and the condition is simply false.
        Settle(t, () => Me(store, t) is { } me && store.LeaderboardAsync(me.Id, 1, 0).GetAwaiter().GetResult().Me?.Level == 33,
            "the queued report was never delivered");
        // The store can hold the level before the game has handled the reply, so the emptying of
        // the queue is awaited separately.
        Settle(t, () => services.Queue.Waiting == null, "the queue was not emptied");
    }
}
