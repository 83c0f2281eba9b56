namespace Tidehall.Platform;

/// <summary>
/// A short authored animation of the owner: while playing, <see cref="sample"/> is called every frame
/// with the time since the start (0 to <see cref="length"/>); the last frame samples the end exactly.
/// </summary>
public sealed class SimpleAnimation : Component
{
    public float length = 0.3f;
    public Action<SceneObject, float>? sample;
    private float _time;
    private bool _playing;

    public override bool WantsUpdate => true;

    public bool IsPlaying => _playing;

    public void Play()
    {
        _time = 0;
        _playing = true;
        sample?.Invoke(gameObject, 0);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        sample?.Invoke(gameObject, length);
    }

    public override void Update()
    {
        if (!_playing) return;
        _time += scene.smoothDeltaTime;
        if (_time >= length)
        {
            _time = length;
            _playing = false;
        }
        sample?.Invoke(gameObject, _time);
    }
}
