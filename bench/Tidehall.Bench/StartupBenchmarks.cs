using System.Diagnostics;
using System.Text.Json;
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.State;

namespace Tidehall.Bench;

/// <summary>
/// Start-up of a saved game: reading and checking the stored record, building the scene and
/// starting it (every saved car re-created), headless. The cost must grow with the number of cars
/// no faster than linearly.
/// </summary>
public static class StartupBenchmarks
{
    public sealed record Result(int Cars, int Runs, double MedianMs, double MinMs, double MaxMs);

    public static readonly int[] CarCounts = { 6, 100, 1000 };

    public static IEnumerable<Result> Run(int runs = 15)
    {
        foreach (var cars in CarCounts.Concat(CarCounts)) // the first pass only warms the runtime
        {
            var r = Measure(cars, runs);
            if (r != null) yield return r;
        }
    }

    private static readonly HashSet<int> Seen = new();

    private static Result? Measure(int cars, int runs)
    {
        bool report = Seen.Contains(cars);
        Seen.Add(cars);
        var folder = Path.Combine(Directory.CreateTempSubdirectory("tidehall-bench-start-").FullName, "Tidehall", "data");
        Directory.CreateDirectory(folder);
        var counts = new int[89];
        // Spread over levels as a real track is: most cars low, some high.
        for (int i = 0; i < cars; i++) counts[(i * 7) % 30]++;
        var record = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["fishLevel"] = 40, ["fishcountLimit"] = Math.Max(cars, 6), ["FishLevelCount_List"] = counts,
        });
        var settings = new StoredSettings(Path.Combine(folder, HeadlessPlatform.SettingsFileName));
        settings.SetString(Data.RecordKey, record);
        settings.Flush();

        var times = new List<double>();
        for (int i = 0; i < (report ? runs : 3); i++)
        {
            var clock = Stopwatch.StartNew();
            var platform = new HeadlessPlatform(folder, seed: 7);
            platform.RecordedAudio.Record = false;
            var game = GameScene.Build(platform);
            game.Start();
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (game.FishObject.LevelFish_List.Count != cars) throw new InvalidOperationException("not every car came back");
        }
        if (!report) return null;
        times.Sort();
        return new Result(cars, times.Count, times[times.Count / 2], times[0], times[^1]);
    }
}
