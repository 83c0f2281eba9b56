using System.Numerics;

namespace Tidehall.Desktop.Render;

/// <summary>
/// The screen rectangles of the boxes of what a frame drew (whole pixels, within the window), one
/// each, or all of the window when a box cannot be placed or they cover much of it: what the next
/// frame clears the depth in. Rectangles are not joined: overlapping ones are cleared twice, which
/// costs less here than the tiles a joined mark would round them up to.
/// </summary>
public sealed class ScreenBoxes
{
    /// <summary>More rectangles than this, or more than this share of the window, are cleared as all of it.</summary>
    public const int MaxCount = 256;
    public const double MaxShare = 0.2;

    private readonly List<PixelRect> _rects = new(64);
    private long _area;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>All of the window is to be taken (see the class).</summary>
    public bool All { get; private set; }

    public List<PixelRect> Rects => _rects;

    public void Reset(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        _rects.Clear();
        _area = 0;
        All = false;
    }

    /// <summary>Adds the screen box of <paramref name="min"/>..<paramref name="max"/> carried to clip space by <paramref name="toClip"/>, grown by <paramref name="margin"/> pixels.</summary>
    public void AddBox(Vector3 min, Vector3 max, in Matrix4x4 toClip, float margin = 2f)
    {
        if (All) return;
        if (!ScreenDamage.Project(min, max, toClip, Width, Height, out float x0, out float y0, out float x1, out float y1))
        {
            TakeAll();
            return;
        }
        int px0 = (int)Math.Clamp(MathF.Floor(x0 - margin), 0, Width), py0 = (int)Math.Clamp(MathF.Floor(y0 - margin), 0, Height);
        int px1 = (int)Math.Clamp(MathF.Ceiling(x1 + margin), 0, Width), py1 = (int)Math.Clamp(MathF.Ceiling(y1 + margin), 0, Height);
        if (px1 <= px0 || py1 <= py0) return;
        var r = new PixelRect(px0, py0, px1 - px0, py1 - py0);
        _rects.Add(r);
        _area += r.Area;
        if (_rects.Count > MaxCount || _area > MaxShare * Width * Height) TakeAll();
    }

    private void TakeAll()
    {
        All = true;
        _rects.Clear();
    }
}
