/*
 * Holds an axis-aligned rectangle whose Y grows downward, so Bottom is Y plus Height.
 */
using System.Numerics;

namespace Tidehall.Platform;

public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
    public UiRect Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);

    /// <summary>
    /// Without overlap the size is clamped to zero: X 0 to 10 against 20 to 30 gives X 20, width 0.
    /// </summary>
    public UiRect Intersect(in UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
