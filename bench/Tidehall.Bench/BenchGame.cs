using System.Text.Json;
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.State;

namespace Tidehall.Bench;

/// <summary>Headless games started from a save record, for the benchmarks.</summary>
public static class BenchGame
{
    /// <summary>A started game whose stored record holds the given keys; audio is not recorded.</summary>
    public static GameScene FromRecord(Dictionary<string, object> record)
    {
        var root = Directory.CreateTempSubdirectory("tidehall-bench-").FullName;
        var folder = Path.Combine(root, "Tidehall", "data");
        Directory.CreateDirectory(folder);
        var settings = new StoredSettings(Path.Combine(folder, HeadlessPlatform.SettingsFileName));
        settings.SetString(Data.RecordKey, JsonSerializer.Serialize(record));
        settings.Flush();
        var platform = new HeadlessPlatform(folder, seed: 7);
        platform.RecordedAudio.Record = false;
        var game = GameScene.Build(platform);
        game.Start();
        return game;
    }

    /// <summary>The least time spent warming up, so the runtime has recompiled the hot code before anything is timed.</summary>
    public static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(0.75);

    /// <summary>
    /// Runs the game until it is steady: at least <paramref name="frames"/> frames and at least
    /// <see cref="WarmUpTime"/> of wall time (cars landed, pools filled, the JIT's optimised code in
    /// place), and the number texts of the displays (made once per value and cached) all made; timed
    /// saves are pushed out.
    /// </summary>
    public static void WarmUp(GameScene game, int frames, float dt)
    {
        game.FishObject.dataSaveLeftTime = float.MaxValue;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames || clock.Elapsed < WarmUpTime; i++) game.Step(dt);
        for (int i = 0; i < 10000; i++) { Tidehall.Track.NumberText.Of(i); Tidehall.Track.NumberText.Plus(i); }
    }
}
