using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// Every sound effect and the music of the game, synthesised in code. Each clip is rendered the first
/// time it is asked for (or handed in, kept from an earlier run) and then shared, safely from any thread.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    private static readonly Asset<AudioClip> s_bubble = Clip("BubbleSound", EffectSounds.Bubble);
    private static readonly Asset<AudioClip> s_mergeFailed = Clip("FishCreate_False", EffectSounds.MergeFailed);
    private static readonly Asset<AudioClip> s_mergeSucceeded = Clip("FishCreate_True", EffectSounds.MergeSucceeded);
    private static readonly Asset<AudioClip> s_click = Clip("FishCatchSound", EffectSounds.Click);
    private static readonly Asset<AudioClip> s_whooshThud = Clip("EggCreate", EffectSounds.WhooshThud);
    private static readonly Asset<AudioClip> s_shimmer = Clip("EggToButterfly", EffectSounds.Shimmer);
    private static readonly Asset<AudioClip> s_tick = Clip("WaterTicSound", EffectSounds.Tick);
    private static readonly Asset<AudioClip> s_doubleClunk = Clip("WaterTicBicSound", EffectSounds.DoubleClunk);
    private static readonly Asset<AudioClip> s_fanfare = Clip("NewFish", EffectSounds.Fanfare);
    private static readonly Asset<AudioClip> s_magicSweep = Clip("OneAuto", EffectSounds.MagicSweep);
    private static readonly Asset<AudioClip> s_blip = Clip("Button", EffectSounds.Blip);
    private static readonly Asset<AudioClip> s_flyBy = Clip("LuckItemAppear", EffectSounds.PropellerFlyBy);
    private static readonly Asset<AudioClip> s_music = Clip("Music", MusicComposer.Compose);

    private static readonly Asset<AudioClip>[] s_effects =
    {
        s_bubble, s_mergeFailed, s_mergeSucceeded, s_click, s_whooshThud, s_shimmer,
        s_tick, s_doubleClunk, s_fanfare, s_magicSweep, s_blip, s_flyBy,
    };

    private static readonly Lazy<IReadOnlyList<AudioClip>> s_allEffects = new(RenderAllEffects);

    /// <summary>A soft pop: buying a car, the airplane's reward.</summary>
    public static AudioClip BubbleSound_Clip => s_bubble.Value;

    /// <summary>A merge that did not happen: a low, rounded bonk.</summary>
    public static AudioClip FishCreate_False_Clip => s_mergeFailed.Value;

    /// <summary>A successful merge: a bright rising two-note chime.</summary>
    public static AudioClip FishCreate_True_Clip => s_mergeSucceeded.Value;

    /// <summary>Touching a car and every menu button: a short soft click.</summary>
    public static AudioClip FishCatchSound_Clip => s_click.Value;

    /// <summary>Removing or selling a car: a whoosh ending in a thud.</summary>
    public static AudioClip EggCreate_Clip => s_whooshThud.Value;

    /// <summary>A box opening into a car, a merge sparkle: a shimmer.</summary>
    public static AudioClip EggToButterfly_Clip => s_shimmer.Value;

    /// <summary>A tiny tick.</summary>
    public static AudioClip WaterTicSound_Clip => s_tick.Value;

    /// <summary>A hit on the bonus airplane: a double clunk.</summary>
    public static AudioClip WaterTicBicSound_Clip => s_doubleClunk.Value;

    /// <summary>A new record level: a short fanfare.</summary>
    public static AudioClip NewFish_Clip => s_fanfare.Value;

    /// <summary>The auto-merge button: a magical upward sweep.</summary>
    public static AudioClip OneAuto_Clip => s_magicSweep.Value;

    /// <summary>A plain UI button blip.</summary>
    public static AudioClip Button_Clip => s_blip.Value;

    /// <summary>The bonus airplane appearing: a propeller fly-by, mastered quiet because it is played loud.</summary>
    public static AudioClip LuckItemAppear_Clip => s_flyBy.Value;

    /// <summary>The background loop; its last sample runs straight on into its first.</summary>
    public static AudioClip Music => s_music.Value;

    /// <summary>The twelve effect clips, in declaration order.</summary>
    public static IReadOnlyList<AudioClip> AllEffects => s_allEffects.Value;

    private static IReadOnlyList<AudioClip> RenderAllEffects()
    {
        // The effects are independent, so asking for all of them at start-up renders them side by side.
        var jobs = new Action[s_effects.Length];
        for (int i = 0; i < jobs.Length; i++)
        {
            var effect = s_effects[i];
            jobs[i] = () => _ = effect.Value.Samples;
        }
        RenderJobs.Run(jobs);
        var clips = new AudioClip[s_effects.Length];
        for (int i = 0; i < clips.Length; i++) clips[i] = s_effects[i].Value;
        return clips;
    }

    private static Asset<AudioClip> Clip(string name, Func<float[]> render)
        => new(() => new AudioClip(name, render, SampleRate));

    /// <summary>Every clip's asset, the effects in declaration order and the music last.</summary>
    internal static readonly IReadOnlyList<Asset<AudioClip>> Assets = [.. s_effects, s_music];
}
