/*
 * Checks the game's synthesised sounds by measuring their samples, without playing them. The
 * theories take clip names from ClipNames and turn them back into clips through Find, while other
 * tests read SoundBank directly. Levels, fades, likeness between effects and the music's loop seam
 * are judged by numeric bounds, so a change to a sound may need its bound reconsidered. The last
 * tests cover repeatable rendering, note names and the lazy rendering of AudioClip.
 */
using Tidehall.Platform;
using Tidehall.Scene;

namespace Tidehall.Tests;

public class SoundBankTests
{
    public static TheoryData<string> ClipNames()
    {
        // Names are passed instead of clips, so each case is a plain string that the test runner
        // can show.
        var names = new TheoryData<string>();
        foreach (var clip in AllClips()) names.Add(clip.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipIsFiniteAndWithinFullScale(string name)
    {
        var clip = Find(name);
        Assert.Equal(SoundBank.SampleRate, clip.SampleRate);
        Assert.NotEmpty(clip.Samples);
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s), $"{name} has a non-finite sample");
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The lower bound rejects a clip that is practically silent, and the upper one keeps
        // headroom below full scale at 1.
        Assert.InRange(peak, 0.05f, 0.9f);
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EffectsAreShortAndFadeInAndOut(string name)
    {
        var clip = Find(name);
        // The music is a loop, with its own length and seam test, so its case passes here without
        // checks.
        if (clip == SoundBank.Music) return;
        Assert.InRange(clip.Length, 0.05f, 2.1f);
        var s = clip.Samples;
        // A click is a jump out of (or into) silence; a fade keeps the first and last samples on a gentle ramp.
        for (int i = 0; i < 16; i++)
        {
            // The allowed level rises with distance from the edge: 0.02 at the outermost sample,
            // 0.05 at the next and 0.47 at the sixteenth.
            float bound = 0.02f + 0.03f * i;
            Assert.True(MathF.Abs(s[i]) <= bound, $"{name} starts abruptly at sample {i}");
            Assert.True(MathF.Abs(s[^(i + 1)]) <= bound, $"{name} ends abruptly at sample {i} from the end");
        }
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f);
    }

    [Fact]
    public void EffectsAreTwelveDistinctSounds()
    {
        var effects = SoundBank.AllEffects;
        Assert.Equal(12, effects.Count);
        Assert.Equal(12, effects.Select(e => e.Name).Distinct().Count());
        for (int a = 0; a < effects.Count; a++)
            for (int b = a + 1; b < effects.Count; b++)
            {
                // Each pair is compared once, since b starts after a and the measure is symmetric.
                double c = Correlation(effects[a].Samples, effects[b].Samples);
                Assert.True(c < 0.8, $"{effects[a].Name} and {effects[b].Name} are too alike (correlation {c:F2})");
            }
    }

    [Fact]
    public void AirplaneIsMasteredQuietBecauseItIsPlayedLoud()
    {
        float peak = SoundBank.LuckItemAppear_Clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.25f, 0.4f);
    }

    [Fact]
    public void MusicIsALongModerateLoopWithASmoothSeam()
    {
        var s = SoundBank.Music.Samples;
        Assert.InRange(SoundBank.Music.Length, 30f, 45f);
        Assert.InRange(s.Max(MathF.Abs), 0.4f, 0.7f);

        // The step from the last sample back to the first must look like any other step in the tune.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // About one step in a thousand is larger than this. Using it instead of the maximum keeps
        // a single extreme jump from excusing a bad seam.
        float typicalLarge = steps[(int)(steps.Length * 0.999)];
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typicalLarge, $"loop seam jumps {seam:F4}, the tune's 99.9th percentile step is {typicalLarge:F4}");

        // No silent stretch: background music that drops out for a second would sound broken.
        int window = SoundBank.SampleRate / 2;
        // Measures the RMS level of consecutive half-second windows. A remainder shorter than one
        // window at the end is not measured.
        for (int start = 0; start + window <= s.Length; start += window)
        {
            double energy = 0;
            for (int i = start; i < start + window; i++) energy += s[i] * s[i];
            Assert.True(Math.Sqrt(energy / window) > 0.02, $"music is nearly silent at {start / (float)SoundBank.SampleRate:F1} s");
        }
    }

    [Fact]
    public void ClipsAreCachedAndRenderedTheSameEveryTime()
    {
        Assert.Same(SoundBank.Button_Clip, SoundBank.Button_Clip);
        // The clip's cached samples are compared by value with a fresh rendering, so a sound that
        // used unseeded randomness would fail here.
        Assert.Equal(SoundBank.EggToButterfly_Clip.Samples, EffectSounds.Shimmer());
        Assert.Equal(SoundBank.Music.Samples, MusicComposer.Compose());
    }

    /// <summary>
    /// MIDI puts C4 at 60 with twelve numbers to an octave, so F#5 is 72 + 6 = 78 and Bb3 is 60 - 2
    /// = 58.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    public void NoteNamesMapToMidiNumbers(string name, int midi)
        => Assert.Equal(midi, MusicComposer.ParseNote(name));

    [Fact]
    public void A_clip_renders_its_samples_only_when_they_are_asked_for()
    {
        int renders = 0;
        var clip = new AudioClip("probe", () => { renders++; return new float[441]; }, 22050);
        Assert.Equal("probe", clip.Name);
        Assert.False(clip.IsRendered);
        Assert.Equal(0, renders);
        // 441 samples at 22050 per second last 0.02 s. Length is read after the checks that
        // nothing has rendered, and the final count shows that it and both reads of Samples cost
        // one rendering together.
        Assert.Equal(0.02f, clip.Length, 4);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.True(clip.IsRendered);
        Assert.Equal(1, renders);
    }

    private static IEnumerable<AudioClip> AllClips() => SoundBank.AllEffects.Append(SoundBank.Music);

    /// <summary>
    /// Single throws when a name is missing or used twice, so clip names have to be unique.
    /// </summary>
    private static AudioClip Find(string name) => AllClips().Single(c => c.Name == name);

    /// <summary>
    /// Returns 0 for unrelated sounds up to 1 for the same shape, compared from their first samples
    /// over the shorter length. Volume and sign drop out: {1, 0} against {-2, 0} gives 2 / sqrt(1 *
    /// 4) = 1. A silent input gives 0 instead of a division by zero.
    /// </summary>
    private static double Correlation(float[] x, float[] y)
    {
        int n = Math.Min(x.Length, y.Length);
        double xy = 0, xx = 0, yy = 0;
        for (int i = 0; i < n; i++)
        {
            xy += x[i] * y[i];
            xx += x[i] * x[i];
            yy += y[i] * y[i];
        }
        return xx == 0 || yy == 0 ? 0 : Math.Abs(xy) / Math.Sqrt(xx * yy);
    }
}
