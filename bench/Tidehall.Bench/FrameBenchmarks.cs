using System.Diagnostics;
using System.Text.Json;
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.State;

namespace Tidehall.Bench;

public sealed record FrameResult(int Frames, double MeanMicroseconds, double P99Microseconds, double BytesPerFrame);

public sealed record FrameBenchmark(string Name, Func<FrameResult> Run);

/// <summary>The cost of one headless frame of the running game, and what it allocates.</summary>
public static class FrameBenchmarks
{
    private const float Dt = 1f / 60f;

    public static IReadOnlyList<FrameBenchmark> All { get; } = new List<FrameBenchmark>
    {
        new("track-35-cars", () => Measure(Track(35, coinInterval: 6f), 30_000)),
        new("track-35-cars-coins-2s", () => Measure(Track(35, coinInterval: 2f), 30_000)),
        new("track-1000-cars", () => Measure(Track(1000, coinInterval: 6f), 600)),
    };

    /// <summary>A started game on the large track with the given cars (levels 0 to 20) and coin interval.</summary>
    private static GameScene Track(int cars, float coinInterval)
    {
        var counts = new int[89];
        for (int i = 0; i < cars; i++) counts[i % 21]++;
        var record = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["fishLevel"] = 25, ["fishcountLimit"] = 35, ["fishCoin"] = 1000, ["fishCoinCreateTime"] = coinInterval,
            ["eggcountLimit"] = 6, ["eggCountNow"] = 6, ["eggTimeGap"] = 6, ["FishLevelCount_List"] = counts,
        });
        var root = Directory.CreateTempSubdirectory("tidehall-bench-").FullName;
        var folder = Path.Combine(root, "Tidehall", "data");
        Directory.CreateDirectory(folder);
        var settings = new StoredSettings(Path.Combine(folder, HeadlessPlatform.SettingsFileName));
        settings.SetString(Data.RecordKey, record);
        settings.Flush();
        var platform = new HeadlessPlatform(folder, seed: 7);
        platform.RecordedAudio.Record = false;
        var game = GameScene.Build(platform);
        game.Start();
        return game;
    }

    private static FrameResult Measure(GameScene game, int frames)
    {
        // Warm up: cars land, pools fill, the JIT settles. Timed saves are pushed out of the window.
        game.FishObject.dataSaveLeftTime = float.MaxValue;
        for (int i = 0; i < 3000; i++) game.Step(Dt);
        // The number texts of the displays are made once per value and cached; make them all now
        // so the measurement shows the steady state.
        for (int i = 0; i < 10000; i++) { Tidehall.Track.NumberText.Of(i); Tidehall.Track.NumberText.Plus(i); }
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            game.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        total.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new FrameResult(frames, total.Elapsed.TotalMicroseconds / frames, times[(int)(frames * 0.99)], allocated / (double)frames);
    }
}
