using System.Diagnostics;
using Tidehall.Scene;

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
        new("track-1-car", () => Measure(Track(1, coinInterval: 6f), 30_000)),
        new("bare-35x35-distances", () => BareDistances(35, 30_000)),
    };

    /// <summary>A started game on the large track with the given cars (levels 0 to 20) and coin interval.</summary>
    private static GameScene Track(int cars, float coinInterval)
    {
        var counts = new int[89];
        // Deals the cars round levels 0 to 20: with 35 cars, levels 0 to 13 get two and 14 to 20
        // get one.
        for (int i = 0; i < cars; i++) counts[i % 21]++;
        return BenchGame.FromRecord(new Dictionary<string, object>
        {
            ["fishLevel"] = 25, ["fishcountLimit"] = 35, ["fishCoin"] = 1000, ["fishCoinCreateTime"] = coinInterval,
            ["eggcountLimit"] = 6, ["eggCountNow"] = 6, ["eggTimeGap"] = 6, ["FishLevelCount_List"] = counts,
        });
    }

    /// <summary>
    /// The floor a frame is held against: every car's distance to every other car of a started
    /// game, read from the cars' scene objects and compared with the two cars' lengths, nothing else
    /// (what the plainest car-ahead rule costs on its own, no steering, no timers).
    /// </summary>
    private static FrameResult BareDistances(int cars, int frames)
    {
        var game = Track(cars, coinInterval: 6f);
        BenchGame.WarmUp(game, 600, Dt);
        var objects = game.FishObject.LevelFish_List;
        var moves = game.FishObject.LevelFishMove_List;
        int close = 0;
        void Pass()
        {
            for (int i = 0; i < objects.Count; i++)
            {
                var me = objects[i].position;
                for (int j = 0; j < objects.Count; j++)
                {
                    if (i == j) continue;
                    float gap = System.Numerics.Vector3.Distance(me, objects[j].position);
                    if (gap - 3 < moves[i].MyBoxColliderSize_Half_Z + moves[j].MyBoxColliderSize_Half_Z) close++;
                }
            }
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < BenchGame.WarmUpTime) Pass();
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Pass();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        total.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(close);
        Array.Sort(times);
        return new FrameResult(frames, total.Elapsed.TotalMicroseconds / frames, times[(int)(frames * 0.99)], allocated / (double)frames);
    }

    private static FrameResult Measure(GameScene game, int frames)
    {
        BenchGame.WarmUp(game, 3000, Dt);
        // Allocated before the byte count is read, so the array is not charged to the frames.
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
        // Sorting puts the 99th percentile at a fixed index, 594 of 600 frames; it comes after the
        // byte count is closed.
        Array.Sort(times);
        return new FrameResult(frames, total.Elapsed.TotalMicroseconds / frames, times[(int)(frames * 0.99)], allocated / (double)frames);
    }
}
