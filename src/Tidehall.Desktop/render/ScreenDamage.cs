using System.Numerics;

namespace Tidehall.Desktop.Render;

/// <summary>A rectangle of whole pixels, origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public long Area => (long)Width * Height;
}

/// <summary>
/// The parts of the window a frame drew into, on a grid of square tiles: what the next frame must
/// put back from the scenery picture, and what has to reach the screen. Marking is conservative
/// (a box that cannot be placed on the screen marks it all), so the pixels left out never change.
/// </summary>
public sealed class ScreenDamage
{
    public const int Tile = 16;

    private int _cols, _rows;
    private bool[] _tiles = Array.Empty<bool>();
    private int _marked;
    private readonly List<PixelRect> _runs = new(256);
    private readonly List<PixelRect> _open = new(128);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Everything is marked (or nothing could be placed).</summary>
    public bool All { get; private set; }

    public bool IsEmpty => !All && _marked == 0;

    /// <summary>Clears the marks, for a window of the given size.</summary>
    public void Reset(int width, int height)
    {
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        _cols = (Width + Tile - 1) / Tile;
        _rows = (Height + Tile - 1) / Tile;
        if (_tiles.Length < _cols * _rows) _tiles = new bool[_cols * _rows];
        else Array.Clear(_tiles, 0, _cols * _rows);
        _marked = 0;
        All = false;
    }

    public void AddAll()
    {
        All = true;
        _bx0 = _by0 = 0;
        _bx1 = Width;
        _by1 = Height;
    }

    private float _bx0, _by0, _bx1, _by1;

    /// <summary>Starts gathering the bounds of what is marked from now (see <see cref="EndBounds"/>).</summary>
    public void BeginBounds()
    {
        _bx0 = _by0 = float.MaxValue;
        _bx1 = _by1 = float.MinValue;
    }

    /// <summary>The pixels covering everything marked since <see cref="BeginBounds"/> (empty if nothing was), within the window.</summary>
    public PixelRect EndBounds()
    {
        if (_bx1 <= _bx0 || _by1 <= _by0) return default;
        int x0 = Math.Max(0, (int)MathF.Floor(_bx0)), y0 = Math.Max(0, (int)MathF.Floor(_by0));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(_bx1)), y1 = Math.Min(Height, (int)MathF.Ceiling(_by1));
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>Whether a marked tile overlaps the rectangle (all marked overlaps any).</summary>
    public bool Touches(PixelRect r)
    {
        if (r.Width <= 0 || r.Height <= 0 || IsEmpty) return false;
        if (All) return true;
        int c0 = Math.Max(0, r.X / Tile), c1 = Math.Min(_cols - 1, (r.Right - 1) / Tile);
        int r0 = Math.Max(0, r.Y / Tile), r1 = Math.Min(_rows - 1, (r.Bottom - 1) / Tile);
        for (int row = r0; row <= r1; row++)
            for (int c = c0; c <= c1; c++)
                if (_tiles[row * _cols + c]) return true;
        return false;
    }

    /// <summary>Marks the pixels from (x0, y0) to (x1, y1), clipped to the window; a rectangle that is not a number marks everything.</summary>
    public void Add(float x0, float y0, float x1, float y1)
    {
        if (All) return;
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1)) { All = true; return; }
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (y1 < y0) (y0, y1) = (y1, y0);
        _bx0 = MathF.Min(_bx0, x0); _by0 = MathF.Min(_by0, y0);
        _bx1 = MathF.Max(_bx1, x1); _by1 = MathF.Max(_by1, y1);
        if (x1 <= 0 || y1 <= 0 || x0 >= Width || y0 >= Height) return;
        int c0 = Math.Max(0, (int)MathF.Floor(x0) / Tile), c1 = Math.Min(_cols - 1, (int)MathF.Ceiling(x1 - 1) / Tile);
        int r0 = Math.Max(0, (int)MathF.Floor(y0) / Tile), r1 = Math.Min(_rows - 1, (int)MathF.Ceiling(y1 - 1) / Tile);
        for (int r = r0; r <= r1; r++)
        {
            int row = r * _cols;
            for (int c = c0; c <= c1; c++)
            {
                if (_tiles[row + c]) continue;
                _tiles[row + c] = true;
                _marked++;
            }
        }
    }

    public void Add(PixelRect r)
    {
        if (r.Width > 0 && r.Height > 0) Add(r.X, r.Y, r.Right, r.Bottom);
    }

    /// <summary>
    /// Marks the screen box of the axis-aligned box <paramref name="min"/>..<paramref name="max"/>
    /// carried to clip space by <paramref name="toClip"/>, grown by <paramref name="margin"/> pixels.
    /// A box reaching behind the eye marks everything.
    /// </summary>
    public void AddBox(Vector3 min, Vector3 max, in Matrix4x4 toClip, float margin = 2f)
    {
        if (All) return;
        if (!Project(min, max, toClip, Width, Height, out float x0, out float y0, out float x1, out float y1)) { All = true; return; }
        Add(x0 - margin, y0 - margin, x1 + margin, y1 + margin);
    }

    /// <summary>
    /// The screen box (pixels, origin top-left, not clipped) of the box <paramref name="min"/>..<paramref name="max"/>
    /// carried to clip space by <paramref name="toClip"/> on a window of the given size; false when it reaches behind the eye.
    /// </summary>
    public static bool Project(Vector3 min, Vector3 max, in Matrix4x4 toClip, int width, int height, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(corner, toClip);
            if (!(c.W > 1e-4f)) return false;
            float sx = (c.X / c.W + 1f) * 0.5f * width, sy = (1f - c.Y / c.W) * 0.5f * height;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        return float.IsFinite(x0) && float.IsFinite(y0) && float.IsFinite(x1) && float.IsFinite(y1);
    }

    /// <summary>Whether a tile is marked in both (anything marked counts against all).</summary>
    public bool Intersects(ScreenDamage other)
    {
        if (IsEmpty || other.IsEmpty) return false;
        if (All || other.All || other.Width != Width || other.Height != Height) return true;
        int n = _cols * _rows;
        for (int i = 0; i < n; i++)
            if (_tiles[i] && other._tiles[i]) return true;
        return false;
    }

    /// <summary>Adds the marks of another frame of the same window.</summary>
    public void UnionWith(ScreenDamage other)
    {
        if (All) return;
        if (other.All || other.Width != Width || other.Height != Height) { All = true; return; }
        int n = _cols * _rows;
        for (int i = 0; i < n; i++)
        {
            if (!other._tiles[i] || _tiles[i]) continue;
            _tiles[i] = true;
            _marked++;
        }
    }

    public void CopyFrom(ScreenDamage other)
    {
        Reset(other.Width, other.Height);
        UnionWith(other);
    }

    /// <summary>
    /// The marked pixels as rectangles, clipped to the window: the whole window when all is marked.
    /// Rectangles are joined while joining adds at most <paramref name="slack"/> unmarked pixels, so a
    /// caller paying per rectangle as well as per pixel says what one more rectangle is worth.
    /// </summary>
    public void Rects(List<PixelRect> into, long slack)
    {
        into.Clear();
        if (All)
        {
            if (Width > 0 && Height > 0) into.Add(new PixelRect(0, 0, Width, Height));
            return;
        }
        if (_marked == 0) return;
        // Runs of marked tiles in each row, grown downward while the next row has the same run.
        _runs.Clear();
        _open.Clear();
        for (int r = 0; r < _rows; r++)
        {
            int row = r * _cols;
            int keep = 0;
            for (int c = 0; c < _cols;)
            {
                if (!_tiles[row + c]) { c++; continue; }
                int start = c;
                while (c < _cols && _tiles[row + c]) c++;
                int k = -1;
                for (int i = keep; i < _open.Count; i++)
                    if (_open[i].X == start && _open[i].Width == c - start) { k = i; break; }
                if (k >= 0)
                {
                    var o = _open[k];
                    _open.RemoveAt(k);
                    _open.Insert(keep++, o with { Height = o.Height + 1 });
                }
                else _open.Insert(keep++, new PixelRect(start, r, c - start, 1));
            }
            // Runs not continued in this row are finished.
            for (int i = keep; i < _open.Count; i++) _runs.Add(_open[i]);
            _open.RemoveRange(keep, _open.Count - keep);
        }
        _runs.AddRange(_open);
        // Join neighbours while that costs little: a rectangle joins the one it adds least to.
        foreach (var t in _runs) Join(into, ToPixels(t), slack);
        for (int pass = 0; pass < 2 && into.Count > 1; pass++)
        {
            _open.Clear();
            _open.AddRange(into);
            into.Clear();
            foreach (var r in _open) Join(into, r, slack);
        }
    }

    private PixelRect ToPixels(PixelRect tiles)
    {
        int x = tiles.X * Tile, y = tiles.Y * Tile;
        return new PixelRect(x, y, Math.Min(tiles.Width * Tile, Width - x), Math.Min(tiles.Height * Tile, Height - y));
    }

    private static void Join(List<PixelRect> into, PixelRect r, long slack)
    {
        int best = -1;
        long bestExtra = slack;
        for (int i = 0; i < into.Count; i++)
        {
            var o = into[i];
            long extra = Union(o, r).Area - o.Area - r.Area + Overlap(o, r);
            if (extra <= bestExtra) { best = i; bestExtra = extra; }
        }
        if (best < 0) into.Add(r);
        else into[best] = Union(into[best], r);
    }

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        int x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new PixelRect(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }

    private static long Overlap(PixelRect a, PixelRect b)
    {
        long w = Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X), h = Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
