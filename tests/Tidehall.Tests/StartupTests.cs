/*
 * Checks how the game starts from a stored settings file and how it saves while running. Each test
 * launches its own headless game in a temporary folder; whatever start-up has to find on disk is
 * written there before the game starts, either through Launch's record argument or directly
 * through StoredSettings. Outcomes are read from Data's static members, from the settings file
 * itself and from what the headless platform recorded.
 */
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Tests;

public class StartupTests
{
    /// <summary>
    /// The cases fail in different ways: text that does not parse, an array in place of an object,
    /// a word and a fraction given as field values, and a list of 90 entries, which is valid JSON
    /// but still has to be refused.
    /// </summary>
    public static TheoryData<string> UnreadableRecords => new()
    {
        "this is not JSON",
        "[1,2,3]",
        "{\"fishCoin\":\"lots\"}",
        "{\"fishcountLimit\":6.5}",
        "{\"FishLevelCount_List\":[" + string.Join(",", Enumerable.Repeat(0, 90)) + "]}",
    };

    [Theory]
    [MemberData(nameof(UnreadableRecords))]
    public void An_unreadable_record_stops_start_up_and_leaves_the_settings_file_as_it_was(string record)
    {
        // Launch writes the record but leaves Start to the assertion below, so the exception
        // surfaces there and the bytes can be read beforehand.
        using var t = TestGame.Launch(record: record, start: false);
        var before = File.ReadAllBytes(t.SettingsFile);

        var e = Assert.Throws<StartupFailedException>(() => t.Game.Start());

        Assert.Equal(t.SettingsFile, e.SettingsFile);
        Assert.Contains(t.SettingsFile, e.Message);
        Assert.False(Data.LoadedCheck);
        Assert.True(t.Platform.QuitRequested);
        // Quitting comes before the comparison, so a save made on the way out would also show up
        // as changed bytes.
        t.Quit();
        Assert.Equal(before, File.ReadAllBytes(t.SettingsFile));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_shown_on_the_hud_and_the_next_request_saves_again()
    {
        using var t = TestGame.Launch();
        // A folder where the save has to put its file stops the write whatever the user's rights.
        File.Delete(t.SettingsFile);
        Directory.CreateDirectory(t.SettingsFile);
        t.Data.DataSaveCheckAndCommand();

        var lines = t.Platform.RecordedLog.Lines;
        Assert.Single(lines);
        Assert.Contains(t.SettingsFile, lines[0]);
        Assert.False(Data.dataSaveCheck);
        Assert.NotNull(t.Data.SaveFailure);
        Assert.True(t.Game.Hud.SaveNotice.activeInHierarchy);
        Assert.StartsWith("Progress is not being saved: ", t.Game.Hud.SaveNoticeText.text);
        // GetFiles lists files and not folders, so the folder put in the way is not counted; only
        // a leftover written beside it under a longer name would be.
        Assert.Empty(Directory.GetFiles(t.DataFolder, "settings.json.*"));

        // With the folder gone the path is free again. The new balance of 4321 is set after the
        // failed save, so finding it in the record proves that the second request wrote.
        Directory.Delete(t.SettingsFile);
        Data.fishCoin = 4321;
        t.Data.DataSaveCheckAndCommand();
        Assert.Contains("\"fishCoin\":4321,", t.StoredRecord);
        Assert.Null(t.Data.SaveFailure);
        Assert.False(t.Game.Hud.SaveNotice.activeSelf);
    }

    [Fact]
    public void Music_starts_at_load_only_when_it_is_switched_on()
    {
        foreach (var (musicOn, starts) in new[] { (1, 1), (0, 0) })
        {
            // Each pass gets its own root, and the switch is flushed to disk before Launch so that
            // loading finds it.
            var root = TestGame.NewRoot();
            var folder = Path.Combine(root, "Tidehall", "data");
            Directory.CreateDirectory(folder);
            var settings = new StoredSettings(Path.Combine(folder, HeadlessPlatform.SettingsFileName));
            settings.SetInt(Data.MusicOnKey, musicOn);
            settings.Flush();
            using var t = TestGame.Launch(root: root);
            Assert.Equal(musicOn, Data.MusicOn);
            Assert.Equal(starts, t.Platform.RecordedAudio.StartsOf(t.Game.Sound_Control.Music_Audio));
        }
    }

    [Fact]
    public void Start_up_forms_the_storage_paths_beside_the_data_folder()
    {
        using var t = TestGame.Launch();
        var parent = Path.Combine(t.Root, "Tidehall");
        Assert.Equal(parent, Data.dataFile);
        Assert.Equal(Path.Combine(parent, "ScreenShot.png"), Data.screenShotFile);
        Assert.Equal(Path.Combine(parent, "Velbrook"), Data.saveImgFilePath);
        Assert.True(Directory.Exists(Data.saveImgFilePath));
    }
}
