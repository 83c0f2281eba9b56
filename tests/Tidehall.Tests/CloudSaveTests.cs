/*
 * Runs cloud saving, loading and slot deletion end to end in a launched game, with the slots as
 * files in a real folder. Most tests seed that folder with PutSlot, call SaveToCloud or
 * LoadFromCloud to open the selection screen, and tap a row to finish the operation. The outcome
 * is then read from the options notice, the files on disk and the static members of Data. Played
 * time moves only with Step, so the tests choose exact durations without waiting for them.
 */
using System.Text;
using System.Text.Json;
using Tidehall.Platform;
using Tidehall.Platform.Services;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class CloudSaveTests
{
    private static string CloudFolder(TestGame t) => t.Platform.LocalServices.CloudFolder;

    /// <summary>
    /// The coin balance of 777 is a marker that the load test looks for afterwards. The count goes
    /// in at the index of the level, so Record(5, 4, 3) means a best level of 5 with three cars of
    /// level 4.
    /// </summary>
    private static string Record(int fishLevel, int level, int count)
    {
        var r = new JsonDataClass { fishLevel = fishLevel, fishcountLimit = 10, fishCoin = 777 };
        r.FishLevelCount_List[level] = count;
        return r.ToJson();
    }

    /// <summary>Writes a slot version as another machine (or a sync tool's conflict copy) would have.</summary>
    private static void PutSlot(TestGame t, string stem, string record, double playedSeconds, string? description = null)
    {
        // Does nothing when the folder exists, so a test can put several slots in a row, including
        // before the game has saved anything.
        Directory.CreateDirectory(CloudFolder(t));
        // A slot version is a pair of files sharing one stem, which is why the file counts in
        // these tests go up in twos.
        File.WriteAllText(Path.Combine(CloudFolder(t), stem + ".sav"), record);
        // Modified is the same in each slot written here, so it cannot be what decides between two
        // versions of a slot.
        File.WriteAllText(Path.Combine(CloudFolder(t), stem + ".json"), JsonSerializer.Serialize(new
        {
            Description = description ?? "Saved game at " + stem,
            PlayedSeconds = playedSeconds,
            Modified = "2026-12-18T08:49:05.0000000Z",
        }));
    }

    /// <summary>
    /// The selection screen is a component on the same object as Leaderboard_Menu, so it is fetched
    /// from there.
    /// </summary>
    private static SavedGame_Menu Screen(TestGame t) => t.Game.UI_Control.Leaderboard_Menu.gameObject.GetComponent<SavedGame_Menu>()!;

    /// <summary>
    /// Hidden rows stay in the screen's list, so they are filtered out; index 0 is then the first
    /// row the player sees.
    /// </summary>
    private static List<ServiceRow> Rows(TestGame t) => Screen(t).Rows.Where(r => r.gameObject.activeSelf).ToList();

    /// <summary>
    /// The space after the name keeps "drop" from matching "drop.sync-conflict-...". The title test
    /// works because the default description from PutSlot ends with the stem. Single throws if no
    /// row or more than one row matches.
    /// </summary>
    private static ServiceRow SlotRow(TestGame t, string slot) => Rows(t).Single(r => r.Detail.text.StartsWith(slot + " ") || r.Title.text.EndsWith(slot));

    /// <summary>
    /// A hidden notice gets its own value, so text left over from an earlier operation cannot pass
    /// for a visible result.
    /// </summary>
    private static string Notice(TestGame t) =>
        t.Game.Option_Menu.CloudInfoImg.gameObject.activeSelf ? t.Game.Option_Menu.CloudInfoText.text : "(hidden)";

    /// <summary>The saving or loading notice: shown, not a result, and no close button.</summary>
    private static void AssertRunning(TestGame t)
    {
        // Ruling out the three other values shows that a progress text is up without tying the
        // test to its wording.
        Assert.DoesNotContain(Notice(t), new[] { "(hidden)", Option_Menu.ErrorText, Option_Menu.CompletedText });
        Assert.False(t.Game.Option_Menu.CloudInfoCloseBtn.gameObject.activeSelf);
    }

    [Fact]
    public void Saving_into_a_new_slot_names_it_after_the_local_time_and_writes_the_record_bytes()
    {
        using var t = TestGame.Launch();
        // The slot name is this time written as yyMMdd_HHmmss, so 08:49:05 on 18 December 2026
        // gives 261218_084905. The clock stands still from here, yet the 90 stepped seconds below
        // must still count as played time.
        t.Platform.Clock = new FixedClock(new DateTime(2026, 12, 18, 8, 49, 5));
        t.Step(90);
        t.Game.Option_Menu.SaveToCloud();
        Assert.True(Screen(t).ActiveStateGet());
        Assert.Equal(Option_Menu.SaveTitle, Screen(t).TitleText.text);
        AssertRunning(t);
        // When saving, the row for a new slot comes first, which is what the tap on index 0
        // depends on.
        Assert.Equal(SavedGame_Menu.NewSlotText, Rows(t)[0].Title.text);

        UiProbe.Tap(t, Rows(t)[0].gameObject);
        Assert.False(Screen(t).ActiveStateGet());
        Assert.Equal("Completed", Notice(t));
        Assert.True(t.Game.Option_Menu.CloudInfoCloseBtn.gameObject.activeSelf);
        var bytes = File.ReadAllBytes(Path.Combine(CloudFolder(t), "261218_084905.sav"));
        // GetBytes adds no byte order mark, so this also fails if the file starts with one.
        Assert.Equal(Encoding.UTF8.GetBytes(t.StoredRecord!), bytes);
        // Reading back through the service checks that the metadata file can be parsed, not just
        // that it exists.
        var slot = t.Platform.LocalServices.SavedGame is FolderSavedGames f ? f.List().Single() : null;
        Assert.Equal("261218_084905", slot!.Filename);
        Assert.StartsWith("Saved game at ", slot.Description);
        Assert.InRange(slot.TotalTimePlayed.TotalSeconds, 89, 91);
        // The default folder is a sibling of the data folder, not a child of it.
        Assert.Equal(CloudFolder(t), Path.Combine(Path.GetDirectoryName(t.DataFolder)!, "cloud"));
    }

    [Fact]
    public void Saving_into_an_existing_slot_keeps_its_name_and_replaces_bytes_and_metadata()
    {
        using var t = TestGame.Launch();
        // This slot has a higher level and far more played time than the running game, so the test
        // shows that neither protects a slot the player chose to overwrite.
        PutSlot(t, "251101_070000", Record(50, 40, 3), 99999, "old");
        Data.fishLevel = 7;
        t.Game.Option_Menu.SaveToCloud();
        UiProbe.Tap(t, SlotRow(t, "251101_070000").gameObject);
        Assert.Equal("Completed", Notice(t));
        var files = Directory.GetFiles(CloudFolder(t)).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "251101_070000.json", "251101_070000.sav" }, files);
        Assert.Equal(7, JsonDataClass.FromJson(File.ReadAllText(Path.Combine(CloudFolder(t), "251101_070000.sav"))).fishLevel);
        Assert.DoesNotContain("old", File.ReadAllText(Path.Combine(CloudFolder(t), "251101_070000.json")));
    }

    [Fact]
    public void Loading_a_slot_with_a_lower_record_replaces_the_running_game_and_stores_it()
    {
        using var t = TestGame.Launch();
        // The running game is ahead of the slot, 30 against 5, so a load that merged the two or
        // kept the better record would fail here.
        Data.fishLevel = 30;
        PutSlot(t, "slot_a", Record(5, 4, 3), 10);
        t.Game.Option_Menu.LoadFromCloud();
        Assert.Equal(Option_Menu.LoadTitle, Screen(t).TitleText.text);
        AssertRunning(t);
        // An empty slot has nothing to load, so the row for a new one is offered only when saving.
        Assert.DoesNotContain(Rows(t), r => r.Title.text == SavedGame_Menu.NewSlotText);
        Assert.True(SlotRow(t, "slot_a").DeleteBtn.gameObject.activeSelf);

        UiProbe.Tap(t, SlotRow(t, "slot_a").gameObject);
        Assert.Equal("Completed", Notice(t));
        Assert.Equal(5, Data.fishLevel);
        Assert.Equal(777, Data.fishCoin);
        // The three level 4 cars of the record must be on the track, which shows that the scene
        // was rebuilt and not only the numbers in Data.
        Assert.Equal(new[] { 4, 4, 4 }, t.ShownCars().Select(c => c.fishLevel));
        // The loaded record must reach local storage too, or it would be lost when the game
        // closes.
        Assert.Equal(5, JsonDataClass.FromJson(t.StoredRecord!).fishLevel);
    }

    [Fact]
    public void Closing_the_selection_screen_gives_Error_and_the_back_key_waits_for_it()
    {
        using var t = TestGame.Launch();
        var options = t.Game.Option_Menu;
        // With the options panel open, the back key would have something to close; both it and the
        // screen must stay.
        options.Panel.SetActive(true);
        options.LoadFromCloud();
        t.Platform.PressKey(Key.Escape);
        // One frame lets the game handle the key press before the state is checked.
        t.Step(TestGame.Frame);
        Assert.True(Screen(t).ActiveStateGet());
        Assert.True(options.ActiveStateGet());
        // Leaving without a choice ends the pending load as an error, and that notice stays until
        // its own button is tapped.
        UiProbe.Tap(t, Screen(t).Panel.Find("Window")!.Find("Close Button")!);
        Assert.Equal("Error", Notice(t));
        UiProbe.Tap(t, options.CloudInfoCloseBtn.gameObject);
        Assert.Equal("(hidden)", Notice(t));
    }

    /// <summary>
    /// The cases are text that is not JSON, a wrong value type, JSON cut off midway and an empty
    /// file. Each must be detected before any game state is touched.
    /// </summary>
    [Theory]
    [InlineData("not a record")]
    [InlineData("{\"fishLevel\":\"high\"}")]
    [InlineData("{\"FishLevelCount_List\":[1,2,3")]
    [InlineData("")]
    public void A_slot_damaged_on_disk_ends_the_load_with_Error_and_leaves_game_and_local_file_alone(string bytes)
    {
        using var t = TestGame.Launch();
        Data.fishLevel = 12;
        // Saving first puts level 12 on disk, so the byte comparison at the end has a settled file
        // to compare with.
        t.Data.DataSave();
        var local = File.ReadAllBytes(t.SettingsFile);
        var cars = t.ShownCars().Select(c => c.fishLevel).ToList();
        PutSlot(t, "broken", bytes, 500);
        t.Game.Option_Menu.LoadFromCloud();
        UiProbe.Tap(t, SlotRow(t, "broken").gameObject);
        Assert.Equal("Error", Notice(t));
        Assert.Equal(12, Data.fishLevel);
        Assert.Equal(cars, t.ShownCars().Select(c => c.fishLevel));
        Assert.Equal(local, File.ReadAllBytes(t.SettingsFile));
    }

    /// <summary>
    /// The slot itself has 3600 seconds and level 9. A copy with 7200 seconds wins and gives level
    /// 20, while one with 60 seconds loses although the time in its name is later.
    /// </summary>
    [Theory]
    [InlineData("slot_b.sync-conflict-20261218-090000-ABCDEFG", 7200, 20)]
    [InlineData("slot_b (conflicted copy 2026-12-18)", 7200, 20)]
    [InlineData("slot_b.sync-conflict-20261218-230000-ABCDEFG", 60, 9)]
    public void A_conflict_copy_wins_the_load_only_with_more_played_time(string copy, double copyPlayed, int expectedLevel)
    {
        using var t = TestGame.Launch();
        // The slot was saved at 23:00 with one hour played; the copy beside it has its own played time.
        PutSlot(t, "slot_b", Record(9, 2, 2), 3600);
        PutSlot(t, copy, Record(20, 3, 2), copyPlayed);
        t.Game.Option_Menu.LoadFromCloud();
        // Both versions fold into one row, so the player never has to pick between copies.
        Assert.Single(Rows(t));
        UiProbe.Tap(t, SlotRow(t, "slot_b").gameObject);
        Assert.Equal("Completed", Notice(t));
        Assert.Equal(expectedLevel, Data.fishLevel);
        // Loading also settles the conflict: one pair of files under the plain name remains,
        // whichever version won.
        Assert.Equal(new[] { "slot_b.json", "slot_b.sav" }, Directory.GetFiles(CloudFolder(t)).Select(Path.GetFileName).Order().ToArray());
    }

    [Fact]
    public void Deleting_a_slot_on_the_screen_removes_its_files_and_its_row()
    {
        using var t = TestGame.Launch();
        PutSlot(t, "keep", Record(1, 0, 1), 1);
        PutSlot(t, "drop", Record(1, 0, 1), 1);
        // The conflict copy belongs to the slot "drop", so deleting that slot has to remove four
        // files and leave the two of "keep".
        PutSlot(t, "drop.sync-conflict-20261218-090000-ABCDEFG", Record(1, 0, 1), 2);
        t.Game.Option_Menu.SaveToCloud();
        // The button is held in a variable because the first press replaces the row's detail text,
        // which SlotRow searches by.
        var delete = SlotRow(t, "drop").DeleteBtn.gameObject;
        UiProbe.Tap(t, delete);
        // The first press asks; the slot is still there.
        Assert.Equal(6, Directory.GetFiles(CloudFolder(t)).Length);
        Assert.Contains(Rows(t), r => r.Detail.text == SavedGame_Menu.DeleteAskText);
        UiProbe.Tap(t, delete);
        Assert.True(Screen(t).ActiveStateGet());
        Assert.Equal(new[] { "keep.json", "keep.sav" }, Directory.GetFiles(CloudFolder(t)).Select(Path.GetFileName).Order().ToArray());
        Assert.DoesNotContain(Rows(t), r => r.Detail.text.StartsWith("drop"));
    }

    [Fact]
    public void With_the_services_off_the_cloud_buttons_do_nothing_at_all()
    {
        // The game is started by hand so that the setting is already in place when Start runs.
        using var t = TestGame.Launch(start: false);
        t.Platform.Settings.SetInt(LocalGameServices.EnabledKey, 0);
        t.Game.Start();
        // Counting sounds before the calls catches even a button click that leads nowhere.
        int sounds = t.Sounds.Count();
        t.Game.Option_Menu.SaveToCloud();
        t.Game.Option_Menu.LoadFromCloud();
        Assert.Equal(sounds, t.Sounds.Count());
        Assert.Equal("(hidden)", Notice(t));
        Assert.False(Screen(t).ActiveStateGet());
        Assert.False(Directory.Exists(CloudFolder(t)));
    }

    [Fact]
    public void A_cloud_folder_setting_moves_the_slots()
    {
        using var t = TestGame.Launch();
        var synced = Path.Combine(t.Root, "Sync", "Tidehall");
        // The setting changes after launch, so the folder has to be looked up when saving and not
        // remembered from the start. Nothing in the test creates the folder; the save must do it.
        t.Platform.Settings.SetString(LocalGameServices.CloudFolderKey, synced);
        t.Game.Option_Menu.SaveToCloud();
        UiProbe.Tap(t, Rows(t)[0].gameObject);
        Assert.Equal("Completed", Notice(t));
        Assert.Equal(2, Directory.GetFiles(synced).Length);
    }

    [Fact]
    public void Played_time_counts_running_unpaused_time_over_launches_not_the_time_of_day()
    {
        using var t = TestGame.Launch();
        t.Step(30);
        t.Game.Scene.Pause(true);
        t.Step(500);
        t.Game.Scene.Pause(false);
        t.Step(15);
        // Quitting comes before the file is read. The total is 30 + 15 = 45 seconds, with the 500
        // paused seconds left out.
        t.Quit();
        Assert.Equal(45, new StoredSettings(t.SettingsFile).GetInt(Data.PlayedTimeKey));
        using var again = t.Relaunch();
        // Moving the clock to another day must add nothing: the expected total is 45 + 20 = 65
        // seconds, give or take one.
        again.Platform.Clock = new FixedClock(new DateTime(2026, 12, 19, 9, 0, 0));
        again.Step(20);
        Assert.InRange(again.Data.PlayedTimeGet().TotalSeconds, 64, 66);
        again.Game.Option_Menu.SaveToCloud();
        UiProbe.Tap(again, Rows(again)[0].gameObject);
        var slot = ((FolderSavedGames)again.Platform.LocalServices.SavedGame).List().Single();
        Assert.InRange(slot.TotalTimePlayed.TotalSeconds, 64, 66);
    }
}
