using System.Text;
using System.Text.Json;
using Tidehall.Platform;
using Tidehall.Platform.Services;
using Tidehall.Services;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

/// <summary>
/// What the game makes of damaged services files and saved-game slots, as an outsider (a hand, a
/// sync tool) could leave them: a clear result every time, never an exception, never a wait, and
/// nothing else in the folders touched.
/// </summary>
public class DamagedKeptFilesTests
{
    /// <summary>How long anything here may take before it counts as hanging (a hang, not a speed, is what it catches).</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(20);

    private const int Level = 12;

    private static string Record(int level) => new JsonDataClass { fishLevel = level, fishcountLimit = 10, fishCoin = 500 }.ToJson();

    /// <summary>A data folder and a cloud folder of sound files: a record, a player, a board holding this level, and two slots.</summary>
    private sealed class Folders
    {
        public Folders()
        {
            Root = TestGame.NewRoot();
            Data = Path.Combine(Root, "Tidehall", "data");
            Cloud = Path.Combine(Root, "Tidehall", "cloud");
            Directory.CreateDirectory(Data);
            Directory.CreateDirectory(Cloud);
            Directory.CreateDirectory(Path.Combine(Root, "Tidehall", "Velbrook"));
            var settings = new StoredSettings(Path.Combine(Data, "settings.json"));
            settings.SetString(Tidehall.State.Data.RecordKey, Record(Level));
            settings.Flush();
            File.WriteAllText(Path.Combine(Data, LocalGameServices.ProfileFile), "{\"Name\":\"Ann\"}");
            File.WriteAllText(Path.Combine(Data, LocalGameServices.LeaderboardFile),
                "{\"fish_level\":[{\"Score\":" + Level + ",\"Player\":\"Ann\",\"Date\":\"2026-12-01T10:00:00\"}]}");
            File.WriteAllText(Path.Combine(Data, LocalGameServices.AchievementFile), "{}");
            PutSlot(Cloud, "s", Record(30), 100);
            PutSlot(Cloud, "t", Record(31), 50);
            Victim = Path.Combine(Root, "victim.txt");
            File.WriteAllText(Victim, "the player's own file");
        }

        public string Root { get; }
        public string Data { get; }
        public string Cloud { get; }
        public string Victim { get; }
    }

    private static void PutSlot(string cloud, string stem, string record, double played)
    {
        File.WriteAllText(Path.Combine(cloud, stem + ".sav"), record);
        File.WriteAllText(Path.Combine(cloud, stem + ".json"), JsonSerializer.Serialize(new
        {
            Description = "Saved game " + stem, PlayedSeconds = played, Modified = "2026-12-18T08:49:05.0000000Z",
        }));
    }

    /// <summary>Every name under the root with what it is: a file's bytes, a link's target, a pipe, a folder.</summary>
    private static Dictionary<string, string> Snapshot(string root)
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            var rel = Path.GetRelativePath(root, path);
            var info = new FileInfo(path);
            if (info.LinkTarget != null) all[rel] = "link to " + info.LinkTarget;
            else if (Directory.Exists(path)) all[rel] = "folder";
            else if (KeptFile.NotAFile(path) is { } what) all[rel] = what;
            else all[rel] = Convert.ToBase64String(File.ReadAllBytes(path));
        }
        return all;
    }

    /// <summary>The names that differ between two snapshots.</summary>
    private static List<string> Changed(Dictionary<string, string> before, Dictionary<string, string> after) =>
        before.Keys.Union(after.Keys)
            .Where(k => !before.TryGetValue(k, out var b) || !after.TryGetValue(k, out var a) || a != b)
            .Order(StringComparer.Ordinal).ToList();

    private static void MakePipe(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        mk.WaitForExit();
    }

    private static readonly byte[] Garbage = new Random(2027).GetBytesOf(200);

    /// <summary>The damage one row puts in place of <paramref name="path"/>; <paramref name="shape"/> the file's own null, wrong type and huge forms.</summary>
    private static void Damage(string path, string kind, Func<string, string> shape, Folders f)
    {
        if (KeptFile.Exists(path) && !Directory.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case "a null value": case "a wrong type": case "a null in a list": case "huge numbers":
                File.WriteAllText(path, shape(kind));
                break;
            case "garbage": File.WriteAllBytes(path, Garbage); break;
            case "a named pipe": MakePipe(path); break;
            case "a folder": Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "x"); break;
            case "a link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "over-size": File.WriteAllText(path, "{\"a\":\"" + new string('x', 1 << 20) + "\"}"); break;
            case "a byte-order mark": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(shape("sound"))]); break;
            case "a link planted as a temporary name":
                File.WriteAllText(path, shape("sound"));
                File.CreateSymbolicLink(path + ".tmp", f.Victim);
                File.CreateSymbolicLink(path + "." + Environment.ProcessId + ".0123456789abcdef0123456789abcdef.tmp", f.Victim);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    public static readonly string[] Classes =
    {
        "a null value", "a wrong type", "a null in a list", "garbage", "huge numbers", "a named pipe", "a folder",
        "a link to a device", "over-size", "a byte-order mark", "a link planted as a temporary name",
    };

    private static bool Sound(string kind) => kind is "a byte-order mark" or "a link planted as a temporary name";

    private static string ServicesShape(string file, string kind) => (file, kind) switch
    {
        (LocalGameServices.ProfileFile, "a null value") => "{\"Name\":null}",
        (LocalGameServices.ProfileFile, "a wrong type") => "{\"Name\":5}",
        (LocalGameServices.ProfileFile, "a null in a list") => "[null]",
        (LocalGameServices.ProfileFile, "huge numbers") => "{\"Name\":1e400}",
        (LocalGameServices.ProfileFile, _) => "{\"Name\":\"Ann\"}",
        (LocalGameServices.LeaderboardFile, "a null value") => "{\"fish_level\":null}",
        (LocalGameServices.LeaderboardFile, "a wrong type") => "{\"fish_level\":[{\"Score\":\"high\",\"Player\":\"Ann\"}]}",
        (LocalGameServices.LeaderboardFile, "a null in a list") => "{\"fish_level\":[null]}",
        (LocalGameServices.LeaderboardFile, "huge numbers") => "{\"fish_level\":[{\"Score\":9223372036854775807,\"Player\":\"Ann\",\"Date\":\"2026-12-01T10:00:00\"}]}",
        (LocalGameServices.LeaderboardFile, _) => "{\"fish_level\":[{\"Score\":" + Level + ",\"Player\":\"Ann\",\"Date\":\"2026-12-01T10:00:00\"}]}",
        (LocalGameServices.AchievementFile, "a null value") => "{\"a\":null}",
        (LocalGameServices.AchievementFile, "a wrong type") => "{\"a\":true}",
        (LocalGameServices.AchievementFile, "a null in a list") => "[null]",
        (LocalGameServices.AchievementFile, "huge numbers") => "{\"a\":\"99999-01-01T00:00:00\"}",
        _ => "{}",
    };

    public static TheoryData<string, string> ServicesRows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var file in new[] { LocalGameServices.ProfileFile, LocalGameServices.LeaderboardFile, LocalGameServices.AchievementFile })
            foreach (var kind in Classes) rows.Add(file, kind);
        return rows;
    }

    [SkippableTheory]
    [MemberData(nameof(ServicesRows))]
    public void A_damaged_services_file_is_set_aside_and_the_services_go_on_with_a_fresh_one(string file, string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "uses Linux special files");
        var f = new Folders();
        var path = Path.Combine(f.Data, file);
        Damage(path, kind, k => ServicesShape(file, k), f);
        var before = Snapshot(f.Root);

        TestGame? t = null;
        Assert.True(RecordSoundnessTests.Within(HangLimit, () =>
        {
            t = TestGame.Launch(root: f.Root);
            t.Game.UI_Control.PlayGameLeaderBoardShow_OnClick();
            t.Game.UI_Control.PlayGameAchievementShow_OnClick();
        }), $"{file} as {kind}: start-up, the trophy or the star hung");
        using var game = t!;

        var services = game.Platform.LocalServices;
        Assert.True(services.IsAuthenticated, $"{file} as {kind}: the services are off");
        Assert.True(game.Game.UI_Control.Leaderboard_Menu.ActiveStateGet());
        Assert.Equal(Level, Data.fishLevel);
        Assert.Contains(services.LeaderboardEntries(GPGSIds.leaderboard_fish_level), e => e.Score == Level);
        var changed = Changed(before, Snapshot(f.Root));
        var aside = changed.Where(c => c.Contains(".damaged-")).ToList();
        if (Sound(kind))
        {
            Assert.Empty(aside);
            Assert.Empty(game.Platform.RecordedLog.Lines);
            if (file == LocalGameServices.ProfileFile) Assert.Equal("Ann", services.PlayerName);
            Assert.Equal("the player's own file", File.ReadAllText(f.Victim));
            // Only the stale temporary name of a write that never finished may go; the file itself may be rewritten.
            Assert.All(changed, c => Assert.True(c.StartsWith(Path.Combine("Tidehall", "data", file)), $"{file} as {kind}: {c} changed"));
            if (kind == "a link planted as a temporary name") Assert.True(KeptFile.IsLink(path + ".tmp"), "a link of a name the game never writes was removed");
            return;
        }
        // The damaged file itself is kept beside, under the time; the services started a fresh one.
        var kept = Assert.Single(aside, c => !c.Contains(Path.DirectorySeparatorChar + "inside") && Path.GetDirectoryName(c) == Path.Combine("Tidehall", "data"));
        Assert.StartsWith(file + ".damaged-", Path.GetFileName(kept));
        Assert.Equal(before[Path.Combine("Tidehall", "data", file)], Snapshot(f.Root)[kept]);
        Assert.Single(game.Platform.RecordedLog.Lines, l => l.Contains(path) && l.Contains("damaged"));
        // A fresh player is named after the system user: the trophy adds that name's entry to the board, beside Ann's.
        var board = Path.Combine("Tidehall", "data", LocalGameServices.LeaderboardFile);
        Assert.All(changed, c => Assert.True(
            c == Path.Combine("Tidehall", "data", file) || c.StartsWith(Path.Combine("Tidehall", "data", file) + Path.DirectorySeparatorChar)
            || c.StartsWith(kept, StringComparison.Ordinal) || c == board && file == LocalGameServices.ProfileFile,
            $"{file} as {kind}: {c} changed"));
        if (file == LocalGameServices.ProfileFile)
            Assert.Contains(services.LeaderboardEntries(GPGSIds.leaderboard_fish_level), e => e.Player == "Ann" && e.Score == Level);
    }

    private static string SlotShape(string ext, string kind) => (ext, kind) switch
    {
        (".sav", "a null value") => "{\"fishLevel\":null}",
        (".sav", "a wrong type") => "{\"fishLevel\":\"high\"}",
        (".sav", "a null in a list") => "{\"FishLevelCount_List\":[null,1]}",
        (".sav", "huge numbers") => "{\"fishCoin\":1e400,\"fishLevel\":99999999999}",
        (".sav", _) => Record(30),
        (".json", "a null value") => "{\"Description\":null,\"PlayedSeconds\":null}",
        (".json", "a wrong type") => "{\"Description\":5,\"PlayedSeconds\":\"long\"}",
        (".json", "a null in a list") => "[null]",
        (".json", "huge numbers") => "{\"Description\":\"x\",\"PlayedSeconds\":9.3e11}",
        _ => "{\"Description\":\"Saved game s\",\"PlayedSeconds\":100,\"Modified\":\"2026-12-18T08:49:05.0000000Z\"}",
    };

    public static TheoryData<string, string> SlotRows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var ext in new[] { ".sav", ".json" })
            foreach (var kind in Classes) rows.Add(ext, kind);
        rows.Add(".sav", "a link to a sound record");
        rows.Add(".json", "a negative played time");
        return rows;
    }

    private static SavedGame_Menu Screen(TestGame t) => t.Game.UI_Control.Leaderboard_Menu.gameObject.GetComponent<SavedGame_Menu>()!;

    private static string Notice(TestGame t) =>
        t.Game.Option_Menu.CloudInfoImg.gameObject.activeSelf ? t.Game.Option_Menu.CloudInfoText.text : "(hidden)";

    /// <summary>A cloud load of the slot as the player makes it: the load button, the slot's row on the selection screen.</summary>
    private static string CloudLoad(TestGame t, string slot)
    {
        t.Game.Option_Menu.LoadFromCloud();
        Screen(t).SlotBtn_OnClick(new SavedGameMetadata(slot, "", TimeSpan.Zero, DateTime.MinValue));
        return Notice(t);
    }

    private static string CloudSave(TestGame t, string slot)
    {
        t.Game.Option_Menu.SaveToCloud();
        Screen(t).SlotBtn_OnClick(new SavedGameMetadata(slot, "", TimeSpan.Zero, DateTime.MinValue));
        return Notice(t);
    }

    [SkippableTheory]
    [MemberData(nameof(SlotRows))]
    public void A_damaged_slot_loads_and_saves_with_Error_and_every_file_stays(string ext, string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "uses Linux special files");
        var f = new Folders();
        var path = Path.Combine(f.Cloud, "s" + ext);
        switch (kind)
        {
            case "a link to a sound record":
                File.Delete(path);
                File.WriteAllText(f.Victim, Record(40));
                File.CreateSymbolicLink(path, f.Victim);
                break;
            case "a negative played time":
                File.WriteAllText(path, "{\"Description\":\"x\",\"PlayedSeconds\":-5}");
                break;
            default:
                Damage(path, kind, k => SlotShape(ext, k), f);
                break;
        }
        var victim = File.ReadAllText(f.Victim);
        var before = Snapshot(f.Root);

        TestGame? t = null;
        string load = "", save = "", other = "";
        Assert.True(RecordSoundnessTests.Within(HangLimit, () =>
        {
            t = TestGame.Launch(root: f.Root);
            load = CloudLoad(t, "s");
            save = CloudSave(t, "s");
            // The slot list and another slot are not held up by the damaged one.
            other = CloudLoad(t, "t");
        }), $"s{ext} as {kind}: the slot list, cloud save or load hung");
        using var game = t!;
        Assert.Equal(Option_Menu.CompletedText, other);
        Assert.Equal(31, Data.fishLevel);
        Assert.Equal(victim, File.ReadAllText(f.Victim));

        var changed = Changed(before, Snapshot(f.Root));
        var settings = Path.Combine("Tidehall", "data", "settings.json");
        if (Sound(kind))
        {
            Assert.Equal(Option_Menu.CompletedText, load);
            Assert.Equal(Option_Menu.CompletedText, save);
            Assert.All(changed, c => Assert.True(c == settings || c.StartsWith(Path.Combine("Tidehall", "cloud", "s."), StringComparison.Ordinal),
                $"s{ext} as {kind}: {c} changed"));
            Assert.False(KeptFile.IsLink(path), "the slot was written through a link");
            return;
        }
        Assert.Equal(Option_Menu.ErrorText, load);
        Assert.Equal(Option_Menu.ErrorText, save);
        Assert.Contains(game.Platform.RecordedLog.Lines, l => l.Contains("saved games") && l.Contains(" s"));
        // The loads and saves that succeeded stored the local record; nothing of the slot changed.
        Assert.Equal(new[] { settings }, changed);
    }

    [Fact]
    public void A_damaged_longer_copy_loses_to_a_sound_shorter_one_and_nothing_is_deleted()
    {
        var f = new Folders();
        var copy = Path.Combine(f.Cloud, "s.sync-conflict-20261218-090000-ABCDEFG");
        File.WriteAllBytes(copy + ".sav", Garbage);
        File.WriteAllText(copy + ".json", "{\"Description\":\"x\",\"PlayedSeconds\":200}");
        var before = Snapshot(f.Root);
        using var t = TestGame.Launch(root: f.Root);

        Assert.Equal(Option_Menu.CompletedText, CloudLoad(t, "s"));
        Assert.Equal(30, Data.fishLevel);
        Assert.Equal(new[] { Path.Combine("Tidehall", "data", "settings.json") }, Changed(before, Snapshot(f.Root)));
        Assert.Contains(t.Platform.RecordedLog.Lines, l => l.Contains("s.sync-conflict-20261218-090000-ABCDEFG.sav"));
    }

    [Fact]
    public void A_slots_own_damaged_record_claiming_longer_loses_to_a_sound_copy_which_takes_its_place()
    {
        var f = new Folders();
        File.WriteAllText(Path.Combine(f.Cloud, "s.sav"), "{\"fishLevel\":\"high\"}");
        File.WriteAllText(Path.Combine(f.Cloud, "s.json"), "{\"Description\":\"x\",\"PlayedSeconds\":9000}");
        PutSlot(f.Cloud, "s (conflicted copy 2026-12-18)", Record(25), 80);
        using var t = TestGame.Launch(root: f.Root);

        Assert.Equal(Option_Menu.CompletedText, CloudLoad(t, "s"));
        Assert.Equal(25, Data.fishLevel);
        Assert.Equal(Record(25), File.ReadAllText(Path.Combine(f.Cloud, "s.sav")));
        Assert.Equal(80, JsonDocument.Parse(File.ReadAllText(Path.Combine(f.Cloud, "s.json"))).RootElement.GetProperty("PlayedSeconds").GetDouble());
        Assert.Equal(new[] { "s.json", "s.sav", "t.json", "t.sav" }, Directory.GetFiles(f.Cloud).Select(Path.GetFileName).Order().ToArray());
    }

    [Fact]
    public void With_no_sound_version_the_load_is_Error_and_every_version_stays()
    {
        var f = new Folders();
        File.WriteAllText(Path.Combine(f.Cloud, "s.sav"), "");
        File.CreateSymbolicLink(Path.Combine(f.Cloud, "s.sync-conflict-1.sav"), Path.Combine(f.Cloud, "t.sav"));
        File.WriteAllText(Path.Combine(f.Cloud, "s.sync-conflict-1.json"), "{\"PlayedSeconds\":5000}");
        File.WriteAllText(Path.Combine(f.Cloud, "s.sync-conflict-2.sav"), Record(20));
        File.WriteAllText(Path.Combine(f.Cloud, "s.sync-conflict-2.json"), "{\"PlayedSeconds\":1e300}");
        var before = Snapshot(f.Root);
        using var t = TestGame.Launch(root: f.Root);

        Assert.Equal(Option_Menu.ErrorText, CloudLoad(t, "s"));
        Assert.Equal(Level, Data.fishLevel);
        Assert.Empty(Changed(before, Snapshot(f.Root)));
    }

    [Fact]
    public void A_loaded_save_brings_its_played_time_to_the_second_machine()
    {
        var root = TestGame.NewRoot();
        var cloud = Path.Combine(root, "Sync");
        var first = Path.Combine(root, "first");
        var second = Path.Combine(root, "second");
        foreach (var machine in new[] { first, second })
        {
            var settings = new StoredSettings(Path.Combine(machine, "Tidehall", "data", "settings.json"));
            settings.SetString(LocalGameServices.CloudFolderKey, cloud);
            if (machine == first) settings.SetInt(Data.PlayedTimeKey, 360_000);
            else settings.SetInt(Data.PlayedTimeKey, 30);
            settings.Flush();
        }
        using (var a = TestGame.Launch(root: first))
        {
            Assert.Equal(Option_Menu.CompletedText, CloudSave(a, "s"));
            a.Quit();
        }
        using var b = TestGame.Launch(root: second);
        Assert.Equal(Option_Menu.CompletedText, CloudLoad(b, "s"));
        b.Step(60);
        Assert.Equal(Option_Menu.CompletedText, CloudSave(b, "s"));
        var slot = ((FolderSavedGames)b.Platform.LocalServices.SavedGame).List().Single();
        Assert.InRange(slot.TotalTimePlayed.TotalSeconds, 360_059, 360_061);
        b.Quit();
        Assert.InRange(new StoredSettings(b.SettingsFile).GetInt(Data.PlayedTimeKey), 360_059, 360_061);

        // A slot played less than this machine keeps this machine's time.
        using var c = b.Relaunch();
        var played = c.Data.PlayedTimeGet();
        PutSlot(cloud, "short", Record(3), 10);
        Assert.Equal(Option_Menu.CompletedText, CloudLoad(c, "short"));
        Assert.Equal(played, c.Data.PlayedTimeGet());
    }

    [Fact]
    public void A_cloud_folder_that_is_the_data_folder_or_not_a_full_path_is_refused_with_Error()
    {
        var f = new Folders();
        using var t = TestGame.Launch(root: f.Root);
        var before = Snapshot(f.Root);
        foreach (var set in new[] { f.Data, f.Data + "/", "relative/slots" })
        {
            t.Platform.Settings.SetString(LocalGameServices.CloudFolderKey, set);
            Assert.Equal(Option_Menu.ErrorText, CloudSave(t, "settings"));
        }
        // Only the local saves the cloud save makes first.
        Assert.All(Changed(before, Snapshot(f.Root)), c => Assert.Equal(Path.Combine("Tidehall", "data", "settings.json"), c));
        Assert.False(File.Exists(Path.Combine(f.Data, "settings.sav")));
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "relative")));

        t.Platform.Settings.SetString(LocalGameServices.CloudFolderKey, "~/Sync/Tidehall");
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Sync", "Tidehall"),
            t.Platform.LocalServices.CloudFolder);
    }
}

internal static class RandomBytes
{
    public static byte[] GetBytesOf(this Random rnd, int n)
    {
        var b = new byte[n];
        rnd.NextBytes(b);
        return b;
    }
}
