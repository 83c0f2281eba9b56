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

    /// <summary>
    /// Runs the game until it is steady: cars landed, pools filled, the JIT settled, and the number
    /// texts of the displays (made once per value and cached) all made; timed saves are pushed out.
    /// </summary>
    public static void WarmUp(GameScene game, int frames, float dt)
    {
        game.FishObject.dataSaveLeftTime = float.MaxValue;
        for (int i = 0; i < frames; i++) game.Step(dt);
        for (int i = 0; i < 10000; i++) { Tidehall.Track.NumberText.Of(i); Tidehall.Track.NumberText.Plus(i); }
    }
}
