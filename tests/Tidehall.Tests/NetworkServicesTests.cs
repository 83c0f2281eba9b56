using System.Diagnostics;
using System.Text;
using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Platform.Services;
using Tidehall.Services;
using Tidehall.State;
using Tidehall.Ui;

using static Tidehall.Tests.ServicesGame;

namespace Tidehall.Tests;

/// <summary>The game against a game-services server on 127.0.0.1: sign-in, the shared leaderboard, cloud saves, the offline path.</summary>
public class NetworkServicesTests
{
    private static SavedGame_Menu SlotScreen(TestGame t) => t.Game.UI_Control.gameObject.GetComponent<SavedGame_Menu>()!;

    private static FakeServicesServer.Player Me(FakeServicesServer server, TestGame t) => server.Players[ServicesOf(t).Key.Get()];

    [Fact]
    public async Task The_leaderboard_button_reports_the_record_and_shows_the_top_ten_the_rows_round_the_player_and_the_rank()
    {
        await using var server = await FakeServicesServer.StartAsync();
        var day = new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);
        for (int i = 1; i <= 12; i++) server.AddPlayer($"Racer{i:00}", 20 + 3 * i, day.AddDays(i));
        using var t = Launch(server.BaseAddress);
        var services = ServicesOf(t);
        Settle(t, () => services.IsAuthenticated && server.Players.Count == 13, "the player never signed in");
        Assert.Equal("player", Me(server, t).Name);

        // 25 is below eleven others: the top ten, then the places round the player's twelfth.
        Data.fishLevel = 25;
        var ui = t.Game.UI_Control;
        ui.PlayGameLeaderBoardShow_OnClick();
        var menu = ui.Leaderboard_Menu;
        Assert.True(menu.ActiveStateGet());
        Assert.Equal(OwnTexts.Loading.Text, menu.StatusText.text);
        Settle(t, () => menu.Shown != null, "the board never came");
        Assert.False(menu.Shown!.Offline);
        var rows = Rows(menu);
        Assert.Equal(new[] { "Racer12", "Racer11", "Racer10", "Racer09", "Racer08", "Racer07", "Racer06", "Racer05", "Racer04", "Racer03",
            "Racer02", "player", "Racer01" }, rows.Select(r => r.Title.text));
        Assert.Equal(Enumerable.Range(1, 13).Select(i => i.ToString()), rows.Select(r => r.Badge.text));
        Assert.Equal("Car level 56", rows[0].Detail.text);
        Assert.Equal("Car level 25", rows[11].Detail.text);
        Assert.Equal(Leaderboard_Menu.OwnRowColor, rows[11].Back.color);
        Assert.NotEqual(Leaderboard_Menu.OwnRowColor, rows[10].Back.color);
        Assert.Equal("Your rank: 12", menu.StatusText.text);
        Assert.Equal(25, Me(server, t).Level);
        // The report went out before the board was asked for, so the board has it.
        var calls = server.Calls.ToList();
        Assert.True(calls.IndexOf("POST /v1/leaderboard/scores") < calls.FindLastIndex(c => c.StartsWith("GET /v1/leaderboard?")));

        // The name changes on the server, and the board shows it.
        menu.NameInput_OnEndEdit("  Mira  ");
        Settle(t, () => Me(server, t).Name == "Mira" && Rows(menu).Count == 13 && Rows(menu)[11].Title.text == "Mira", "the name never changed");
        Assert.Equal("Mira", menu.NameInput.text);
        Assert.Equal("Mira", t.Platform.LocalServices.PlayerName);
        Assert.Null(services.Queue.Waiting);
        Assert.False(File.Exists(services.Queue.FilePath));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_player_key_is_made_once_kept_owner_only_sent_as_the_bearer_and_never_logged()
    {
        await using var server = await FakeServicesServer.StartAsync();
        using var t = Launch(server.BaseAddress);
        Settle(t, () => ServicesOf(t).IsAuthenticated && !server.Keys.IsEmpty, "no call was made");
        var file = ServicesOf(t).Key.FilePath;
        var key = File.ReadAllText(file).Trim();
        Assert.True(PlayerKey.IsKey(key));
        Assert.Equal(32, Convert.FromBase64String(key.Replace('-', '+').Replace('_', '/') + "=").Length);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        t.Game.UI_Control.PlayGameLeaderBoardShow_OnClick();
        Settle(t, () => t.Game.UI_Control.Leaderboard_Menu.Shown != null, "the board never came");
        t.Quit();
        Assert.DoesNotContain(t.Platform.RecordedLog.Lines, l => l.Contains(key));

        // The next launch is the same player; a key file others could read is narrowed to the owner.
        File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
        using var again = Launch(server.BaseAddress, root: t.Root);
        Settle(again, () => ServicesOf(again).IsAuthenticated, "no sign-in");
        Assert.Equal(key, ServicesOf(again).Key.Get());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.All(server.Keys, k => Assert.Equal(key, k));
        Assert.Single(server.Players);
    }

    [Fact]
    public void A_key_file_that_holds_no_key_is_set_aside_and_a_new_key_made()
    {
        var folder = TestGame.NewRoot();
        try
        {
            var path = Path.Combine(folder, PlayerKey.FileName);
            File.WriteAllText(path, "not a key");
            var log = new RecordingLog();
            var key = new PlayerKey(folder, log, new SystemClock()).Get();
            Assert.True(PlayerKey.IsKey(key));
            Assert.Equal(key, File.ReadAllText(path).Trim());
            var aside = Directory.GetFiles(folder, PlayerKey.FileName + ".damaged-*").Single();
            Assert.Equal("not a key", File.ReadAllText(aside));
            Assert.Contains(log.Lines, l => l.Contains("does not hold a key"));
            Assert.NotEqual(key, new PlayerKey(TestGame.NewRoot(), log, new SystemClock()).Get());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public async Task Cloud_save_and_load_go_through_the_server_and_round_trip_the_record()
    {
        await using var server = await FakeServicesServer.StartAsync();
        const string record = "{\"fishLevel\":14,\"fishcountLimit\":10,\"fishCoin\":4321,\"FishLevelCount_List\":[0,0,0,0,0,0,0,0,0,0,0,0,3]}";
        using var t = Launch(server.BaseAddress, record);
        Settle(t, () => ServicesOf(t).IsAuthenticated, "no sign-in");
        t.Platform.Clock = new FixedClock(new DateTime(2026, 12, 18, 8, 49, 5));
        t.Step(20);

        var options = t.Game.Option_Menu;
        options.SaveToCloud();
        Settle(t, () => SlotScreen(t).ActiveStateGet(), "the selection screen never opened");
        Assert.Equal(SavedGame_Menu.NewSlotText, Rows(SlotScreen(t))[0].Title.text);
        UiProbe.Tap(t, Rows(SlotScreen(t))[0].gameObject);
        Settle(t, () => Ended(t), "the save never ended");
        Assert.Equal(Option_Menu.CompletedText, Notice(t));
        var (slotKey, slot) = server.Slots.Single();
        Assert.Equal("261218_084905", slotKey.Name);
        Assert.Equal(t.StoredRecord, slot.Data);
        Assert.StartsWith("Saved game at ", slot.Description);
        Assert.InRange(slot.PlayedSeconds, 19, 21);

        // The game moves on; loading the slot brings the saved one back.
        Data.fishLevel = 40;
        Data.fishCoin = 1;
        options.CloudInfo_Set(1);
        options.LoadFromCloud();
        Settle(t, () => SlotScreen(t).ActiveStateGet() && Rows(SlotScreen(t)).Count == 1, "the slot was not listed");
        Assert.Equal($"261218_084905  ·  played 0:00:{slot.PlayedSeconds:00}", Rows(SlotScreen(t))[0].Detail.text);
        UiProbe.Tap(t, Rows(SlotScreen(t))[0].gameObject);
        Settle(t, () => Ended(t), "the load never ended");
        Assert.Equal(Option_Menu.CompletedText, Notice(t));
        Assert.Equal(14, Data.fishLevel);
        Assert.Equal(JsonDataClass.FromJson(slot.Data).fishCoin, Data.fishCoin);
        Assert.Equal(new[] { 12, 12, 12 }, t.ShownCars().Select(c => c.fishLevel));
        Assert.Equal(slot.Data, t.StoredRecord);

        // Deleting from the selection screen deletes on the server (a second press confirms).
        options.LoadFromCloud();
        Settle(t, () => SlotScreen(t).ActiveStateGet() && Rows(SlotScreen(t)).Count == 1, "the slot was not listed");
        var delete = Rows(SlotScreen(t))[0].DeleteBtn.gameObject;
        UiProbe.Tap(t, delete);
        UiProbe.Tap(t, delete);
        Settle(t, () => server.Slots.IsEmpty && Rows(SlotScreen(t)).Count == 0, "the slot was not deleted");
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(1_000_000, false)]
    public async Task A_slot_saved_elsewhere_meanwhile_keeps_the_version_played_longer(long theirSeconds, bool oursKept)
    {
        await using var server = await FakeServicesServer.StartAsync();
        using var t = Launch(server.BaseAddress);
        Settle(t, () => ServicesOf(t).IsAuthenticated, "no sign-in");
        var key = ServicesOf(t).Key.Get();
        server.Slots[(key, "shared")] = new FakeServicesServer.Slot { Description = "theirs", PlayedSeconds = 1, Version = 3, Data = "{\"fishLevel\":2}" };
        // Just after the game opened the slot, another machine saves into it.
        server.AfterSlotRead = (k, name) =>
            server.Slots[(k, name)] = new FakeServicesServer.Slot { Description = "theirs", PlayedSeconds = theirSeconds, Version = 4, Data = "{\"fishLevel\":3}" };
        t.Step(30);
        t.Game.Option_Menu.SaveToCloud();
        Settle(t, () => SlotScreen(t).ActiveStateGet() && Rows(SlotScreen(t)).Count == 2, "the slot was not listed");
        UiProbe.Tap(t, Rows(SlotScreen(t))[1].gameObject);
        Settle(t, () => Ended(t), "the save never ended");
        var slot = server.Slots[(key, "shared")];
        if (oursKept)
        {
            Assert.Equal(Option_Menu.CompletedText, Notice(t));
            Assert.Equal(5, slot.Version);
            Assert.Equal(t.StoredRecord, slot.Data);
        }
        else
        {
            Assert.Equal(Option_Menu.ErrorText, Notice(t));
            Assert.Equal("{\"fishLevel\":3}", slot.Data);
            Assert.Contains(t.Platform.RecordedLog.Lines, l => l.Contains("longer played time"));
        }
    }

    [Fact]
    public async Task With_the_server_down_the_screens_show_the_records_here_saves_end_in_Error_and_the_queued_report_goes_when_it_returns()
    {
        var address = LoopbackServer.DownAddress();
        using var t = Launch(address);
        var services = ServicesOf(t);
        services.RetryInterval = TimeSpan.FromMilliseconds(300);
        // Signed in all the same: to the records kept on this machine.
        Settle(t, () => services.IsAuthenticated, "no offline sign-in");
        Assert.False(services.Online);

        Data.fishLevel = 33;
        var ui = t.Game.UI_Control;
        ui.PlayGameLeaderBoardShow_OnClick();
        Settle(t, () => ui.Leaderboard_Menu.Shown != null, "the screen never filled");
        Assert.True(ui.Leaderboard_Menu.Shown!.Offline);
        Assert.Equal(OwnTexts.Offline.Text, ui.Leaderboard_Menu.StatusText.text);
        Assert.Equal(new[] { "Car level 33" }, Rows(ui.Leaderboard_Menu).Select(r => r.Title.text));
        Assert.Equal(new[] { "player" }, Rows(ui.Leaderboard_Menu).Select(r => r.Detail.text));
        Assert.Equal(33, services.Queue.Waiting);
        Assert.Contains("33", File.ReadAllText(services.Queue.FilePath));
        ui.Leaderboard_Menu.ColseBtn_OnClick();

        ui.PlayGameAchievementShow_OnClick();
        Settle(t, () => Rows(ui.Achievement_Menu).Count == 5, "no achievements shown");
        Assert.Equal(OwnTexts.AchievementsOffline.Text, ui.Achievement_Menu.StatusText.text);
        Assert.Equal(new[] { "Unlocked", "Unlocked", "Reach" }, Rows(ui.Achievement_Menu).Take(3).Select(r => r.Detail.text.Split(' ')[0]));
        ui.Achievement_Menu.ColseBtn_OnClick();

        t.Game.Option_Menu.SaveToCloud();
        Settle(t, () => Ended(t), "the save never ended");
        Assert.Equal(Option_Menu.ErrorText, Notice(t));
        Assert.False(SlotScreen(t).ActiveStateGet());
        t.Game.Option_Menu.CloudInfo_Set(1);

        // The server comes up: the waiting report is delivered without the player doing anything.
        await using var server = await FakeServicesServer.StartAsync(address);
        Settle(t, () => server.Players.Values.Any(p => p.Level == 33), "the queued report was never delivered");
        Settle(t, () => services.Queue.Waiting == null && !File.Exists(services.Queue.FilePath), "the queue was not emptied");
        Assert.True(services.Online);
        ui.PlayGameLeaderBoardShow_OnClick();
        Settle(t, () => ui.Leaderboard_Menu.Shown is { Offline: false }, "the board never came");
        Assert.Equal("Your rank: 1", ui.Leaderboard_Menu.StatusText.text);
    }

    [Fact]
    public async Task A_server_that_forgot_the_player_signs_them_in_anew_and_answers_the_call()
    {
        await using var server = await FakeServicesServer.StartAsync();
        using var t = Launch(server.BaseAddress);
        Settle(t, () => ServicesOf(t).IsAuthenticated && server.Players.Count == 1, "no sign-in");
        server.Players.Clear();
        Data.fishLevel = 17;
        var ui = t.Game.UI_Control;
        ui.PlayGameLeaderBoardShow_OnClick();
        Settle(t, () => ui.Leaderboard_Menu.Shown != null, "the board never came");
        Assert.False(ui.Leaderboard_Menu.Shown!.Offline);
        Assert.Equal(17, Me(server, t).Level);
        Assert.Equal("Your rank: 1", ui.Leaderboard_Menu.StatusText.text);
    }

    [Fact]
    public async Task A_call_made_while_the_one_before_it_waits_on_a_silent_server_fails_with_it_without_going_out()
    {
        await using var server = await FakeServicesServer.StartAsync();
        using var t = TestGame.Launch(start: false);
        t.Platform.Settings.SetString(NetworkGameServices.UrlKey, server.BaseAddress);
        t.Platform.Settings.SetInt(NetworkGameServices.TimeoutKey, 300);
        t.Game.Start();
        Settle(t, () => ServicesOf(t).IsAuthenticated && ServicesOf(t).Online, "no sign-in");
        var stall = new TaskCompletionSource();
        server.Stall = stall;
        try
        {
            // The report goes out and gets no answer; the board asked for behind it is not sent at all.
            Data.fishLevel = 9;
            var ui = t.Game.UI_Control;
            ui.PlayGameLeaderBoardShow_OnClick();
            Settle(t, () => ui.Leaderboard_Menu.Shown != null, "the screen never filled");
            Assert.True(ui.Leaderboard_Menu.Shown!.Offline);
            Assert.Contains("POST /v1/leaderboard/scores", server.Calls);
            Assert.DoesNotContain(server.Calls, c => c.StartsWith("GET /v1/leaderboard"));
            Assert.Equal(9, ServicesOf(t).Queue.Waiting);
        }
        finally { stall.SetResult(); }
    }

    [Fact]
    public async Task A_report_that_waits_in_the_queue_is_sent_at_the_next_launch()
    {
        var address = LoopbackServer.DownAddress();
        using var t = Launch(address);
        Settle(t, () => ServicesOf(t).IsAuthenticated, "no offline sign-in");
        Data.fishLevel = 21;
        t.Game.UI_Control.PlayGameLeaderBoardShow_OnClick();
        Settle(t, () => t.Game.UI_Control.Leaderboard_Menu.Shown != null, "the screen never filled");
        t.Quit();

        await using var server = await FakeServicesServer.StartAsync(address);
        using var again = Launch(address, root: t.Root);
        Settle(again, () => server.Players.Values.Any(p => p.Level == 21), "the queued report was never delivered");
        Assert.Equal(new[] { "POST /v1/session", "POST /v1/leaderboard/scores" }, server.Calls.Take(2));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    [InlineData("http://user:secret@127.0.0.1:1/")]
    public void A_services_address_that_is_not_http_leaves_the_local_services_and_says_so(string address)
    {
        using var t = Launch(address);
        Assert.IsType<LocalGameServices>(t.Platform.GameServices);
        Assert.Contains(t.Platform.RecordedLog.Lines, l => l.Contains(NetworkGameServices.UrlKey));
        Assert.True(t.Platform.LocalServices.IsAuthenticated);
    }
}
