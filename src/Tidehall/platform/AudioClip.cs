namespace Tidehall.Platform;

/// <summary>Mono PCM samples in [-1, 1] at <see cref="SampleRate"/> Hz.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Slot for the audio device's loaded copy; the game never reads it.</summary>
    public object? DeviceHandle { get; set; }
}
