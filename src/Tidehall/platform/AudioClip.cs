namespace Tidehall.Platform;

/// <summary>Mono PCM samples in [-1, 1] at <see cref="SampleRate"/> Hz.</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Lazy<float[]>? _render;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples are rendered when first asked for: a game that plays no sound (the
    /// headless simulator, most tests) never spends the time or the memory on them.
    /// </summary>
    public AudioClip(string name, Func<float[]> render, int sampleRate)
    {
        Name = name;
        _render = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples => _samples ??= _render!.Value;

    /// <summary>True once the samples exist (given, or rendered).</summary>
    public bool IsRendered => _samples != null || _render!.IsValueCreated;
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Slot for the audio device's loaded copy; the game never reads it.</summary>
    public object? DeviceHandle { get; set; }
}
