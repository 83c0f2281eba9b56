/*
 * Checks that loading a damaged cloud slot through the menus changes neither the running game's
 * record nor any file in the cloud folder. A headless game given the same damaged files supplies
 * the click positions and confirms the error text. The real program then gets the same clicks, its
 * error output tells when the load was refused, and files are compared after it has exited.
 */
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Ui;

using static Tidehall.Tests.Desktop.WindowClicks;

namespace Tidehall.Tests.Desktop;

/// <summary>Damaged saved games met through the real window: the player sees "Error" and keeps every file.</summary>
public class DesktopKeptFilesTests
{
    /// <summary>
    /// Level 12 is what the test looks for in the stored record at the end, and 2 + 2 + 1 gives the
    /// five cars it waits for.
    /// </summary>
    private const string Record = "{\"fishLevel\":12,\"fishcountLimit\":8,\"fishCoin\":50000,\"FishLevelCount_List\":[2,2,1]}";
    private const int Width = 1280, Height = 720;

    /// <summary>A slot whose record is garbage claiming the longer time, and a conflict copy as damaged.</summary>
    private static void PutDamagedSlot(string cloud)
    {
        Directory.CreateDirectory(cloud);
        var garbage = new byte[300];
        // The fixed seed gives the twin and the real program the same 300 bytes.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(cloud, "s.sav"), garbage);
        File.WriteAllText(Path.Combine(cloud, "s.json"), "{\"Description\":\"Saved game\",\"PlayedSeconds\":200}");
        // The JSON stops before its value and cannot be parsed, so the conflict copy offers no
        // sound version to fall back on.
        File.WriteAllText(Path.Combine(cloud, "s.sync-conflict-20261218-090000-ABCDEFG.sav"), "{\"fishLevel\":");
        File.WriteAllText(Path.Combine(cloud, "s.sync-conflict-20261218-090000-ABCDEFG.json"), "{\"PlayedSeconds\":9.3e11}");
    }

    [SkippableFact]
    public void A_damaged_slot_loaded_through_real_clicks_shows_Error_and_leaves_the_game_and_every_file()
    {
        DesktopGame.FindProgram(out var missing);
        Skip.If(missing != null, missing);

        Point expand, options, load, row;
        using (var t = TestGame.Launch(record: Record, start: false))
        {
            t.Platform.ScreenWidth = Width;
            t.Platform.ScreenHeight = Height;
            PutDamagedSlot(t.Platform.LocalServices.CloudFolder);
            t.Game.Start();
            t.Step(0.5f);
            expand = Reach(t, t.Game.UI_Control.MainMenuAppearBtn.gameObject);
            options = Reach(t, t.Game.UI_Control.Main_Menu.Find("Options Button")!);
            load = Reach(t, t.Game.Option_Menu.Panel.Find("Cloud Load Button")!);
            var screen = t.Game.UI_Control.gameObject.GetComponent<SavedGame_Menu>()!;
            Assert.True(screen.ActiveStateGet());
            row = Reach(t, screen.Rows[0].gameObject);
            Assert.Equal(Option_Menu.ErrorText, t.Game.Option_Menu.CloudInfoText.text);
        }

        // Both are filled by the callback, which LaunchWith runs after creating the data folder
        // and before starting the program, so the snapshot holds the files as they were before the
        // game could touch them.
        string cloud = "";
        Dictionary<string, byte[]> before = new();
        using var game = DesktopGame.LaunchWith(out var reason, dataFolder =>
        {
            DesktopGame.StoreRecord(dataFolder, Record);
            cloud = Path.Combine(dataFolder, "cloud");
            PutDamagedSlot(cloud);
            before = Directory.GetFiles(cloud).ToDictionary(f => f, File.ReadAllBytes);
        }, lastFrame: true);
        Skip.If(game == null, reason);
        Assert.NotNull(game.Session.WaitForWindow("Tidehall", TimeSpan.FromSeconds(60)));
        Assert.True(game.WaitFor(() => game.Cars().Count >= 5, TimeSpan.FromSeconds(60)),
            "the stored cars never showed on the track\n" + game.Process.StandardError);

        Click(game, expand);
        Click(game, options);
        Click(game, load);
        Click(game, row);
        // The refusal is awaited in the error output because unchanged files alone would also
        // result from clicks that missed.
        Assert.True(game.WaitFor(() => game.Process.StandardError.Contains("no sound version of s"), TimeSpan.FromSeconds(20)),
            "the load did not end with the damaged slot refused\n" + game.Process.StandardError);
        WaitFrames(game, 5);
        game.Terminate();
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end when asked");
        Assert.Equal(0, game.Process.ExitCode);

        // Read only after the exit, since the program saves when it is asked to end.
        Assert.Equal(12, game.StoredRecord().GetProperty("fishLevel").GetInt32());
        // Comparing the sorted names catches added and removed files, in whatever order the folder
        // is listed; the loop below then compares contents byte for byte.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(cloud).Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }
}
