/*
 * Holds a clip and its settings as plain fields and passes itself to the scene's audio device,
 * which also answers whether it is playing.
 */
namespace Tidehall.Platform;

/// <summary>A music or effect source; its device does the playing.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;

    /// <summary>
    /// Resolved anew on each use, so the source needs its scene before any playback member is
    /// called.
    /// </summary>
    private IAudioDevice Device => scene.Platform.Audio;

    public void Play() => Device.Play(this);
    public void Pause() => Device.Pause(this);
    public bool isPlaying => Device.IsPlaying(this);
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) => Device.PlayOneShot(this, oneShot, volumeScale);
}
