namespace Tidehall.Scene;

/// <summary>Builds the scene's heavy assets side by side before the scene asks for them.</summary>
public static class SceneAssets
{
    /// <summary>The sounds, the two tracks and the car models of every level (the shop and the collection show them all).</summary>
    public static void Warm()
    {
        var effects = Task.Run(() => _ = SoundBank.AllEffects);
        var music = Task.Run(() => _ = SoundBank.Music);
        var tracks = Task.Run(() => { _ = TrackMaps.Small; _ = TrackMaps.Large; });
        Parallel.For(0, CarModels.LevelCount, level => CarModels.Get(level));
        Task.WaitAll(effects, music, tracks);
    }
}
