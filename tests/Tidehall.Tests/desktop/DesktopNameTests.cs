using static Tidehall.Tests.Desktop.WindowClicks;

namespace Tidehall.Tests.Desktop;

public class DesktopNameTests
{
    [SkippableFact]
    public void A_name_typed_in_four_scripts_replaces_the_old_one_after_ctrl_a_and_every_character_that_arrives_gets_its_glyph()
    {
        const string name = "김민수 田中 陳大文 Ёжик";
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);
        Point board, field;
        using (var twin = TestGame.Launch())
        {
            board = Point.Of(UiProbe.CenterOf(twin, twin.Game.Hud.Canvas.Find("Leaderboard Button")!));
            twin.Game.UI_Control.PlayGameLeaderBoardShow_OnClick();
            field = Point.Of(UiProbe.CenterOf(twin, twin.Game.UI_Control.Leaderboard_Menu.NameInput.gameObject));
        }
        using var game = DesktopGame.LaunchWith(out var reason, environment: new Dictionary<string, string> { ["TIDEHALL_REPORT"] = "1" });
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count >= 6, TimeSpan.FromSeconds(60)), game.Process.StandardError);
        Click(game, board);
        Thread.Sleep(500);
        Click(game, field);
        Thread.Sleep(300);
        // The stored name is selected whole and typed over.
        game.Session.Key("ctrl+a", 250);
        Thread.Sleep(200);
        // One character at a time, each key held a while. xdotool lends a non-ASCII character a spare
        // key code only for its own press, and under Xvfb the window now and then reads a press after
        // the code was taken back: such a character never arrives (a real keyboard's input method has
        // no such race). What arrives must replace the old name and be drawn with glyphs of its own.
        foreach (var rune in name.EnumerateRunes())
        {
            game.Session.Key(rune.Value == ' ' ? "space" : $"U{rune.Value:X4}", 250);
            Thread.Sleep(150);
        }
        game.Session.Key("Return");
        var profile = Path.Combine(game.DataFolder, Platform.Services.LocalGameServices.ProfileFile);
        string Stored() => File.Exists(profile)
            ? System.Text.Json.JsonDocument.Parse(File.ReadAllText(profile)).RootElement.GetProperty("Name").GetString() ?? "" : "";
        Assert.True(game.WaitFor(() => Stored() is var n && n.Length > 0 && n != "player", TimeSpan.FromSeconds(20)),
            "the name was not stored\n" + game.Process.StandardError);
        var stored = Stored();
        Assert.All(stored, c => Assert.True(name.Contains(c), $"U+{(int)c:X4} was not typed"));
        Assert.True(stored.Count(c => c != ' ') >= 4, $"only \"{stored}\" arrived");
        // The atlas grows on another thread: give it a moment, then end the program for its report.
        Thread.Sleep(3000);
        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)));
        var report = game.Process.StandardOutput;
        Assert.Contains("without a glyph: none", report);
        // Some of the name's characters are in the game's own texts already; the others were added.
        var foreseen = Tidehall.Desktop.TextCodepoints.All(game.DataFolder).ToHashSet();
        if (stored.Any(c => !foreseen.Contains(c)))
            Assert.Matches(@"font: grown [1-9]\d* times while running, to [1-9]\d* more glyphs", report);
    }
}
