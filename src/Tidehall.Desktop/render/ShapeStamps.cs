using Raylib_cs;
using Tidehall.Desktop.Native;
using Tidehall.Platform;
using Texture2D = Raylib_cs.Texture2D;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Rounded shapes (see <see cref="ShapeAtlas"/>) kept as they come out of the renderer, one quad each:
/// a shape is four to eight quads of corner and straight parts, and on a software renderer every quad
/// costs set-up and binning in every tile it touches, more than the pixels it covers. A shape asked
/// for two frames running at the same size and the same place within a pixel is drawn once, untinted
/// and unblended, into a picture beside the others, and from then on copied from there one texel a
/// pixel, tinted: the renderer then shades each pixel from the same texel values as the parts gave it.
/// </summary>
public sealed unsafe class ShapeStamps : IDisposable
{
    private const int AtlasWidth = 1024, MaxAtlasHeight = 1024;
    /// <summary>The picture starts this tall and doubles (up to square) as shapes fill it.</summary>
    private const int FirstAtlasHeight = 256;
    private const int NewPerFrame = 8;
    /// <summary>Shapes larger than this on a side are drawn in parts (few, and big: they would fill the picture).</summary>
    private const int MaxSide = 400;

    /// <summary>A shape: its size, radius and ring thickness (0: filled), and where it starts within its first pixel (as float bits).</summary>
    internal readonly record struct Key(int W, int H, int R, int T, int FracX, int FracY);

    private readonly Dictionary<Key, Rectangle> _entries = new();
    private readonly HashSet<Key> _askedOnce = new();
    private RenderTexture2D _atlas;
    private int _atlasHeight;
    private bool _ready, _failed;
    private int _shelfX, _shelfY, _shelfH;
    private int _frame, _newThisFrame, _frameOfNew = -1, _frameFull = int.MinValue / 2, _pauseUntil;

    /// <summary>The scissor rectangle in force while shapes are drawn (the picture must not be clipped by it).</summary>
    public UiRect? Scissor { get; set; }

    /// <summary>
    /// Whether shapes are kept at all: only where a software renderer draws whole frames without
    /// multisampling. Where it shows only the changed parts, the menus and the HUD are seldom drawn
    /// again and the picture would cost more memory than it saves time; a hardware renderer sets up
    /// quads for next to nothing; and with multisampling a copied shape's edge would not be
    /// smoothed as its parts' edges are.
    /// </summary>
    public bool Enabled { get; set; }

    /// <summary>While above 0, shapes are being drawn into another picture (an icon's): none is kept.</summary>
    public static int Offscreen { get; set; }

    public int Count => _entries.Count;

    public void BeginFrame() => _frame++;

    /// <summary>Uses the collections of this cache's keys once (see <see cref="CollectionWarmUp"/>).</summary>
    internal static void WarmUp()
    {
        CollectionUse.DictionaryOf(default(Key), default(Rectangle));
        CollectionUse.SetOf(default(Key));
    }

    private readonly ShapeAtlas _shapes;

    public ShapeStamps(ShapeAtlas shapes) => _shapes = shapes;

    /// <summary>
    /// Draws the shape (a ring of thickness <paramref name="t"/>, or filled for 0) from the kept picture,
    /// tinted <paramref name="color"/>; false when it is not kept (the caller draws the parts). The copy
    /// leaves out a ring's hole, and the pixels of <paramref name="hidden"/> (painted over opaquely next),
    /// where they are many: a texel of no coverage blends to the pixel under it unchanged.
    /// </summary>
    public bool TryDraw(float x, float y, float w, float h, float r, float t, Color color, PixelRect hidden = default)
    {
        if (!Enabled || Offscreen > 0 || _failed || w > MaxSide || h > MaxSide) return false;
        // Only a shape whose edges all lie on the renderer's grid of 1/256 pixel falls on the same
        // pixels and texels wherever it is drawn; off it (a UI scale of thirds), an edge through a
        // pixel's centre may be rounded to either side.
        if (!OnGrid(x) || !OnGrid(y) || !OnGrid(w) || !OnGrid(h) || !OnGrid(r) || !OnGrid(t)) return false;
        float fx = x - MathF.Floor(x), fy = y - MathF.Floor(y);
        var key = new Key(BitConverter.SingleToInt32Bits(w), BitConverter.SingleToInt32Bits(h), BitConverter.SingleToInt32Bits(r),
            BitConverter.SingleToInt32Bits(t), BitConverter.SingleToInt32Bits(fx), BitConverter.SingleToInt32Bits(fy));
        // The parts cover the pixels whose centres lie in [x, x + w); a texel of margin all round.
        int cw = (int)MathF.Ceiling(fx + w) + 2, ch = (int)MathF.Ceiling(fy + h) + 2;
        if (!_entries.TryGetValue(key, out var cell))
        {
            if (_frameOfNew != _frame) { _frameOfNew = _frame; _newThisFrame = 0; }
            if (_frame < _pauseUntil || !_askedOnce.Remove(key) || _newThisFrame >= NewPerFrame || !TryAdd(key, cw, ch, fx, fy, w, h, r, t, out cell))
            {
                if (_askedOnce.Count > 512) _askedOnce.Clear();
                _askedOnce.Add(key);
                return false;
            }
            _newThisFrame++;
        }
        // The picture's rows run bottom-up; one texel a pixel, each pixel's centre on a texel's centre.
        float x0 = MathF.Floor(x) - 1, y0 = MathF.Floor(y) - 1;
        float u0 = cell.X / AtlasWidth, u1 = (cell.X + cell.Width) / AtlasWidth;
        float v0 = (_atlasHeight - cell.Y) / _atlasHeight, v1 = (_atlasHeight - cell.Y - cell.Height) / _atlasHeight;
        var skip = LeftOut(new PixelRect((int)x0, (int)y0, (int)cell.Width, (int)cell.Height),
            t > 0 ? ShapeAtlas.ClearInside(x, y, w, h, r, t) : hidden);
        if (skip.Area == 0) TexturedQuad.Draw(_atlas.Texture.Id, x0, y0, x0 + cell.Width, y0 + cell.Height, u0, v0, u1, v1, color);
        else
        {
            // The picture's part round the pixels left out, as four bands: above, below, and either side.
            int qx = (int)x0, qy = (int)y0, qr = qx + (int)cell.Width, qb = qy + (int)cell.Height;
            Band(cell, qx, qy, qx, qy, qr, skip.Y, color);
            Band(cell, qx, qy, qx, skip.Bottom, qr, qb, color);
            Band(cell, qx, qy, qx, skip.Y, skip.X, skip.Bottom, color);
            Band(cell, qx, qy, skip.Right, skip.Y, qr, skip.Bottom, color);
        }
        Rlgl.SetTexture(0);
        return true;
    }

    /// <summary>Fewer pixels left out than this are drawn all the same: a quad more costs about as much.</summary>
    public const int LeftOutAtLeast = 1500;

    /// <summary>The part of <paramref name="skip"/> within the copy <paramref name="quad"/>, or empty when it is too small to leave out.</summary>
    public static PixelRect LeftOut(PixelRect quad, PixelRect skip)
    {
        int x0 = Math.Max(quad.X, skip.X), y0 = Math.Max(quad.Y, skip.Y);
        int x1 = Math.Min(quad.Right, skip.Right), y1 = Math.Min(quad.Bottom, skip.Bottom);
        if (x1 <= x0 || y1 <= y0 || (long)(x1 - x0) * (y1 - y0) < LeftOutAtLeast) return default;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The screen pixels (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>, <paramref name="y1"/>) of a copy whose top left is (<paramref name="qx"/>, <paramref name="qy"/>), one texel a pixel.</summary>
    private void Band(Rectangle cell, int qx, int qy, int x0, int y0, int x1, int y1, Color color)
    {
        if (x1 <= x0 || y1 <= y0) return;
        float u0 = (cell.X + x0 - qx) / AtlasWidth, u1 = (cell.X + x1 - qx) / AtlasWidth;
        float v0 = (_atlasHeight - cell.Y - (y0 - qy)) / _atlasHeight, v1 = (_atlasHeight - cell.Y - (y1 - qy)) / _atlasHeight;
        TexturedQuad.Draw(_atlas.Texture.Id, x0, y0, x1, y1, u0, v0, u1, v1, color);
    }

    private static bool OnGrid(float v)
    {
        float k = v * 256f;
        return k == MathF.Round(k) && MathF.Abs(k) < 1 << 22;
    }

    private bool TryAdd(Key key, int cw, int ch, float fx, float fy, float w, float h, float r, float t, out Rectangle cell)
    {
        cell = default;
        if (!_ready && !Load(FirstAtlasHeight)) return false;
        if (_shelfX + cw > AtlasWidth) { _shelfX = 0; _shelfY += _shelfH; _shelfH = 0; }
        if (_shelfY + ch > _atlasHeight)
        {
            // Full: a picture twice as tall, or start over; what is still shown comes back within two
            // frames. Full again soon after (more shapes shown than the picture holds): none is added for a while.
            _entries.Clear();
            _shelfX = _shelfY = _shelfH = 0;
            if (_atlasHeight < MaxAtlasHeight)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadRenderTexture(_atlas);
                _ready = false;
                if (!Load(2 * _atlasHeight)) return false;
            }
            else
            {
                if (_frame - _frameFull < 120) _pauseUntil = _frame + 600;
                _frameFull = _frame;
            }
        }
        cell = new Rectangle(_shelfX, _shelfY, cw, ch);
        Render(cell, fx, fy, w, h, r, t);
        _shelfX += cw;
        _shelfH = Math.Max(_shelfH, ch);
        _entries[key] = cell;
        return true;
    }

    private bool Load(int height)
    {
        _atlas = ScreenPicture.ColourOnly(AtlasWidth, height);
        if (_atlas.Id == 0) { _failed = true; return false; }
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Point);
        _atlasHeight = height;
        _ready = true;
        return true;
    }

    private void Render(Rectangle cell, float fx, float fy, float w, float h, float r, float t)
    {
        bool clipped = Scissor != null;
        Rlgl.DrawRenderBatchActive();
        if (clipped) Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(_atlas);
        // What the parts' pixels come out as, kept as it is: no blending, the cell cleared first.
        Rlgl.DisableColorBlend();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)cell.X, _atlasHeight - (int)(cell.Y + cell.Height), (int)cell.Width, (int)cell.Height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        _shapes.DrawParts(cell.X + 1 + fx, cell.Y + 1 + fy, w, h, r, t, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        if (clipped)
        {
            var s = Scissor!.Value;
            Raylib.BeginScissorMode((int)s.X, (int)s.Y, (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        Raylib.UnloadRenderTexture(_atlas);
        _ready = false;
    }
}
