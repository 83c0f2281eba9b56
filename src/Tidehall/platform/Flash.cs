namespace Tidehall.Platform;

/// <summary>Blinks a UI image towards a warning colour a few times, then gives it its own colour back.</summary>
public sealed class Flash : Component
{
    public UiImage image = null!;
    public Color32 warning = new(230, 60, 50, 235);
    public float seconds = 0.9f;
    public int blinks = 3;
    private Color32 _own;
    private float _left;

    public override bool WantsUpdate => true;

    public bool Playing => _left > 0;

    public void Play()
    {
        if (!Playing) _own = image.color;
        _left = seconds;
        image.color = warning;
    }

    public override void Update()
    {
        if (!Playing) return;
        _left -= scene.smoothDeltaTime;
        if (_left <= 0)
        {
            image.color = _own;
            return;
        }
        // A smooth blink: full warning at the start of each beat, back to the own colour between.
        float phase = (seconds - _left) / seconds * blinks;
        float k = 0.5f + 0.5f * MathF.Cos(phase * 2 * MathF.PI);
        image.color = Color32.Lerp(_own, warning, k);
    }
}
