using Raylib_cs;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Rounded panels, round buttons and their outlines with smooth edges and no multisampling: each
/// corner is a quarter disc (or quarter ring) whose coverage is worked out on the processor, 4x4
/// samples a pixel, kept in one white texture and tinted when drawn; the straight parts are plain
/// quads from its white block. A corner is made once per radius and thickness.
/// </summary>
public sealed unsafe class ShapeAtlas : IDisposable
{
    private const int Size = 512;
    private const int WhiteBlock = 8;

    /// <summary>Corners of a larger radius are left to raylib's tessellated shapes.</summary>
    public const float MaxRadius = 160f;

    private readonly Dictionary<(int R4, int T4), Rectangle> _corners = new();
    private Texture2D _texture;
    private bool _ready;
    private int _shelfX, _shelfY, _shelfH;
    private readonly byte[] _cell = new byte[(int)(MaxRadius + 4) * (int)(MaxRadius + 4) * 2];

    public int Count => _corners.Count;

    /// <summary>The shapes kept whole, one quad each (see <see cref="ShapeStamps"/>).</summary>
    public ShapeStamps Stamps { get; }

    public ShapeAtlas() => Stamps = new ShapeStamps(this);

    /// <summary>
    /// A filled rounded rectangle (radius already clamped to half the shorter side). The pixels of
    /// <paramref name="hidden"/> may be left out: the caller paints them over opaquely next.
    /// </summary>
    public bool FillRounded(float x, float y, float w, float h, float r, Color color, PixelRect hidden = default)
    {
        if (r > MaxRadius) return false;
        if (r < 0.75f)
        {
            Quad(WhiteRect, x, y, w, h, color, false, false);
            return true;
        }
        if (!TryCorner(r, 0, out _)) return false;
        if (!Stamps.TryDraw(x, y, w, h, r, 0, color, hidden)) DrawParts(x, y, w, h, r, 0, color);
        return true;
    }

    /// <summary>
    /// Whole pixels that a filled rounded rectangle covers wholly (every sample of each, and of the
    /// texels a smoothed read of it takes): a rectangle inside the corners' arcs, kept two pixels
    /// clear of every edge. Empty when there is none.
    /// </summary>
    public static PixelRect FullInside(float x, float y, float w, float h, float r) => Inset(x, y, w, h, r * (1 - InvSqrt2) + EdgeMargin);

    /// <summary>Whole pixels inside the hole of a ring of thickness <paramref name="t"/>, where none of the ring's samples lies (as <see cref="FullInside"/>).</summary>
    public static PixelRect ClearInside(float x, float y, float w, float h, float r, float t) =>
        Inset(x, y, w, h, t + MathF.Max(r - t, 0) * (1 - InvSqrt2) + EdgeMargin);

    private const float InvSqrt2 = 0.70710677f, EdgeMargin = 2f;

    private static PixelRect Inset(float x, float y, float w, float h, float d)
    {
        int x0 = (int)MathF.Ceiling(x + d), y0 = (int)MathF.Ceiling(y + d);
        int x1 = (int)MathF.Floor(x + w - d), y1 = (int)MathF.Floor(y + h - d);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>An outline of thickness <paramref name="t"/> inside a rounded rectangle.</summary>
    public bool OutlineRounded(float x, float y, float w, float h, float r, float t, Color color)
    {
        if (r > MaxRadius || t <= 0) return false;
        r = MathF.Max(r, t);
        if (!TryCorner(r, t, out _)) return false;
        if (!Stamps.TryDraw(x, y, w, h, r, t, color)) DrawParts(x, y, w, h, r, t, color);
        return true;
    }

    /// <summary>A rounded shape's corner and straight parts (a ring of thickness <paramref name="t"/>, or filled for 0), its corners made already.</summary>
    internal void DrawParts(float x, float y, float w, float h, float r, float t, Color color)
    {
        if (!TryCorner(r, t, out var c)) return;
        Corners(c, x, y, w, h, r, color);
        if (t <= 0)
        {
            Quad(WhiteRect, x + r, y, w - 2 * r, h, color, false, false);
            if (h > 2 * r)
            {
                Quad(WhiteRect, x, y + r, r, h - 2 * r, color, false, false);
                Quad(WhiteRect, x + w - r, y + r, r, h - 2 * r, color, false, false);
            }
            return;
        }
        Quad(WhiteRect, x + r, y, w - 2 * r, t, color, false, false);
        Quad(WhiteRect, x + r, y + h - t, w - 2 * r, t, color, false, false);
        Quad(WhiteRect, x, y + r, t, h - 2 * r, color, false, false);
        Quad(WhiteRect, x + w - t, y + r, t, h - 2 * r, color, false, false);
    }

    private Rectangle WhiteRect => new(WhiteBlock / 4f, WhiteBlock / 4f, WhiteBlock / 2f, WhiteBlock / 2f);

    private void Corners(Rectangle c, float x, float y, float w, float h, float r, Color color)
    {
        Quad(c, x, y, r, r, color, false, false);
        Quad(c, x + w - r, y, r, r, color, true, false);
        Quad(c, x, y + h - r, r, r, color, false, true);
        Quad(c, x + w - r, y + h - r, r, r, color, true, true);
    }

    private void Quad(Rectangle src, float x, float y, float w, float h, Color color, bool flipX, bool flipY)
    {
        if (w <= 0 || h <= 0) return;
        float u0 = src.X / Size, v0 = src.Y / Size, u1 = (src.X + src.Width) / Size, v1 = (src.Y + src.Height) / Size;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        TexturedQuad.Draw(_texture.Id, x, y, x + w, y + h, u0, v0, u1, v1, color);
        Rlgl.SetTexture(0);
    }

    /// <summary>The top-left corner of radius r (ring of thickness t, 0 for filled) in the texture: r x r texels.</summary>
    private bool TryCorner(float r, float t, out Rectangle rect)
    {
        var key = ((int)MathF.Round(r * 4), (int)MathF.Round(t * 4));
        if (_corners.TryGetValue(key, out rect)) return true;
        if (!_ready)
        {
            // White everywhere, transparent but for the white block in the corner.
            var data = (byte*)Raylib.MemAlloc(Size * Size * 2);
            new Span<ushort>(data, Size * Size).Fill(0x00FF);
            for (int y = 0; y < WhiteBlock; y++)
                new Span<ushort>(data + 2 * y * Size, WhiteBlock).Fill(0xFFFF);
            var blank = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            _texture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _ready = true;
            _shelfX = WhiteBlock;
            _shelfH = WhiteBlock;
        }
        float rq = key.Item1 / 4f, tq = key.Item2 / 4f;
        // One texel of margin all round, so bilinear sampling at the quad's edge reads the shape's own continuation.
        int n = (int)MathF.Ceiling(rq) + 2;
        if (_shelfX + n > Size) { _shelfX = 0; _shelfY += _shelfH; _shelfH = 0; }
        if (_shelfY + n > Size)
        {
            _corners.Clear();
            _shelfX = WhiteBlock; _shelfY = 0; _shelfH = WhiteBlock;
        }
        for (int py = 0; py < n; py++)
            for (int px = 0; px < n; px++)
            {
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        // Shape coordinates: the corner's box is [0, r]^2 with the arc centred at (r, r).
                        float x = px - 1 + (sx + 0.5f) / 4f, y = py - 1 + (sy + 0.5f) / 4f;
                        if (Covered(x, y, rq, tq)) inside++;
                    }
                _cell[2 * (py * n + px)] = 255;
                _cell[2 * (py * n + px) + 1] = (byte)(inside * 255 / 16);
            }
        var at = new Rectangle(_shelfX, _shelfY, n, n);
        fixed (byte* data = _cell)
            Raylib.UpdateTextureRec(_texture, at, data);
        rect = new Rectangle(at.X + 1, at.Y + 1, rq, rq);
        _corners[key] = rect;
        _shelfX += n;
        _shelfH = Math.Max(_shelfH, n);
        return true;
    }

    /// <summary>Whether a point of a corner's box ([0, r]^2, the arc centred at (r, r)) lies in the shape: a ring of thickness t, or filled for 0.</summary>
    public static bool Covered(float x, float y, float r, float t)
    {
        if (x < 0 || y < 0) return false;
        if (x < r && y < r)
        {
            float dx = r - x, dy = r - y;
            float d2 = dx * dx + dy * dy;
            if (d2 > r * r) return false;
            return t <= 0 || d2 >= (r - t) * (r - t);
        }
        // Past the arc: the straight edges (for a ring, only the band of its thickness).
        return t <= 0 || x < t || y < t;
    }

    public void Dispose()
    {
        Stamps.Dispose();
        if (_ready) Raylib.UnloadTexture(_texture);
        _ready = false;
    }
}
