using System.Numerics;
using Raylib_cs;
using Tidehall.Desktop.Native;
using Tidehall.Platform;
using Texture2D = Raylib_cs.Texture2D;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Pictograms drawn once and then copied: an icon asked for at the same size and tint two frames
/// running is drawn at twice its size into a scratch picture, shrunk four samples to a pixel (smooth
/// edges without multisampling) into a shared atlas, and from then on costs one quad. Icons whose
/// size or tint changes every frame (an animation) are simply drawn each time.
/// </summary>
public sealed unsafe class IconCache : IDisposable
{
    private const int AtlasSize = 1024;
    /// <summary>The atlas starts this tall and doubles (up to square) as icons fill it.</summary>
    private const int FirstAtlasHeight = 64;
    private const int MaxCell = 256;
    private const int NewPerFrame = 4;

    private readonly record struct Key(IconKind Kind, int HalfPixels, uint Tint);

    /// <summary>Uses the collections of this cache's keys once (see <see cref="CollectionWarmUp"/>).</summary>
    internal static void WarmUp()
    {
        CollectionUse.DictionaryOf(default(Key), default(Rectangle));
        CollectionUse.SetOf(default(Key));
        var grown = new HashSet<Key>();
        for (int i = 0; i < 8; i++) grown.Add(new Key(default, i, 0));
    }

    private readonly Dictionary<Key, Rectangle> _entries = new();
    private readonly HashSet<Key> _askedOnce = new();
    /// <summary>The shrunk icon on its way to the atlas: as large as the largest cell so far.</summary>
    private Color[] _cell = [];
    /// <summary>The picture icons are drawn into at twice their size: a square as large as the largest so far needs (powers of two).</summary>
    private RenderTexture2D _scratch;
    private int _scratchSize;
    private Texture2D _atlas;
    private int _atlasHeight;
    private bool _ready;
    private int _shelfX, _shelfY, _shelfH;
    private int _frame, _newThisFrame, _frameOfNew = -1;

    /// <summary>The scissor rectangle in force while icons are drawn (the scratch picture must not be clipped by it).</summary>
    public UiRect? Scissor { get; set; }

    public int Count => _entries.Count;

    public void BeginFrame() => _frame++;

    /// <summary>Draws the icon centred at (cx, cy) in a square of <paramref name="size"/> pixels.</summary>
    public void Draw(IconKind kind, float cx, float cy, float size, Color32 tint)
    {
        int cell = CellFor(size);
        if (cell > MaxCell || size < 2f)
        {
            IconPainter.Draw(kind, cx, cy, size, tint);
            return;
        }
        var key = new Key(kind, (int)MathF.Round(size * 2f), (uint)(tint.r | tint.g << 8 | tint.b << 16 | tint.a << 24));
        if (!_entries.TryGetValue(key, out var src))
        {
            if (_frameOfNew != _frame) { _frameOfNew = _frame; _newThisFrame = 0; }
            if (!_askedOnce.Remove(key) || _newThisFrame >= NewPerFrame || !TryAdd(key, cell, out src))
            {
                if (_askedOnce.Count > 512) _askedOnce.Clear();
                _askedOnce.Add(key);
                IconPainter.Draw(kind, cx, cy, size, tint);
                return;
            }
            _newThisFrame++;
        }
        var at = new Vector2(MathF.Round(cx - cell / 2f), MathF.Round(cy - cell / 2f));
        Raylib.DrawTextureRec(_atlas, src, at, Color.White);
    }

    /// <summary>A square with room for the parts that reach past the icon's box (shadows, rims).</summary>
    private static int CellFor(float size) => (int)MathF.Ceiling(size * 1.25f) + 4;

    private bool TryAdd(Key key, int cell, out Rectangle rect)
    {
        rect = default;
        if (!_ready)
        {
            _atlas = BlankAtlas(FirstAtlasHeight);
            _atlasHeight = FirstAtlasHeight;
            _ready = true;
        }
        if (_shelfX + cell > AtlasSize) { _shelfX = 0; _shelfY += _shelfH; _shelfH = 0; }
        while (_shelfY + cell > _atlasHeight && _atlasHeight < AtlasSize) Grow();
        if (_shelfY + cell > _atlasHeight)
        {
            // Full: start over; what is still shown comes back within two frames.
            _entries.Clear();
            _shelfX = _shelfY = _shelfH = 0;
        }
        if (_scratchSize < 2 * cell)
        {
            if (_scratchSize > 0) Raylib.UnloadRenderTexture(_scratch);
            _scratchSize = Math.Min(2 * MaxCell, (int)BitOperations.RoundUpToPowerOf2((uint)(2 * cell)));
            // Icons are flat: no depth buffer, unless the driver refuses a target without one.
            _scratch = ScreenPicture.ColourOnly(_scratchSize, _scratchSize);
            if (_scratch.Id == 0) _scratch = Raylib.LoadRenderTexture(_scratchSize, _scratchSize);
        }
        if (_cell.Length < cell * cell) _cell = new Color[cell * cell];
        rect = new Rectangle(_shelfX, _shelfY, cell, cell);
        Render(key, cell, rect);
        _shelfX += cell;
        _shelfH = Math.Max(_shelfH, cell);
        _entries[key] = rect;
        return true;
    }

    private static Texture2D BlankAtlas(int height)
    {
        // MemAlloc hands out zeroed memory: a transparent picture.
        var blank = new Image { Data = Raylib.MemAlloc((uint)(AtlasSize * height * 4)), Width = AtlasSize, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var atlas = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(atlas, TextureFilter.Point);
        return atlas;
    }

    /// <summary>A twice as tall atlas with the icons so far at the same places.</summary>
    private void Grow()
    {
        Rlgl.DrawRenderBatchActive();
        int height = Math.Min(AtlasSize, 2 * _atlasHeight);
        var bigger = BlankAtlas(height);
        var icons = Raylib.LoadImageFromTexture(_atlas);
        Raylib.UpdateTextureRec(bigger, new Rectangle(0, 0, AtlasSize, _atlasHeight), icons.Data);
        Raylib.UnloadImage(icons);
        Raylib.UnloadTexture(_atlas);
        _atlas = bigger;
        _atlasHeight = height;
    }

    private void Render(Key key, int cell, Rectangle rect)
    {
        bool clipped = Scissor != null;
        Rlgl.DrawRenderBatchActive();
        if (clipped) Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(_scratch);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as usual, coverage adds up: the picture holds colour times coverage.
        Rlgl.SetBlendFactorsSeparate(Gl.SrcAlpha, Gl.OneMinusSrcAlpha, Gl.One, Gl.OneMinusSrcAlpha, Gl.FuncAdd, Gl.FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var tint = new Color32((byte)key.Tint, (byte)(key.Tint >> 8), (byte)(key.Tint >> 16), (byte)(key.Tint >> 24));
        // Shapes drawn into the icon's picture are not kept (see ShapeStamps): they are drawn as they are.
        ShapeStamps.Offscreen++;
        try { IconPainter.Draw(key.Kind, cell, cell, key.HalfPixels, tint); }
        finally { ShapeStamps.Offscreen--; }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(_scratch.Texture);
        var px = (Color*)image.Data;
        int w = image.Width, h = image.Height;
        for (int y = 0; y < cell; y++)
        {
            for (int x = 0; x < cell; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < 2; dy++)
                {
                    // The picture's rows run bottom-up.
                    var row = px + (h - 1 - (2 * y + dy)) * w;
                    for (int dx = 0; dx < 2; dx++)
                    {
                        var c = row[2 * x + dx];
                        r += c.R; g += c.G; b += c.B; a += c.A;
                    }
                }
                _cell[y * cell + x] = a == 0 ? default
                    : new Color((byte)Math.Min(255, r * 255 / a), (byte)Math.Min(255, g * 255 / a), (byte)Math.Min(255, b * 255 / a), (byte)(a / 4));
            }
        }
        Raylib.UnloadImage(image);
        fixed (Color* data = _cell)
            Raylib.UpdateTextureRec(_atlas, rect, data);
        if (clipped)
        {
            var s = Scissor!.Value;
            Raylib.BeginScissorMode((int)s.X, (int)s.Y, (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
        }
    }

    /// <summary>
    /// Forgets every icon kept (the atlas's space is used again): they were drawn with the shapes of a
    /// font atlas since replaced, whose white block sits elsewhere, and are drawn again as with the new one.
    /// </summary>
    public void Clear()
    {
        _entries.Clear();
        _askedOnce.Clear();
        _shelfX = _shelfY = _shelfH = 0;
    }

    public void Dispose()
    {
        if (!_ready) return;
        if (_scratchSize > 0) Raylib.UnloadRenderTexture(_scratch);
        _scratchSize = 0;
        Raylib.UnloadTexture(_atlas);
        _ready = false;
    }
}
