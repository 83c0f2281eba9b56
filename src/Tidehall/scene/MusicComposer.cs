using System.Runtime.CompilerServices;

namespace Tidehall.Scene;

/// <summary>
/// Writes the background loop: sixteen bars in C major at 105 bpm, an A section (a phrase and its
/// answer) followed by a calmer B section that turns back home, played by a soft pad, a toy-piano
/// melody with a light echo, a plucked bass and quiet percussion.
/// </summary>
/// <remarks>
/// Every voice is rendered into a ring: a note that rings past the last bar continues at the first
/// sample, so the end of the loop is exactly what would follow its start and the seam cannot click.
/// 105 bpm at 22050 Hz is exactly 12600 samples a beat, so bars land on whole samples.
/// </remarks>
internal static class MusicComposer
{
    public const int Bpm = 105;
    public const int BeatsPerBar = 4;

    private static int BeatSamples => SoundBank.SampleRate * 60 / Bpm;
    private static int BarSamples => BeatSamples * BeatsPerBar;
    private static int EighthSamples => BeatSamples / 2;

    private static readonly int[] s_c = { 48, 52, 55 };
    private static readonly int[] s_am = { 45, 48, 52 };
    private static readonly int[] s_f = { 41, 45, 48 };
    private static readonly int[] s_g = { 43, 47, 50 };
    private static readonly int[] s_em = { 40, 43, 47 };
    private static readonly int[] s_dm = { 38, 41, 45 };

    // One chord a bar, as MIDI notes: the pad plays them, the bass takes the first as its root.
    private static readonly int[][] s_chords =
    {
        // A: I vi IV V, twice.
        s_c, s_am, s_f, s_g, s_c, s_am, s_f, s_g,
        // B: IV V iii vi, then ii V I V leading back to the top.
        s_f, s_g, s_em, s_am, s_dm, s_g, s_c, s_g,
    };

    // Eight eighth-note slots a bar: a note name starts a note, "-" holds the previous one, "." rests.
    private static readonly string[] s_melody =
    {
        "E5 - G5 - C6 - G5 -",
        "A5 - G5 E5 C5 - E5 -",
        "F5 - A5 - C6 - A5 G5",
        "G5 - - - B4 - D5 -",
        "E5 G5 C6 - D6 - C6 -",
        "A5 - C6 - E5 - A5 -",
        "F5 - E5 - D5 - C5 -",
        "D5 - G5 - B4 - D5 -",
        "A5 - - - C6 - A5 -",
        "B5 - - - D6 - B5 -",
        "G5 - E5 - B5 - G5 -",
        "A5 - - - E5 - - -",
        "F5 . A5 . D6 . A5 .",
        "G5 . B5 . D6 . B5 .",
        "C6 - G5 - E5 - G5 -",
        "D5 - - - G5 . B4 .",
    };

    private static readonly float[] s_toyPiano = { 1f, 1f, 1f, 2f, 0.35f, 0.5f, 3f, 0.12f, 0.35f, 5.2f, 0.04f, 0.15f };
    private static readonly float[] s_bass = { 1f, 1f, 1f, 2f, 0.3f, 0.6f, 3f, 0.1f, 0.4f };

    public static int BarCount => s_chords.Length;

    public static int LoopSamples => BarSamples * BarCount;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Compose()
    {
        // Each bar's chord starts from the same phases, so a chord that comes back is the same waveform
        // and is rendered only once.
        var chords = new List<int[]>();
        foreach (int[] chord in s_chords)
            if (!chords.Contains(chord)) chords.Add(chord);
        var padVoices = new float[chords.Count][];

        // The voices do not touch each other until the final mix, so they render side by side.
        // Few full-length buffers are used: a fresh multi-megabyte buffer is not free to fault in.
        float[] bed = Array.Empty<float>(), melody = bed, melodyB = bed;
        var jobs = new List<Action>
        {
            () => melody = Melody(0, BarCount / 2),
            () => melodyB = Melody(BarCount / 2, BarCount),
            () => bed = Rhythm(),
        };
        int release = Synth.Samples(0.45f);
        for (int c = 0; c < chords.Count; c++)
        {
            int chord = c;
            jobs.Add(() => padVoices[chord] = PadChord(chords[chord], release));
        }
        RenderJobs.Run(jobs.ToArray());

        for (int bar = 0; bar < BarCount; bar++)
            Synth.Mix(bed, padVoices[chords.IndexOf(s_chords[bar])], bar * BarSamples, 0.16f, wrap: true);
        AddMelodyWithEcho(bed, melody, melodyB, 0.45f);
        Synth.Normalize(bed, 0.6f);
        return bed;
    }

    /// <summary>A circular two-tap echo, so the repeats of the last notes fall at the top of the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddMelodyWithEcho(float[] target, float[] melody, float[] melodyB, float gain)
    {
        int n = target.Length;
        int delay = EighthSamples * 3;
        for (int i = 0; i < n; i++) melody[i] += melodyB[i];
        for (int i = 0; i < n; i++)
        {
            int d1 = i - delay; if (d1 < 0) d1 += n;
            int d2 = i - 2 * delay; if (d2 < 0) d2 += n;
            target[i] += gain * (melody[i] + 0.28f * melody[d1] + 0.1f * melody[d2]);
        }
    }

    /// <summary>Bass and drums, into the buffer that becomes the final mix.</summary>
    private static float[] Rhythm()
    {
        var bed = new float[LoopSamples];
        AddBass(bed, 0.42f);
        AddDrums(bed);
        return bed;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] PadChord(int[] chord, int release)
    {
        // Two slightly detuned sines per note beat slowly against each other, which is what makes a pad breathe.
        int attack = Synth.Samples(0.35f);
        int length = BarSamples + release;
        var voice = new float[length];
        foreach (int note in chord)
        {
            float hz = Synth.NoteHz(note + 12);
            uint s1 = Synth.PhaseStep(hz * 0.998f);
            uint s2 = Synth.PhaseStep(hz * 1.002f);
            uint s3 = Synth.PhaseStep(hz * 2f);
            uint p1 = 0, p2 = 1u << 30, p3 = 0;
            for (int i = 0; i < length; i++)
            {
                voice[i] += Synth.Sine(p1) + Synth.Sine(p2) + 0.15f * Synth.Sine(p3);
                p1 += s1;
                p2 += s2;
                p3 += s3;
            }
        }
        for (int i = 0; i < attack; i++) voice[i] *= (float)i / attack;
        for (int i = BarSamples; i < length; i++) voice[i] *= (float)(length - i) / release;
        return voice;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Melody(int fromBar, int toBar)
    {
        var melody = new float[LoopSamples];
        // A tune repeats its notes; each pitch and length is struck once and then copied.
        var struck = new Dictionary<(int Midi, int Hold), float[]>();
        for (int bar = fromBar; bar < toBar; bar++)
        {
            string[] slots = s_melody[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int slot = 0; slot < slots.Length; slot++)
            {
                if (slots[slot] is "-" or ".") continue;
                int midi = ParseNote(slots[slot]);
                int hold = 1;
                while (slot + hold < slots.Length && slots[slot + hold] == "-") hold++;
                if (!struck.TryGetValue((midi, hold), out var note))
                {
                    float beats = hold * 0.5f;
                    float seconds = beats * 60f / Bpm + 0.35f;
                    note = Synth.Buffer(seconds);
                    Synth.AddTone(note, 0, Synth.NoteHz(midi), 0.5f, 0.004f, 0.22f + 0.25f * beats, seconds, s_toyPiano);
                    struck[(midi, hold)] = note;
                }
                Synth.Mix(melody, note, bar * BarSamples + slot * EighthSamples, 1f, wrap: true);
            }
        }
        return melody;
    }

    private static void AddBass(float[] mix, float gain)
    {
        var struck = new Dictionary<(int Midi, float Decay), float[]>();
        for (int bar = 0; bar < BarCount; bar++)
        {
            int root = s_chords[bar][0];
            int fifth = s_chords[bar][2];
            int start = bar * BarSamples;
            bool bSection = bar >= 8;
            Synth.Mix(mix, BassNote(struck, root, 0.45f, 0.8f), start, gain, wrap: true);
            Synth.Mix(mix, BassNote(struck, bSection ? fifth - 12 : root, 0.4f, 0.7f), start + 2 * BeatSamples,
                gain * 0.85f, wrap: true);
            if (bSection || bar % 4 == 3)
                Synth.Mix(mix, BassNote(struck, root + 12, 0.2f, 0.3f), start + 3 * BeatSamples + EighthSamples,
                    gain * 0.55f, wrap: true);
        }
    }

    private static float[] BassNote(Dictionary<(int Midi, float Decay), float[]> struck, int midi, float decay, float length)
    {
        if (!struck.TryGetValue((midi, decay), out var note))
        {
            note = Synth.Buffer(length);
            Synth.AddTone(note, 0, Synth.NoteHz(midi), 1f, 0.008f, decay, length, s_bass);
            struck[(midi, decay)] = note;
        }
        return note;
    }

    private static void AddDrums(float[] mix)
    {
        float[] kick = Kick();
        float[] hat = Hat();
        float[] snare = Snare();
        for (int bar = 0; bar < BarCount; bar++)
        {
            int start = bar * BarSamples;
            bool bSection = bar >= 8;
            bool answer = bar % 8 >= 4;
            Synth.Mix(mix, kick, start, 0.5f, wrap: true);
            if (!bSection) Synth.Mix(mix, kick, start + 2 * BeatSamples, 0.4f, wrap: true);
            for (int e = 0; e < 8; e++)
            {
                bool offBeat = e % 2 == 1;
                if (offBeat || bSection) Synth.Mix(mix, hat, start + e * EighthSamples, offBeat ? 0.12f : 0.06f, wrap: true);
            }
            // The backbeat comes in only on answering phrases, so the loop swells and relaxes.
            if (answer)
            {
                Synth.Mix(mix, snare, start + BeatSamples, 0.16f, wrap: true);
                Synth.Mix(mix, snare, start + 3 * BeatSamples, 0.16f, wrap: true);
            }
            else if (bSection)
            {
                Synth.Mix(mix, snare, start + 3 * BeatSamples, 0.12f, wrap: true);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Kick()
    {
        var buf = Synth.Buffer(0.25f);
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float time = (float)i / Synth.Rate;
            float hz = 48f + 90f * MathF.Exp(-time / 0.03f);
            phase += hz / Synth.Rate;
            phase -= MathF.Floor(phase);
            float env = MathF.Min(1f, i / 40f) * MathF.Exp(-time / 0.08f);
            buf[i] = env * Synth.Sine(phase);
        }
        Synth.FadeEdges(buf, 0.001f, 0.03f);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Hat()
    {
        var buf = Synth.Buffer(0.06f);
        var noise = new NoiseGenerator(97u);
        for (int i = 0; i < buf.Length; i++) buf[i] = noise.Next();
        Synth.HighPass(buf, 6000f);
        for (int i = 0; i < buf.Length; i++) buf[i] *= MathF.Exp(-i / (0.012f * Synth.Rate));
        Synth.FadeEdges(buf, 0.001f, 0.01f);
        return buf;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Snare()
    {
        var buf = Synth.Buffer(0.18f);
        var noise = new NoiseGenerator(101u);
        for (int i = 0; i < buf.Length; i++) buf[i] = noise.Next();
        Synth.LowPass(buf, 4500f);
        Synth.HighPass(buf, 700f);
        Synth.AddTone(buf, 0, 190f, 0.5f, 0.001f, 0.04f, 0.18f, s_bass);
        for (int i = 0; i < buf.Length; i++) buf[i] *= MathF.Exp(-i / (0.045f * Synth.Rate));
        Synth.FadeEdges(buf, 0.001f, 0.02f);
        return buf;
    }

    /// <summary>"C5", "F#4", "Bb3" to a MIDI note number (C4 = 60).</summary>
    internal static int ParseNote(string name)
    {
        int pitch = name[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Not a note name: {name}"),
        };
        int pos = 1;
        if (pos < name.Length && name[pos] == '#') { pitch++; pos++; }
        else if (pos < name.Length && name[pos] == 'b') { pitch--; pos++; }
        int octave = int.Parse(name.AsSpan(pos), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pitch;
    }
}
