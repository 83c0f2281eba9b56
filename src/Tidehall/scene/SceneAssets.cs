namespace Tidehall.Scene;

/// <summary>Builds the scene's heavy assets side by side before the scene asks for them.</summary>
public static class SceneAssets
{
    /// <summary>The sounds, the two tracks and the car models of every level (the shop and the collection show them all).</summary>
    public static void Warm()
    {
        var effects = Task.Run(() => _ = SoundBank.AllEffects);
        var music = Task.Run(() => _ = SoundBank.Music);
        // The two tracks are the longest jobs: each on a core of its own from the start.
        var small = Task.Run(() => _ = TrackMaps.Small);
        var large = Task.Run(() => _ = TrackMaps.Large);
        Parallel.For(0, CarModels.LevelCount, level => CarModels.Get(level));
        Task.WaitAll(effects, music, small, large);
    }
}
