using System.Diagnostics;
using Tidehall.Scene;

namespace Tidehall.Bench;

public sealed record OpenResult(int Cycles, double MedianMicroseconds, double MaxMicroseconds, double BytesPerOpen);

public sealed record OpenBenchmark(string Name, Func<OpenResult> Run);

/// <summary>
/// The frame in which a menu opens: the hub's opener followed by one step, repeated over open/close
/// cycles (closed through the hub's sweep between them, outside the timing).
/// </summary>
public static class MenuBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int Cycles = 200;

    public static IReadOnlyList<OpenBenchmark> All { get; } = new List<OpenBenchmark>
    {
        new("shop-open-best-88", () => Measure(Game(bestLevel: 88, cars: 35), Shop(89))),
        new("shop-open-best-40", () => Measure(Game(bestLevel: 40, cars: 20), Shop(34))),
        new("upgrades-open-best-88", () => Measure(Game(bestLevel: 88, cars: 35), Upgrades)),
        new("upgrades-open-best-40", () => Measure(Game(bestLevel: 40, cars: 20), Upgrades)),
        new("collection-open-best-88", () => Measure(Game(bestLevel: 88, cars: 35), Collection)),
        new("collection-open-best-40", () => Measure(Game(bestLevel: 40, cars: 20), Collection)),
        new("collection-open-record-up", () => Measure(Game(bestLevel: 40, cars: 20), CollectionAfterRecordChange)),
    };

    private sealed record Opener(Action<GameScene> Open, Func<GameScene, bool> IsOpen);

    /// <summary>The shop's opener; the shop counts as open once it shows the expected number of car rows.</summary>
    private static Opener Shop(int rows) => new(
        g => g.UI_Control.FishShop_Menu_Open(),
        g => g.FishShop_Menu.ActiveStateGet() && g.FishShop_Menu.FishShopItem_Object_List.Count(o => o.activeSelf) == rows);

    /// <summary>The collection (89 level buttons, each with its car model); open once its record text is written.</summary>
    private static Opener Collection => new(
        g => g.UI_Control.MyFish_Menu_Open(),
        g => g.MyFish_Menu.ActiveStateGet() && g.MyFish_Menu.MainLevelText.text == Tidehall.State.Data.fishLevel.ToString());

    /// <summary>The worst opening: the record moved since the last one, so 40 models change layer (lowered and raised in turn).</summary>
    private static Opener CollectionAfterRecordChange => new(
        g =>
        {
            Tidehall.State.Data.fishLevel = Tidehall.State.Data.fishLevel == 40 ? 80 : 40;
            g.UI_Control.MyFish_Menu_Open();
        },
        g => g.MyFish_Menu.ActiveStateGet());

    private static Opener Upgrades => new(g => g.UI_Control.Laboratory_Menu_Open(), g => g.Laboratory_Menu.ActiveStateGet());

    /// <summary>A started game with the given best level and cars spread over the levels below it.</summary>
    private static GameScene Game(int bestLevel, int cars)
    {
        var counts = new int[89];
        int low = Math.Max(0, bestLevel - 20);
        for (int i = 0; i < cars; i++) counts[low + i % (bestLevel - low + 1)]++;
        return BenchGame.FromRecord(new Dictionary<string, object>
        {
            ["fishLevel"] = bestLevel, ["fishcountLimit"] = 35, ["fishCoin"] = 5_000_000, ["fishCoinCreateTime"] = 4f,
            ["AutoCreateTime"] = 19f, ["eggcountLimit"] = 20, ["eggCountNow"] = 6, ["eggTimeGap"] = 3f,
            ["eggToFishLevel_Up"] = bestLevel / 2, ["eggToFishLevel_Down"] = bestLevel / 4, ["FishLevelCount_List"] = counts,
        });
    }

    private static OpenResult Measure(GameScene game, Opener opener)
    {
        BenchGame.WarmUp(game, 600, Dt);
        // Warm the opener and the first frames of the open menu, by count and by time.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 20 || warm.Elapsed < BenchGame.WarmUpTime; i++)
        {
            Cycle(game, opener);
            game.UI_Control.MenuActiveCheckAndClose();
            game.Step(Dt);
        }

        var times = new double[Cycles];
        long allocated = 0;
        for (int i = 0; i < Cycles; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            times[i] = Cycle(game, opener);
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            game.UI_Control.MenuActiveCheckAndClose();
            game.Step(Dt);
        }
        Array.Sort(times);
        return new OpenResult(Cycles, times[Cycles / 2], times[^1], allocated / (double)Cycles);
    }

    private static double Cycle(GameScene game, Opener opener)
    {
        long t0 = Stopwatch.GetTimestamp();
        opener.Open(game);
        game.Step(Dt);
        double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        // A figure for a menu that did not open would mean nothing.
        if (!opener.IsOpen(game)) throw new InvalidOperationException("the menu did not open");
        return us;
    }
}
