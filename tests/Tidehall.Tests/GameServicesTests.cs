/*
 * Plays the game in-process through TestGame, presses the leaderboard and achievement buttons, and
 * checks the local game services behind them by their entries, the menu rows and the files on
 * disk. A press on the leaderboard button reports Data.fishLevel as the score and then shows the
 * board, so a test sets the level, and the clock where dates matter, before pressing.
 * CountingServices wraps the real services to count sign-ins, and FixedClock supplies the dates
 * that the rows and file names are compared with.
 */
using Tidehall.Platform.Services;
using Tidehall.Services;
using Tidehall.State;

namespace Tidehall.Tests;

public class GameServicesTests
{
    /// <summary>
    /// Passes everything on to the wrapped services, so the game behaves as usual and only the
    /// sign-in attempts are counted, failed ones included.
    /// </summary>
    private sealed class CountingServices(IGameServices inner) : IGameServices
    {
        public int SignIns;
        public bool IsAuthenticated => inner.IsAuthenticated;
        public void Authenticate(Action<bool> done) { SignIns++; inner.Authenticate(done); }
        public void ReportScore(long score, string id, Action<bool> done) => inner.ReportScore(score, id, done);
        public void ShowLeaderboardUI(string id) => inner.ShowLeaderboardUI(id);
        public void ShowAchievementsUI() => inner.ShowAchievementsUI();
        public ISavedGameClient SavedGame => inner.SavedGame;
        public IGameServicesScreens? Screens { get => inner.Screens; set => inner.Screens = value; }
    }

    /// <summary>
    /// Full path of the board's file in this game's data folder, used to look for it, damage it, or
    /// find its side files.
    /// </summary>
    private static string Leaderboard(TestGame t) => Path.Combine(t.DataFolder, LocalGameServices.LeaderboardFile);

    [Fact]
    public void The_game_signs_the_system_user_in_at_start_and_the_name_can_be_changed()
    {
        using var t = TestGame.Launch();
        var s = t.Platform.LocalServices;
        Assert.True(s.IsAuthenticated);
        Assert.Equal("player", s.PlayerName);
        // This press already reports a record under the old name, which the rename has to carry
        // along.
        t.Game.UI_Control.PlayGameLeaderBoardShow_OnClick();
        var menu = t.Game.UI_Control.Leaderboard_Menu;
        Assert.True(menu.ActiveStateGet());
        UiProbe.Tap(t, menu.NameInput.gameObject);
        // Backspace takes one letter off "player", and typing goes on at the end: "playe" plus
        // "Mira" gives "playeMira".
        t.Platform.PressKey(Platform.Key.Backspace);
        t.Step(TestGame.Frame);
        foreach (var c in "Mira") t.Platform.Input.Type(c);
        t.Step(TestGame.Frame);
        // The name is taken over on Enter.
        t.Platform.PressKey(Platform.Key.Enter);
        t.Step(TestGame.Frame);
        Assert.Equal("playeMira", s.PlayerName);
        // The record reported by the press before the rename now carries the new name.
        Assert.Equal("playeMira", s.LeaderboardEntries(GPGSIds.leaderboard_fish_level).Single().Player);
        t.Quit();
        // A second launch on the same data shows that the name was stored and not only held in
        // memory.
        using var again = t.Relaunch();
        Assert.Equal("playeMira", again.Platform.LocalServices.PlayerName);
    }

    /// <summary>
    /// Walks the object tree and stops at an inactive object, so texts below a hidden parent are
    /// left out even if they are active themselves. Empty texts are skipped.
    /// </summary>
    private static IEnumerable<string> ShownTexts(Platform.SceneObject o)
    {
        if (!o.activeSelf) yield break;
        foreach (var c in o.Components)
            if (c is Platform.UiText text && text.text.Length > 0) yield return text.text;
        foreach (var child in o.Children)
            foreach (var text in ShownTexts(child)) yield return text;
    }

    [Fact]
    public void Ctrl_A_and_a_name_in_four_scripts_replace_the_name_and_the_players_own_rows_show_it_at_once()
    {
        const string name = "김민수 田中 陳大文 Ёжик";
        using var t = TestGame.Launch();
        var s = t.Platform.LocalServices;
        t.Game.UI_Control.PlayGameLeaderBoardShow_OnClick();
        var menu = t.Game.UI_Control.Leaderboard_Menu;
        Assert.Contains("player", ShownTexts(menu.Panel));
        UiProbe.Tap(t, menu.NameInput.gameObject);
        // Control has to be held while the frame with the A key is stepped, and released before
        // the typing, or the letters would arrive with it still down.
        t.Platform.Input.controlHeld = true;
        t.Platform.PressKey(Platform.Key.A);
        t.Step(TestGame.Frame);
        t.Platform.Input.controlHeld = false;
        Assert.True(menu.NameInput.allSelected);
        // Selecting alone must not change the text. The first typed character then replaces the
        // whole selection; without that the field would hold "player" followed by the new name.
        Assert.Equal("player", menu.NameInput.text);
        foreach (var c in name) t.Platform.Input.Type(c);
        t.Step(TestGame.Frame);
        Assert.Equal(name, menu.NameInput.text);
        t.Platform.PressKey(Platform.Key.Enter);
        t.Step(TestGame.Frame);
        Assert.Equal(name, s.PlayerName);
        var shown = ShownTexts(menu.Panel).ToList();
        Assert.Contains(name, shown);
        // Searches all visible texts of the panel, so a row still drawn with the old name fails
        // here without the menu being reopened.
        Assert.DoesNotContain("player", shown);
    }

    [Fact]
    public void The_leaderboard_lists_the_reported_records_best_first_with_their_dates_and_unlocks_achievements()
    {
        using var t = TestGame.Launch();
        var ui = t.Game.UI_Control;
        // The dates rise while the levels go 15, 31, 12, so sorting by date or by order of
        // reporting would give a different list from best first.
        var days = new[] { new DateTime(2026, 12, 1, 9, 0, 0), new DateTime(2026, 12, 5, 18, 30, 0), new DateTime(2026, 12, 9, 7, 15, 0) };
        var levels = new[] { 15, 31, 12 };
        for (int i = 0; i < 3; i++)
        {
            // Clock and level are set before the press, because the press is what records them.
            t.Platform.Clock = new FixedClock(days[i]);
            Data.fishLevel = levels[i];
            ui.PlayGameLeaderBoardShow_OnClick();
            ui.Leaderboard_Menu.ColseBtn_OnClick();
        }
        // The level is still 12 here, so this fourth press reports a score the board already has,
        // and there must still be three rows.
        ui.PlayGameLeaderBoardShow_OnClick();
        var rows = ui.Leaderboard_Menu.Rows.Where(r => r.gameObject.activeSelf).ToList();
        Assert.Equal(new[] { "Car level 31", "Car level 15", "Car level 12" }, rows.Select(r => r.Title.text));
        Assert.Equal(new[] { "2026-12-05 18:30", "2026-12-01 09:00", "2026-12-09 07:15" }, rows.Select(r => r.Side.text));

        ui.Leaderboard_Menu.ColseBtn_OnClick();
        ui.PlayGameAchievementShow_OnClick();
        var shown = ui.Achievement_Menu.Rows.Where(r => r.gameObject.activeSelf).ToList();
        Assert.Equal(5, shown.Count);
        // Level 15 was reached on the first day and 30 by the 31 on the second, so each keeps its
        // own date. The 12 reported later takes nothing away.
        Assert.Equal(new[] { "Unlocked 2026-12-01 09:00", "Unlocked 2026-12-05 18:30", "Reach car level 45", "Reach car level 60", "Reach car level 75" },
            shown.Select(r => r.Detail.text));
        // No temporary file may be left beside the board after the writes.
        Assert.False(File.Exists(Leaderboard(t) + ".tmp"));
    }

    [Fact]
    public void Signed_out_the_leaderboard_button_tries_one_sign_in_and_the_achievements_button_does_nothing()
    {
        // Launched without starting, so that the setting and the counting wrapper are in place
        // before the game makes its first sign-in.
        using var t = TestGame.Launch(start: false);
        t.Platform.Settings.SetInt(LocalGameServices.EnabledKey, 0);
        var counting = new CountingServices(t.Platform.LocalServices);
        t.Platform.GameServicesOverride = counting;
        t.Game.Start();
        Assert.Equal(1, counting.SignIns);
        Assert.False(counting.IsAuthenticated);
        var ui = t.Game.UI_Control;
        Data.fishLevel = 20;

        int sounds = t.Sounds.Count();
        // While signed out this button must be without any effect: no sign-in, no click sound and
        // no menu.
        ui.PlayGameAchievementShow_OnClick();
        Assert.Equal(1, counting.SignIns);
        Assert.Equal(sounds, t.Sounds.Count());
        Assert.False(ui.Achievement_Menu.ActiveStateGet());

        ui.PlayGameLeaderBoardShow_OnClick();
        // One more attempt and one click sound, but since the sign-in fails, no menu opens and no
        // score file is written.
        Assert.Equal(2, counting.SignIns);
        Assert.Equal(sounds + 1, t.Sounds.Count());
        Assert.False(ui.Leaderboard_Menu.ActiveStateGet());
        Assert.False(File.Exists(Leaderboard(t)));

        // Switched back on (and signed out still): the press signs in once, reports, then shows.
        t.Platform.Settings.SetInt(LocalGameServices.EnabledKey, 1);
        ui.PlayGameLeaderBoardShow_OnClick();
        Assert.Equal(3, counting.SignIns);
        Assert.True(ui.Leaderboard_Menu.ActiveStateGet());
        Assert.Equal("Car level 20", ui.Leaderboard_Menu.Rows[0].Title.text);
        ui.Leaderboard_Menu.ColseBtn_OnClick();
        ui.PlayGameLeaderBoardShow_OnClick();
        // The count stays at 3, because a player who is signed in already is not signed in again.
        Assert.Equal(3, counting.SignIns);
    }

    [Fact]
    public void A_lower_record_after_a_cloud_load_is_reported_and_the_board_keeps_both()
    {
        using var t = TestGame.Launch();
        var s = t.Platform.LocalServices;
        var ui = t.Game.UI_Control;
        Data.fishLevel = 40;
        ui.PlayGameLeaderBoardShow_OnClick();
        Data.fishLevel = 10;
        ui.PlayGameLeaderBoardShow_OnClick();
        // The lower score is added below the higher one, so the board holds a list of records and
        // not just the best.
        Assert.Equal(new long[] { 40, 10 }, s.LeaderboardEntries(GPGSIds.leaderboard_fish_level).Select(e => e.Score));
    }

    [Fact]
    public void A_damaged_leaderboard_file_is_set_aside_and_a_fresh_board_takes_the_score()
    {
        using var t = TestGame.Launch();
        // The fixed time makes the name of the set-aside file predictable: 12:30:05 on 1 January
        // 2027 becomes the ending 20270101-123005.
        t.Platform.Clock = new FixedClock(new DateTime(2027, 1, 1, 12, 30, 5));
        File.WriteAllText(Leaderboard(t), "{ not json");
        Data.fishLevel = 9;
        t.Game.UI_Control.PlayGameLeaderBoardShow_OnClick();
        // The damaged text must survive unchanged under the new name, so nothing the player had is
        // lost.
        Assert.Equal("{ not json", File.ReadAllText(Leaderboard(t) + ".damaged-20270101-123005"));
        Assert.True(t.Game.UI_Control.Leaderboard_Menu.ActiveStateGet());
        Assert.Equal(new long[] { 9 }, t.Platform.LocalServices.LeaderboardEntries(GPGSIds.leaderboard_fish_level).Select(e => e.Score));
        // Exactly one log line may name the file, so the damage is reported and not repeated at
        // later reads.
        Assert.Single(t.Platform.RecordedLog.Lines, l => l.Contains(LocalGameServices.LeaderboardFile));
    }
}

/// <summary>
/// Time stands still until a test sets Now, which makes dates in rows and file names exact.
/// </summary>
public sealed class FixedClock(DateTime now) : Platform.IClock
{
    public DateTime Now { get; set; } = now;
}
