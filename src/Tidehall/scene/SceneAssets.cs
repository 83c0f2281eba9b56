namespace Tidehall.Scene;

/// <summary>Builds the scene's heavy assets ahead of time (the host runs it on other cores at start-up).</summary>
public static class SceneAssets
{
    public static void Warm()
    {
        var tasks = new List<Task>
        {
            Task.Run(() => _ = SoundBank.AllEffects),
            Task.Run(() => _ = SoundBank.Music),
            Task.Run(() => { _ = TrackMaps.Small; _ = TrackMaps.Large; }),
            Task.Run(() => Parallel.For(0, CarModels.LevelCount, level => CarModels.Get(level))),
        };
        Task.WaitAll(tasks.ToArray());
    }
}
