using System.Runtime.CompilerServices;

namespace Tidehall.Scene;

/// <summary>
/// The small toolbox every sound is made from: a table sine, decaying additive tones, filters and
/// level helpers. Everything works in place on float buffers with plain loops, because the whole
/// sound bank is rendered at start-up.
/// </summary>
internal static class Synth
{
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private const uint FracMask = (1u << (32 - TableBits)) - 1;
    private static readonly float[] s_sine = BuildSineTable();

    public const float Tau = MathF.PI * 2f;

    public static int Rate => SoundBank.SampleRate;

    public static int Samples(float seconds) => (int)(seconds * Rate + 0.5f);

    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    /// <summary>Sine of a phase measured in cycles (any sign); a table lookup is far cheaper than MathF.Sin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float cycles)
    {
        float p = cycles - MathF.Floor(cycles);
        float x = p * TableSize;
        int i = (int)x;
        if (i >= TableSize) i = TableSize - 1;
        float a = s_sine[i];
        return a + (s_sine[i + 1] - a) * (x - i);
    }

    /// <summary>Frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>
    /// Adds a struck tone: partials given as (frequency ratio, gain, decay scale) triples, each decaying
    /// exponentially from a short linear attack, with a short release at the end so a cut-off tail
    /// never clicks. With <paramref name="wrap"/> the tail continues at the buffer start, which is how
    /// the music loop stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTone(float[] buffer, int start, float hz, float gain, float attack, float decay,
        float length, ReadOnlySpan<float> partials, bool wrap = false)
    {
        int n = Samples(length);
        int attackN = Math.Max(1, Samples(attack));
        int releaseN = Math.Max(1, Math.Min(n, Samples(0.02f)));
        int releaseStart = n - releaseN;
        for (int p = 0; p + 2 < partials.Length; p += 3)
        {
            float g = gain * partials[p + 1];
            float d = decay * partials[p + 2];
            float f = hz * partials[p];
            // Partials above Nyquist would fold back as harsh aliases.
            if (f >= Rate * 0.45f || g == 0f) continue;
            // Past -80 dB a partial is inaudible, so its tail is not worth rendering.
            int audible = (int)(d * Rate * MathF.Log(MathF.Abs(g) * 1e4f + 1f)) + attackN;
            int m = Math.Min(n, audible);
            uint step = PhaseStep(f);
            float k = MathF.Exp(-1f / (d * Rate));
            float env = g;
            uint phase = 0;
            for (int i = 0; i < m; i++)
            {
                int idx = start + i;
                if (idx >= buffer.Length)
                {
                    if (!wrap) break;
                    idx -= buffer.Length;
                }
                float shape = env;
                if (i < attackN) shape *= (float)i / attackN;
                if (i > releaseStart) shape *= (float)(n - i) / releaseN;
                buffer[idx] += shape * Sine(phase);
                phase += step;
                env *= k;
            }
        }
    }

    /// <summary>Phase increment per sample for a 32-bit fixed-point phase (one cycle = 2^32).</summary>
    public static uint PhaseStep(float hz) => (uint)(long)(hz / Rate * 4294967296.0);

    /// <summary>Sine of a 32-bit fixed-point phase; wraps for free, so oscillators need no floor or branch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(uint phase)
    {
        uint i = phase >> (32 - TableBits);
        float frac = (phase & FracMask) * (1f / (FracMask + 1f));
        float a = s_sine[i];
        return a + (s_sine[i + 1] - a) * frac;
    }

    /// <summary>Linear fades at both ends so no clip starts or stops on a step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEdges(float[] buffer, float fadeIn, float fadeOut)
    {
        int a = Math.Min(buffer.Length, Math.Max(1, Samples(fadeIn)));
        for (int i = 0; i < a; i++) buffer[i] *= (float)i / a;
        int b = Math.Min(buffer.Length, Math.Max(1, Samples(fadeOut)));
        for (int i = 0; i < b; i++) buffer[buffer.Length - 1 - i] *= (float)i / b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(float[] buffer)
    {
        float peak = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float a = MathF.Abs(buffer[i]);
            if (a > peak) peak = a;
        }
        return peak;
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] buffer, float peak)
    {
        float current = Peak(buffer);
        if (current <= 0f) return;
        float scale = peak / current;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    /// <summary>One-pole low-pass; gentle enough to round off noise without ringing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] buffer, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-Tau * cutoffHz / Rate);
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>One-pole high-pass, the complement of <see cref="LowPass"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(float[] buffer, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-Tau * cutoffHz / Rate);
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] -= y;
        }
    }

    /// <summary>Adds <paramref name="source"/> scaled by <paramref name="gain"/> at an offset, wrapping when asked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] target, float[] source, int offset, float gain, bool wrap = false)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int idx = offset + i;
            if (idx >= target.Length)
            {
                if (!wrap) break;
                idx -= target.Length;
            }
            target[idx] += gain * source[i];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] BuildSineTable()
    {
        // One guard entry past the end lets the interpolation read i + 1 without a wrap test.
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) table[i] = MathF.Sin(Tau * i / TableSize);
        return table;
    }
}
