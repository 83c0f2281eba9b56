namespace Tidehall.Platform;

/// <summary>
/// An audio device that plays nothing and records what was asked of it: the device of headless
/// runs, and the fallback of the desktop when no sound device can be opened.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly HashSet<AudioSource> _playing = new();
    private readonly Dictionary<AudioSource, int> _starts = new();
    private readonly Dictionary<AudioSource, int> _resumes = new();

    public List<(string Clip, float Volume)> OneShots { get; } = new();
    public bool Record { get; set; } = true;

    /// <summary>A source that was never played starts from the beginning; a paused one resumes where it was.</summary>
    public void Play(AudioSource source)
    {
        if (_playing.Contains(source)) return;
        _playing.Add(source);
        if (_starts.ContainsKey(source)) _resumes[source] = ResumesOf(source) + 1;
        else _starts[source] = 1;
    }

    public void Pause(AudioSource source) => _playing.Remove(source);
    public bool IsPlaying(AudioSource source) => _playing.Contains(source);
    public int StartsOf(AudioSource source) => _starts.TryGetValue(source, out var n) ? n : 0;
    public int ResumesOf(AudioSource source) => _resumes.TryGetValue(source, out var n) ? n : 0;

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (Record) OneShots.Add((clip.Name, volumeScale));
    }
}
