using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>Moves a UI element gently up and down to draw the eye to it.</summary>
public sealed class Bobbing : Component
{
    public float amplitude = 10f;
    public float speed = 4f;
    private Vector2 _base;
    private bool _hasBase;
    private float _t;

    public override bool WantsUpdate => true;

    public override void Update()
    {
        var rect = gameObject.Rect;
        if (rect == null) return;
        if (!_hasBase) { _base = rect.anchoredPosition; _hasBase = true; }
        _t += scene.smoothDeltaTime;
        rect.anchoredPosition = _base + new Vector2(0, MathF.Sin(_t * speed) * amplitude);
    }
}
