/*
 * Runs the balance simulator and tests the checker that watches it. The SimRun tests play in a
 * temporary folder, read back the CSV with its row per minute, and delete the folder in a finally
 * block. The checker tests launch a TestGame, put its state wrong and expect Invariants.Check to
 * return a message about it, where null means that nothing is broken. One test starts the
 * simulator as a separate process and reads the files it leaves, and the rest cover option
 * parsing, seeds and the median in the report.
 */
using System.Diagnostics;
using System.Numerics;
using Tidehall.Platform;
using Tidehall.Sim;
using Tidehall.State;

namespace Tidehall.Tests;

/// <summary>The balance simulator as the game's soak test, and the checks it relies on.</summary>
public class SimulatorTests
{
    /// <summary>
    /// Gives each call a new, uniquely named directory, so tests running side by side do not share
    /// files. The caller deletes it.
    /// </summary>
    private static string NewFolder() => Directory.CreateTempSubdirectory("tidehall-sim-test-").FullName;

    [Theory]
    [InlineData(PlayerKind.Casual)]
    [InlineData(PlayerKind.Active)]
    public void An_hour_of_play_keeps_every_invariant(PlayerKind player)
    {
        var folder = NewFolder();
        try
        {
            var result = new SimRun(player, seed: 11, hours: 1, folder).Run();
            Assert.Null(result.Broken);
            var rows = MinuteRow.ReadCsv(result.CsvPath);
            // One hour gives 60 rows, numbered 1 to 60 in order with none missing. This also
            // guarantees that rows[^1] below exists.
            Assert.Equal(Enumerable.Range(1, 60), rows.Select(r => r.Minute));
            // The player really played through the game's input: merges, boxes and upgrades all happened.
            Assert.True(result.BestLevel >= 5, $"best level {result.BestLevel}");
            Assert.True(result.BoxesDropped > 10 && result.UpgradesBought > 3, $"{result.BoxesDropped} boxes, {result.UpgradesBought} upgrades");
            Assert.True(result.MergeTaps + result.AutoMerges > 10, $"{result.MergeTaps} merges, {result.AutoMerges} auto-merges");
            // The coin column is a running total, so the last minute's row has to agree with the
            // result's own figure.
            Assert.Equal(result.CoinsEarned, rows[^1].CoinsEarned);
            if (player == PlayerKind.Active) Assert.True(result.AdsWatched > 0);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_run_on_a_full_track_starts_on_the_large_track_with_35_cars_and_keeps_the_invariants()
    {
        var folder = NewFolder();
        try
        {
            // Nobody plays: the track stays full.
            var result = new SimRun(PlayerKind.Away, seed: 2, hours: 0.05, folder) { FullTrack = true }.Run();
            // 0.05 hours is three minutes of play, enough for the first minute's row read below.
            Assert.Null(result.Broken);
            var first = MinuteRow.ReadCsv(result.CsvPath)[0];
            Assert.Equal(35, first.TrackSize);
            Assert.Equal(35, first.Cars);
            // Time spent stepping the game is part of the run's wall time, so it can't exceed it.
            Assert.InRange(result.StepSeconds, 0, result.WallSeconds);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_seed_replays_the_same_run_and_a_rerun_starts_afresh()
    {
        var folder = NewFolder();
        try
        {
            // The text is read before the second run starts, because that run works in the same
            // folder and may write to the same path.
            var first = File.ReadAllText(new SimRun(PlayerKind.Active, 5, 0.1, folder).Run().CsvPath);
            // The same folder again: the run must not load the game the first one left there.
            var second = File.ReadAllText(new SimRun(PlayerKind.Active, 5, 0.1, folder).Run().CsvPath);
            Assert.Equal(first, second);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Each pair holds the name that selects a case in the test's switch and a fragment of the
    /// message expected for it. A name with no case would change nothing, and the test would then
    /// fail because Check still returns null.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "negative balance", "balance negative" },
        { "level above 88", "outside 0..88" },
        { "counter off", "car counter says" },
        { "too many cars", "cars on a track for" },
        { "NaN position", "car 0" },
        { "box timer runs away", "box timer" },
        { "foreign record in the file", "another record" },
        { "record that does not load", "does not load" },
        { "failure logged", "reported a failure" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_checks_catch_a_broken_game(string fault, string expected)
    {
        using var t = TestGame.Launch(seed: 3);
        t.Step(2);
        var checks = new Invariants(t.Game, t.Platform, TestGame.Frame);
        // The game must pass before it is damaged, otherwise the later message could come from
        // something other than the fault.
        Assert.Null(checks.Check(0, 0, 0));
        var car = t.ShownCars().First();
        switch (fault)
        {
            case "negative balance": Data.fishCoin = -1; break;
            // 89 is the first level past the allowed range of 0..88.
            case "level above 88": car.fishLevel = 89; break;
            case "counter off": Data.fishCountNow += 1; break;
            // The limit drops to 6 and two more cars go in, at x = 20 and x = 25, so the cars on
            // the track outnumber what it allows.
            case "too many cars": Data.fishcountLimit = 6; for (int i = 0; i < 2; i++) t.Place(0, new Vector3(20 + i * 5, 0, 0));
                t.Fish.FishCountUI_Set();
                break;
            case "NaN position": t.Fish.LevelFish_List[0].position = new Vector3(float.NaN, 0, 0); break;
            case "box timer runs away": t.Fish.eggLeftTime = Data.eggTimeGap + 1; break;
            case "foreign record in the file":
                // The game saves first. A second StoredSettings on the same file then overwrites
                // the record with a default one, so the file no longer holds what the game wrote.
                t.Data.DataSaveCheckAndCommand();
                var other = new StoredSettings(t.SettingsFile);
                other.SetString(Data.RecordKey, new JsonDataClass().ToJson());
                other.Flush();
                break;
            case "record that does not load":
                // The JSON is well formed, but fishLevel holds text, so the failure comes from
                // loading the record and not from parsing its syntax.
                t.Platform.Settings.SetString(Data.RecordKey, "{\"fishLevel\":\"x\"}");
                t.Platform.Settings.Flush();
                break;
            case "failure logged": t.Platform.Log.Write("saving failed"); break;
        }
        var broken = checks.Check(1, 0, 0);
        Assert.NotNull(broken);
        Assert.Contains(expected, broken);
    }

    [Fact]
    public void A_merge_that_never_ends_is_caught()
    {
        using var t = TestGame.Launch(seed: 3);
        t.Step(2);
        var checks = new Invariants(t.Game, t.Platform, TestGame.Frame);
        var cars = t.ShownCars().Take(2).ToList();
        // Paired, but the main car is parked in a state it never leaves: its partner waits for ever.
        cars[0].matchFish = cars[1].gameObject;
        // The pairing is linked in both directions, through the object and its FishMove, so both
        // cars count as matched.
        cars[0].matchFishFishMove = cars[1];
        cars[1].matchFish = cars[0].gameObject;
        cars[1].matchFishFishMove = cars[0];
        // Only the checker's clock advances, by one second more than the longest merge it allows.
        // The game is not stepped, so the pair can't move or finish in the meantime.
        for (int i = 0; i < (Invariants.MergeSecondsMost + 1) / TestGame.Frame; i++) checks.Frame(TestGame.Frame);
        Assert.Contains("stuck", checks.Check(0, 0, 0));
    }

    [Fact]
    public async Task Parallel_runs_go_in_processes_of_their_own_and_end_in_a_table_a_summary_and_a_plot()
    {
        var folder = NewFolder();
        try
        {
            // The dotnet command line sets DOTNET_HOST_PATH to the host in use. When it is missing
            // or empty, dotnet is looked up on the PATH.
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true };
            // Two players with two runs each make four runs. ArgumentList passes each item as one
            // argument, so a folder path with spaces stays whole.
            foreach (var a in new[] { SimProgram(), "--hours", "0.1", "--player", "idle,active",
                         "--seed", "4", "--runs", "2", "--out", folder })
                start.ArgumentList.Add(a);
            using var sim = Process.Start(start)!;
            // Both streams are read while the process runs. If they were left until after the
            // exit, a full pipe could block the simulator and the wait would not end.
            var output = sim.StandardOutput.ReadToEndAsync();
            var errors = sim.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await sim.WaitForExitAsync(limit.Token);
            string stdout = await output, stderr = await errors;
            Assert.True(sim.ExitCode == 0, $"exit {sim.ExitCode}: {stdout} {stderr}");
            Assert.Contains("Time to reach each level", stdout);

            var summary = File.ReadAllLines(Path.Combine(folder, "summary.csv")).Skip(1).Select(l => l.Split(',')).ToList();
            // Seeds count up from --seed for each player, and rows follow the order in which the
            // players were given.
            Assert.Equal(new[] { "idle 4", "idle 5", "active 4", "active 5" }, summary.Select(f => f[0] + " " + f[1]));
            foreach (var f in summary)
            {
                var run = Path.Combine(folder, $"{f[0]}-seed{f[1]}");
                // 0.1 hours is six minutes, hence six rows in a folder named like idle-seed4.
                Assert.Equal(6, MinuteRow.ReadCsv(Path.Combine(run, SimRun.CsvName)).Count);
                Assert.True(File.Exists(Path.Combine(run, "game", "Tidehall", "data", "settings.json")));
            }
            var png = File.ReadAllBytes(Path.Combine(folder, "progress.png"));
            // A PNG file starts with these four bytes.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            Assert.True(png.Length > 20_000, $"a plot of {png.Length} bytes");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// The simulator as its own build left it (compiled ahead of time for this machine in Release,
    /// its native libraries beside it), not the copy in the test output.
    /// </summary>
    private static string SimProgram()
    {
        // Climbs from the test output until a folder holds Tidehall.slnx. dir ends as null when no
        // parent has it, and the copy beside the tests is then used.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tidehall.slnx"))) dir = dir.Parent;
        // The separators on both sides make this match a whole folder name, so a path through
        // Release-old does not count as Release.
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var own = dir == null ? null : Path.Combine(dir.FullName, "src", "Tidehall.Sim", "bin", config, "net10.0", "Tidehall.Sim.dll");
        return own != null && File.Exists(own) ? own : Path.Combine(AppContext.BaseDirectory, "Tidehall.Sim.dll");
    }

    [Fact]
    public void A_countdown_that_stops_is_caught_a_minute_later()
    {
        using var t = TestGame.Launch(seed: 3);
        var checks = new Invariants(t.Game, t.Platform, TestGame.Frame);
        t.Fish.FishCoin_Double_Set();
        // The first check records where the countdown stands, and later checks compare against it.
        // The next one passes because the countdown has really run for a minute.
        Assert.Null(checks.Check(0, 0, 0));
        t.Step(60);
        Assert.Null(checks.Check(1, 0, 0));
        t.Step(60);
        // Held where it was a minute ago, as a countdown that no longer runs would be.
        t.Fish.FishCoin_Double_LeftTime += 60;
        Assert.Contains("coin doubling countdown stuck", checks.Check(2, 0, 0));
    }

    /// <summary>
    /// In order: a zero duration, an unknown player, a zero run count, an option without its value
    /// and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--hours 0")]
    [InlineData("--player sleepy")]
    [InlineData("--runs 0")]
    [InlineData("--seed")]
    [InlineData("--colour red")]
    public void Bad_command_lines_are_refused(string line)
    {
        Assert.ThrowsAny<Exception>(() => SimOptions.Parse(line.Split(' ')));
    }

    /// <summary>
    /// Attribute arguments can't hold nullable numbers, so -1 stands for a level not reached and
    /// becomes null below. Nulls sort last: 10, 20, null has 20 in the middle, while 10, null, null
    /// has null there, so the median is null too. An even count averages the middle two: 20 and 30
    /// give 25.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 30, 10, 20 }, 20.0)]
    [InlineData(new double[] { 30, 10, 20, 40 }, 25.0)]
    [InlineData(new double[] { 10, -1, -1 }, null)]
    [InlineData(new double[] { 10, 20, -1 }, 20.0)]
    public void A_run_that_never_reached_a_level_counts_as_the_slowest_in_the_median(double[] values, double? median)
    {
        Assert.Equal(median, Report.Median(values.Select(v => v < 0 ? (double?)null : v)));
    }

    [Fact]
    public void Runs_get_their_own_seeds_and_folders()
    {
        var o = SimOptions.Parse("--player casual,active --seed 7 --runs 3".Split(' '));
        var runs = o.AllRuns().ToList();
        Assert.Equal(6, runs.Count);
        // Both players use seeds 7 to 9, so the folder name must include the player as well as the
        // seed to give six distinct names.
        Assert.Equal(6, runs.Select(r => SimOptions.RunFolderName(r.Player, r.Seed)).Distinct().Count());
        Assert.Equal(new[] { 7, 8, 9 }, runs.Where(r => r.Player == PlayerKind.Active).Select(r => r.Seed));
    }
}
