using System.Runtime.CompilerServices;

namespace Tidehall.Scene;

/// <summary>
/// Renders each short game sound. Each one has its own shape (pitch movement, noise or tone,
/// length) so the player can tell them apart without looking.
/// </summary>
internal static class EffectSounds
{
    // (ratio, gain, decay scale): a bell whose upper partials die first, so it starts bright and ends pure.
    private static readonly float[] s_bell = { 1f, 1f, 1f, 2f, 0.35f, 0.6f, 3f, 0.15f, 0.4f, 4.2f, 0.08f, 0.25f };
    private static readonly float[] s_brass = { 1f, 1f, 1f, 2f, 0.5f, 0.7f, 3f, 0.3f, 0.5f, 4f, 0.18f, 0.4f, 5f, 0.1f, 0.3f };
    private static readonly float[] s_ping = { 1f, 1f, 1f, 2.01f, 0.25f, 0.5f };
    private static readonly float[] s_wood = { 1f, 1f, 1f, 2.57f, 0.45f, 0.5f, 4.1f, 0.2f, 0.3f };

    /// <summary>Two soft bloops whose pitch rises as they fade, like a bubble reaching the surface.</summary>
    public static float[] Bubble()
    {
        var buf = Synth.Buffer(0.22f);
        AddBloop(buf, 0, 0.12f, 320f, 1100f, 1f);
        AddBloop(buf, Synth.Samples(0.07f), 0.12f, 480f, 1500f, 0.55f);
        return Finish(buf, 0.75f);
    }

    /// <summary>A muffled two-step drop in pitch: clearly "no", but round rather than harsh.</summary>
    public static float[] MergeFailed()
    {
        var buf = Synth.Buffer(0.34f);
        AddBonk(buf, 0, 0.15f, 210f);
        AddBonk(buf, Synth.Samples(0.14f), 0.2f, 150f);
        Synth.LowPass(buf, 1400f);
        return Finish(buf, 0.7f);
    }

    /// <summary>Two bell notes a fifth apart, the second answering the first.</summary>
    public static float[] MergeSucceeded()
    {
        var buf = Synth.Buffer(0.8f);
        Synth.AddTone(buf, 0, Synth.NoteHz(84), 0.8f, 0.003f, 0.22f, 0.5f, s_bell);
        Synth.AddTone(buf, Synth.Samples(0.11f), Synth.NoteHz(91), 1f, 0.003f, 0.3f, 0.69f, s_bell);
        return Finish(buf, 0.8f);
    }

    /// <summary>A soft "tock": a short damped wooden tone with a breath of noise on top.</summary>
    public static float[] Click()
    {
        var buf = Synth.Buffer(0.07f);
        Synth.AddTone(buf, 0, 1250f, 1f, 0.001f, 0.012f, 0.07f, s_wood);
        AddNoiseBurst(buf, 0, 0.02f, 0.004f, 0.35f, 11u);
        Synth.LowPass(buf, 5000f);
        return Finish(buf, 0.5f);
    }

    /// <summary>A band of noise swooping downward, landing on a soft low thump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WhooshThud()
    {
        var buf = Synth.Buffer(0.6f);
        var noise = new NoiseGenerator(23u);
        int whooshN = Synth.Samples(0.38f);
        float low = 0f, band = 0f;
        for (int i = 0; i < whooshN; i++)
        {
            float t = (float)i / whooshN;
            float cutoff = 2600f * MathF.Pow(350f / 2600f, t);
            float f = 2f * MathF.Sin(MathF.PI * cutoff / Synth.Rate);
            // Chamberlin state-variable band-pass: a swept, resonant noise band is what reads as air moving.
            float high = noise.Next() - low - 0.6f * band;
            band += f * high;
            low += f * band;
            float env = MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            buf[i] += 0.6f * env * band;
        }
        int thud = Synth.Samples(0.3f);
        AddPitchDrop(buf, thud, 0.28f, 130f, 45f, 0.09f, 1f);
        AddNoiseBurst(buf, thud, 0.03f, 0.008f, 0.25f, 29u);
        Synth.LowPass(buf, 3000f);
        return Finish(buf, 0.8f);
    }

    /// <summary>A quick rising scatter of high pentatonic pings over a faint airy hiss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Shimmer()
    {
        var buf = Synth.Buffer(1f);
        int[] scale = { 0, 2, 4, 7, 9 };
        var rng = new NoiseGenerator(37u);
        const int pings = 16;
        for (int k = 0; k < pings; k++)
        {
            float t = k * 0.042f + rng.NextUnit() * 0.02f;
            int degree = k + (int)(rng.NextUnit() * 2f);
            int midi = 84 + 12 * (degree / scale.Length) + scale[degree % scale.Length];
            if (midi > 105) midi -= 12;
            float gain = 0.5f + 0.5f * rng.NextUnit();
            float len = MathF.Min(0.35f, 1f - t - 0.01f);
            Synth.AddTone(buf, Synth.Samples(t), Synth.NoteHz(midi), gain, 0.002f, 0.12f, len, s_ping);
        }
        var hiss = Synth.Buffer(1f);
        var noise = new NoiseGenerator(41u);
        for (int i = 0; i < hiss.Length; i++) hiss[i] = noise.Next();
        Synth.HighPass(hiss, 5000f);
        for (int i = 0; i < hiss.Length; i++)
        {
            float t = (float)i / hiss.Length;
            buf[i] += 0.25f * MathF.Sin(MathF.PI * t) * hiss[i];
        }
        return Finish(buf, 0.7f);
    }

    /// <summary>The smallest sound in the game: a high, very short tick.</summary>
    public static float[] Tick()
    {
        var buf = Synth.Buffer(0.05f);
        Synth.AddTone(buf, 0, 3300f, 1f, 0.0008f, 0.006f, 0.05f, s_ping);
        AddNoiseBurst(buf, 0, 0.01f, 0.002f, 0.2f, 53u);
        return Finish(buf, 0.45f);
    }

    /// <summary>Two hollow knocks, the second a little lower, with some body under them.</summary>
    public static float[] DoubleClunk()
    {
        var buf = Synth.Buffer(0.28f);
        AddKnock(buf, 0, 540f);
        AddKnock(buf, Synth.Samples(0.09f), 450f);
        Synth.LowPass(buf, 4500f);
        return Finish(buf, 0.85f);
    }

    /// <summary>A quick arpeggio up a major chord that settles on a held chord.</summary>
    public static float[] Fanfare()
    {
        var buf = Synth.Buffer(1.25f);
        int[] run = { 67, 72, 76, 79 };
        for (int k = 0; k < run.Length; k++)
            Synth.AddTone(buf, Synth.Samples(k * 0.1f), Synth.NoteHz(run[k]), 0.7f, 0.006f, 0.18f, 0.3f, s_brass);
        int chord = Synth.Samples(0.42f);
        int[] notes = { 72, 76, 79, 84 };
        foreach (int m in notes)
            Synth.AddTone(buf, chord, Synth.NoteHz(m), 0.55f, 0.01f, 0.45f, 0.82f, s_brass);
        Synth.AddTone(buf, chord, Synth.NoteHz(96), 0.35f, 0.002f, 0.3f, 0.8f, s_bell);
        Synth.LowPass(buf, 6000f);
        return Finish(buf, 0.8f);
    }

    /// <summary>A vibrato glide sweeping up three octaves with a chorused twin, like a wand stroke.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MagicSweep()
    {
        var buf = Synth.Buffer(0.85f);
        int n = buf.Length;
        float p1 = 0f, p2 = 0f, p3 = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float time = (float)i / Synth.Rate;
            float hz = 280f * MathF.Pow(8f, MathF.Pow(t, 0.8f)) * (1f + 0.012f * Synth.Sine(6.5f * time));
            p1 += hz / Synth.Rate;
            p2 += hz * 1.006f / Synth.Rate;
            p3 += hz * 2f / Synth.Rate;
            p1 -= MathF.Floor(p1); p2 -= MathF.Floor(p2); p3 -= MathF.Floor(p3);
            float env = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(t, 0.6f)), 1.5f);
            buf[i] = env * (Synth.Sine(p1) + 0.7f * Synth.Sine(p2) + 0.2f * Synth.Sine(p3));
        }
        // A few sparkles riding the top of the sweep.
        float[] sparkleTimes = { 0.45f, 0.53f, 0.6f, 0.66f };
        int[] sparkleNotes = { 96, 100, 103, 108 };
        for (int k = 0; k < sparkleTimes.Length; k++)
            Synth.AddTone(buf, Synth.Samples(sparkleTimes[k]), Synth.NoteHz(sparkleNotes[k]), 0.5f, 0.002f, 0.08f,
                0.84f - sparkleTimes[k], s_ping);
        return Finish(buf, 0.75f);
    }

    /// <summary>A plain, short rounded blip for ordinary buttons.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Blip()
    {
        var buf = Synth.Buffer(0.1f);
        int n = buf.Length;
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float hz = 780f + 160f * t;
            phase += hz / Synth.Rate;
            phase -= MathF.Floor(phase);
            float env = MathF.Min(1f, i / (0.004f * Synth.Rate)) * MathF.Exp(-t * 4f);
            buf[i] = env * (Synth.Sine(phase) + 0.12f * Synth.Sine(phase * 3f));
        }
        return Finish(buf, 0.6f);
    }

    /// <summary>
    /// A small propeller plane passing: a buzzing engine tone chopped by the blades, louder and higher
    /// as it approaches, lower as it leaves. Kept quiet because the game plays it well above unity.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PropellerFlyBy()
    {
        var buf = Synth.Buffer(2f);
        int n = buf.Length;
        var noise = new NoiseGenerator(61u);
        float phase = 0f, chop = 0f, air = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // Doppler: the pitch glides from above to below the engine's own note around the closest pass.
            float doppler = 1f + 0.09f * MathF.Tanh((0.45f - t) * 5f);
            float hz = 82f * doppler;
            phase += hz / Synth.Rate;
            phase -= MathF.Floor(phase);
            chop += 23f * doppler / Synth.Rate;
            chop -= MathF.Floor(chop);
            float saw = 0f;
            for (int h = 1; h <= 7; h++) saw += Synth.Sine(phase * h) / h;
            float blades = 0.65f + 0.35f * Synth.Sine(chop);
            air += 0.08f * (noise.Next() - air);
            float d = (t - 0.45f) / 0.28f;
            float env = MathF.Exp(-d * d) * 0.85f + 0.15f * MathF.Sin(MathF.PI * t);
            buf[i] = env * (blades * saw + 0.6f * air);
        }
        Synth.LowPass(buf, 1800f);
        Synth.FadeEdges(buf, 0.15f, 0.3f);
        Synth.Normalize(buf, 0.35f);
        return buf;
    }

    private static float[] Finish(float[] buf, float peak)
    {
        Synth.FadeEdges(buf, 0.002f, 0.012f);
        Synth.Normalize(buf, peak);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBloop(float[] buf, int start, float length, float fromHz, float toHz, float gain)
    {
        int n = Synth.Samples(length);
        float phase = 0f;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = (float)i / n;
            float hz = fromHz + (toHz - fromHz) * MathF.Pow(t, 0.6f);
            phase += hz / Synth.Rate;
            phase -= MathF.Floor(phase);
            float env = MathF.Min(1f, i / (0.003f * Synth.Rate)) * MathF.Exp(-t * 5f) * (1f - t);
            buf[start + i] += gain * env * Synth.Sine(phase);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBonk(float[] buf, int start, float length, float hz)
    {
        int n = Synth.Samples(length);
        float phase = 0f;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float t = (float)i / n;
            phase += hz * (1f - 0.08f * t) / Synth.Rate;
            phase -= MathF.Floor(phase);
            // Odd harmonics give the buzz; only three of them so it stays soft.
            float tone = Synth.Sine(phase) + 0.3f * Synth.Sine(phase * 3f) + 0.1f * Synth.Sine(phase * 5f);
            float env = MathF.Min(1f, i / (0.005f * Synth.Rate)) * MathF.Exp(-t * 3f) * MathF.Min(1f, (1f - t) * 8f);
            buf[start + i] += env * tone;
        }
    }

    private static void AddKnock(float[] buf, int start, float hz)
    {
        Synth.AddTone(buf, start, hz, 1f, 0.001f, 0.035f, 0.18f, s_wood);
        AddPitchDrop(buf, start, 0.12f, 200f, 120f, 0.05f, 0.7f);
        AddNoiseBurst(buf, start, 0.02f, 0.004f, 0.4f, (uint)(71 + start));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddPitchDrop(float[] buf, int start, float length, float fromHz, float toHz, float decay, float gain)
    {
        int n = Synth.Samples(length);
        float phase = 0f;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float time = (float)i / Synth.Rate;
            float hz = toHz + (fromHz - toHz) * MathF.Exp(-time / (decay * 0.5f));
            phase += hz / Synth.Rate;
            phase -= MathF.Floor(phase);
            float env = MathF.Min(1f, i / (0.002f * Synth.Rate)) * MathF.Exp(-time / decay) * MathF.Min(1f, (n - i) / (0.01f * Synth.Rate));
            buf[start + i] += gain * env * Synth.Sine(phase);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddNoiseBurst(float[] buf, int start, float length, float decay, float gain, uint seed)
    {
        var noise = new NoiseGenerator(seed);
        int n = Synth.Samples(length);
        float k = MathF.Exp(-1f / (decay * Synth.Rate));
        float env = gain;
        for (int i = 0; i < n && start + i < buf.Length; i++)
        {
            float a = i < 8 ? i / 8f : 1f;
            buf[start + i] += a * env * noise.Next();
            env *= k;
        }
    }
}
