/*
 * Puts a good, damaged or odd item where the game expects its settings file, lock file or data
 * folder, starts the program on it, and judges the exit code, the error lines and what is left on
 * disk. All but one of the tests go through ProgramRun.Run and are skipped when
 * DesktopGame.FindProgram finds no program. The save-limit test runs the game in-process through
 * TestGame instead. NewDataFolder gives a test its folder, and Settings and Counts build the file
 * text. The content must be written before the run, and read again after it to show that nothing
 * was changed.
 */
using System.Text;
using System.Text.Json;
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Tests.Desktop;

namespace Tidehall.Tests;

/// <summary>What start-up makes of a damaged or hand-edited settings file, through the real program.</summary>
public class DamagedSettingsTests
{
    /// <summary>
    /// Exit codes of the program. NoWindow is the passing result here: the start got through the
    /// settings and lock checks and ended only at opening a window.
    /// </summary>
    private const int NoWindow = 1, Unreadable = 2, AlreadyRunning = 3;

    /// <summary>
    /// The record is JSON text held as a string inside the outer JSON, so it is serialized once
    /// more here. A record {"fishLevel":-1} therefore arrives with its quotes escaped, and a bad
    /// value in it is found only when the inner text is parsed too.
    /// </summary>
    private static string Settings(string record) =>
        "{\"MusicOn\":1,\"Velbrook\":" + JsonSerializer.Serialize(record) + "}";

    /// <summary>
    /// Builds a JSON array such as [600,401]. That one adds up to 1001, just past the limit of
    /// 1000, while [500,500] just fits. [-5,10] has a harmless total of 5, so it is refused only if
    /// the entries are checked one by one.
    /// </summary>
    private static string Counts(params int[] counts) => "[" + string.Join(",", counts) + "]";

    /// <summary>Row: what the settings file holds, and the key the refusal must name (null: it must load).</summary>
    public static TheoryData<string, byte[], string?> Files => new()
    {
        { "bytes that are not UTF-8", [.. "{\"Velbrook\":\"{}\",\"Name\":\""u8, 0xC3, 0x28, 0xFF, .. "\"}"u8], "settings" },
        { "a lone surrogate escape", Encoding.UTF8.GetBytes("{\"Velbrook\":\"\\ud800\"}"), "settings" },
        { "box level above 88", Utf8(Settings("{\"eggToFishLevel_Up\":200}")), "eggToFishLevel_Up" },
        { "negative best level", Utf8(Settings("{\"fishLevel\":-1}")), "fishLevel" },
        { "a huge car count", Utf8(Settings("{\"FishLevelCount_List\":[2147483647]}")), "FishLevelCount_List" },
        { "more than 1000 cars", Utf8(Settings("{\"FishLevelCount_List\":" + Counts(600, 401) + "}")), "FishLevelCount_List" },
        { "a negative count", Utf8(Settings("{\"FishLevelCount_List\":" + Counts(-5, 10) + "}")), "FishLevelCount_List" },
        { "coin interval 0", Utf8(Settings("{\"fishCoinCreateTime\":0}")), "fishCoinCreateTime" },
        { "auto-merge interval 0", Utf8(Settings("{\"AutoCreateTime\":0}")), "AutoCreateTime" },
        { "negative box interval", Utf8(Settings("{\"eggTimeGap\":-1}")), "eggTimeGap" },
        { "capacity 0", Utf8(Settings("{\"fishcountLimit\":0}")), "fishcountLimit" },
        { "an interval past a float", Utf8(Settings("{\"eggTimeGap\":1e39}")), "eggTimeGap" },
        { "a negative balance", Utf8(Settings("{\"fishCoin\":-10}")), "fishCoin" },
        { "a switch that is a text", Utf8("{\"SoundOn\":\"on\"}"), "SoundOn" },
        { "a record that is a number", Utf8("{\"Velbrook\":5}"), "Velbrook" },
        { "a fraction where an integer goes", Utf8(Settings("{\"fishcountLimit\":6.5}")), "fishcountLimit" },
        { "zero fractions", Utf8(Settings("{\"fishcountLimit\":8.0,\"FishLevelCount_List\":[3.0,1]}")), null },
        { "inverted box range", Utf8(Settings("{\"eggToFishLevel_Down\":10}")), null },
        { "a record with every default", Utf8(Settings("{}")), null },
        { "an editor's byte-order mark", [0xEF, 0xBB, 0xBF, .. Utf8(Settings("{\"fishLevel\":3}"))], null },
        { "a thousand cars", Utf8(Settings("{\"FishLevelCount_List\":" + Counts(500, 500) + "}")), null },
        { "the best an upgrade buys", Utf8(Settings(
            "{\"fishLevel\":88,\"eggToFishLevel_Down\":71,\"eggToFishLevel_Up\":77,\"fishcountLimit\":35,\"eggcountLimit\":50," +
            "\"eggTimeGap\":1.0,\"fishCoinCreateTime\":2.0,\"AutoCreateTime\":10.0,\"OneAuto_Count\":99,\"fishCoin\":9223372036854775807}")), null },
    };

    /// <summary>
    /// Encoding.UTF8.GetBytes adds no byte-order mark, so the row that tests one has to put its
    /// three bytes in front itself.
    /// </summary>
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Covers both outcomes from one table: a null key means the file must load, any other key must
    /// appear in the refusal.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Files))]
    public void A_damaged_file_stops_the_start_with_one_line_and_is_left_as_it_was(string what, byte[] content, string? key)
    {
        Skip.If(DesktopGame.FindProgram(out var reason) == null, reason);
        var folder = NewDataFolder();
        var file = Path.Combine(folder, "settings.json");
        // Written as raw bytes, because a text write would replace the invalid UTF-8 sequences
        // before the program could meet them.
        File.WriteAllBytes(file, content);

        var run = ProgramRun.Run(folder);

        // Checked before the outcomes part, so a file that loads is held to the same rule as a
        // refused one: starting must not rewrite it.
        Assert.Equal(content, File.ReadAllBytes(file));
        if (key == null)
        {
            // Sound: it got past every check and stopped only for want of a display.
            Assert.True(run.ExitCode == NoWindow, $"{what}: exit {run.ExitCode}: {string.Join(" | ", run.ErrorLines)}");
            return;
        }
        // Assert.True with a message is used rather than Assert.Equal so that a failure shows the
        // row's name and what the program printed.
        Assert.True(run.ExitCode == Unreadable, $"{what}: exit {run.ExitCode}: {string.Join(" | ", run.ErrorLines)}");
        // Assert.Single fails on no line as well as on two, so a stack trace in place of the
        // one-line message does not pass.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("tidehall: ", line);
        Assert.Contains(file, line);
        Assert.Contains(key, line);
    }

    /// <summary>
    /// These names are also the case labels in the test's switch. A name added here without a case
    /// would start the program on an empty folder.
    /// </summary>
    public static TheoryData<string> Places => new() { "a folder", "a link to a device", "a named pipe", "an over-size file", "a link to nothing" };

    [SkippableTheory]
    [MemberData(nameof(Places))]
    public void Something_that_is_not_a_settings_file_is_refused_before_it_is_read(string what)
    {
        Skip.If(DesktopGame.FindProgram(out var reason) == null, reason);
        Skip.IfNot(OperatingSystem.IsLinux(), "uses Linux special files");
        var folder = NewDataFolder();
        var file = Path.Combine(folder, "settings.json");
        switch (what)
        {
            case "a folder": Directory.CreateDirectory(file); break;
            // Reading /dev/zero never reaches an end, so a program that read first and checked
            // afterwards would not finish.
            case "a link to a device": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "a link to nothing": File.CreateSymbolicLink(file, Path.Combine(folder, "gone.json")); break;
            case "a named pipe":
                // Opening a named pipe for reading normally blocks until a writer comes, and none
                // does here. The wait for mkfifo makes sure the pipe exists before the program
                // starts.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", new[] { file })) mk.WaitForExit();
                break;
            case "an over-size file":
                // The padding alone is MaxFileBytes one-byte spaces, so with the text around it
                // the file is over the limit whatever that limit is.
                File.WriteAllText(file, "{\"Velbrook\":\"{}\"," + new string(' ', StoredSettings.MaxFileBytes) + "}");
                break;
        }

        // The time limit turns a program that hangs on the device or the pipe into a failed test
        // instead of a stuck run.
        var run = ProgramRun.Run(folder, TimeSpan.FromSeconds(20));

        Assert.True(run.ExitCode == Unreadable, $"{what}: exit {run.ExitCode}: {string.Join(" | ", run.ErrorLines)}");
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(file, line);
        // LinkTarget looks at the link itself, so a link whose target is missing still counts as
        // present.
        Assert.True(Directory.Exists(file) || File.Exists(file) || new FileInfo(file).LinkTarget != null, "the file was removed");
    }

    public static TheoryData<string> LockPlaces => new() { "a link to the settings file", "a named pipe", "a folder", "a note of garbage" };

    /// <summary>
    /// Three of the places must be refused with the lock file named. The garbage note is the
    /// exception, and the start must succeed over it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(LockPlaces))]
    public void A_lock_file_that_is_not_a_file_is_a_clear_error_naming_it_and_nothing_is_touched(string what)
    {
        Skip.If(DesktopGame.FindProgram(out var reason) == null, reason);
        Skip.IfNot(OperatingSystem.IsLinux(), "uses Linux special files");
        var folder = NewDataFolder();
        var file = Path.Combine(folder, "settings.json");
        File.WriteAllText(file, Settings("{\"fishCoin\":777}"));
        // Taken before the run, to compare with the file afterwards.
        var settings = File.ReadAllBytes(file);
        var lockFile = Path.Combine(folder, DataFolderLock.FileName);
        switch (what)
        {
            // Writing a lock note through this link would overwrite the player's settings, which
            // the byte comparison after the run would show.
            case "a link to the settings file": File.CreateSymbolicLink(lockFile, file); break;
            case "a folder": Directory.CreateDirectory(lockFile); break;
            case "a note of garbage": File.WriteAllBytes(lockFile, [0xFF, 0x00, 0xC3, 0x28]); break;
            case "a named pipe":
                using (var mk = System.Diagnostics.Process.Start("mkfifo", new[] { lockFile })!) mk.WaitForExit();
                break;
        }

        var run = ProgramRun.Run(folder, TimeSpan.FromSeconds(20));

        Assert.Equal(settings, File.ReadAllBytes(file));
        if (what == "a note of garbage")
        {
            // Only a note of who held the folder: it is written anew and the game starts.
            Assert.True(run.ExitCode == NoWindow, $"{what}: exit {run.ExitCode}: {string.Join(" | ", run.ErrorLines)}");
            return;
        }
        // The code must be 2 and not 3: a lock that cannot be used is a different error from a
        // lock that another game holds, and the message must not mix them up either.
        Assert.True(run.ExitCode == Unreadable, $"{what}: exit {run.ExitCode}: {string.Join(" | ", run.ErrorLines)}");
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(lockFile, line);
        Assert.DoesNotContain("already running", line);
        Assert.True(KeptFile.Exists(lockFile), "the lock file was removed");
    }

    [SkippableFact]
    public void A_data_folder_that_is_a_file_is_said_so()
    {
        Skip.If(DesktopGame.FindProgram(out var reason) == null, reason);
        var folder = NewDataFolder();
        // Directory.Delete without the recursive flag works only on an empty folder, which
        // NewDataFolder provides. It frees the path for a file of the same name.
        Directory.Delete(folder);
        File.WriteAllText(folder, "a file of the player's");

        var run = ProgramRun.Run(folder);

        Assert.Equal(Unreadable, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains($"the data folder {folder} is not a folder", line);
        Assert.Equal("a file of the player's", File.ReadAllText(folder));
    }

    /// <summary>
    /// Needs no built program, so it is a plain Fact that is never skipped.
    /// </summary>
    [Fact]
    public void A_save_that_would_grow_the_file_past_its_limit_is_refused_and_the_file_still_starts_the_game()
    {
        var root = TestGame.NewRoot();
        var folder = Path.Combine(root, "Tidehall", "data");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "settings.json");
        // Ten bytes under the limit as an editor left it, compact; the game's own save adds its switches and indents.
        string Content(int pad) => "{\"Notes\":\"" + new string('p', pad) + "\",\"Velbrook\":" + JsonSerializer.Serialize(new JsonDataClass().ToJson()) + "}";
        // Content(0).Length is the size without padding. If that were 500, the pad would be the
        // limit less 510 and the whole file the limit less 10. Characters equal bytes here because
        // the text is plain ASCII.
        File.WriteAllText(file, Content(StoredSettings.MaxFileBytes - 10 - Content(0).Length));
        var before = File.ReadAllBytes(file);

        var t = TestGame.Launch(root: root);
        t.Data.DataSaveCheckAndCommand();
        // The refused save must be recorded in the data and also shown to the player in the
        // notice.
        Assert.NotNull(t.Data.SaveFailure);
        Assert.Contains("over its limit", t.Game.Hud.SaveNoticeText.text);
        // Quitting comes before the comparison, so anything written on the way out would be caught
        // as well.
        t.Quit();
        Assert.Equal(before, File.ReadAllBytes(file));
        using var again = TestGame.Launch(root: root);
        Assert.True(Data.LoadedCheck);
    }

    [SkippableFact]
    public void A_second_game_on_one_data_folder_refuses_to_start_and_touches_nothing()
    {
        Skip.If(DesktopGame.FindProgram(out var reason) == null, reason);
        var folder = NewDataFolder();
        var file = Path.Combine(folder, "settings.json");
        File.WriteAllText(file, Settings("{\"fishCoin\":777}"));
        var before = File.ReadAllBytes(file);

        // The test itself plays the first game by holding the lock. The second TryAcquire shows
        // that the lock also excludes a holder in the same process. Leaving the using block
        // releases it, which the last run depends on.
        using (var first = DataFolderLock.TryAcquire(folder))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(folder));
            var run = ProgramRun.Run(folder);
            Assert.Equal(AlreadyRunning, run.ExitCode);
            var line = Assert.Single(run.ErrorLines);
            Assert.Contains("is already running with the data folder " + folder, line);
            Assert.Equal(before, File.ReadAllBytes(file));
        }

        // Once the first game has ended, the folder is free again.
        Assert.Equal(NoWindow, ProgramRun.Run(folder).ExitCode);
    }

    [SkippableFact]
    public void Temporary_files_left_by_an_interrupted_save_are_removed_at_start()
    {
        Skip.If(DesktopGame.FindProgram(out var reason) == null, reason);
        var folder = NewDataFolder();
        File.WriteAllText(Path.Combine(folder, "settings.json"), Settings("{}"));
        // The two leftovers start with the name of a game file and end in .tmp. The player's
        // notes.tmp shares only the ending, so it shows that the clean-up does not take everything
        // with that extension.
        var stale = Path.Combine(folder, "settings.json.4242.0123456789abcdef.tmp");
        File.WriteAllText(stale, "{\"Velb");
        var staleNote = Path.Combine(folder, "tidehall.lock.77.00ff.tmp");
        File.WriteAllText(staleNote, "7");
        var other = Path.Combine(folder, "notes.tmp");
        File.WriteAllText(other, "mine");

        Assert.Equal(NoWindow, ProgramRun.Run(folder).ExitCode);

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleNote));
        Assert.True(File.Exists(other));
    }

    /// <summary>
    /// Returns an existing, empty folder with the same Tidehall/data layout under the root that the
    /// in-process test builds by hand.
    /// </summary>
    private static string NewDataFolder()
    {
        var folder = Path.Combine(TestGame.NewRoot(), "Tidehall", "data");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
