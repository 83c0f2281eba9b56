namespace Tidehall.Platform;

/// <summary>Where audio sources play. The desktop uses raylib's device; headless records what was played.</summary>
public interface IAudioDevice
{
    void Play(AudioSource source);
    void Pause(AudioSource source);
    bool IsPlaying(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
}
