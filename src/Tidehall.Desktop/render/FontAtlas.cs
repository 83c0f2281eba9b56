using System.Numerics;
using Raylib_cs;

namespace Tidehall.Desktop.Render;

/// <summary>
/// The glyph images every text is drawn from, in one texture: each glyph twice, as it is and grown
/// by a round outline, plus a white block that the shape drawing shares, so text, outlines and
/// panels go to the GPU in one batch. Quads are sent straight to raylib's batch: nothing is
/// allocated and no string is converted per call.
/// </summary>
public sealed class FontAtlas : IDisposable
{

    /// <summary>One glyph: its place in the texture (padding included), where that lands relative to the pen, and the advance.</summary>
    public readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Advance);

    private Dictionary<int, int> _index;
    private Glyph[] _fill;
    private Glyph[]? _outline;
    private int _fallback;
    private Texture2D _texture;
    private bool _ownsTexture;
    // Characters drawn or measured that the atlas lacked, each noted once, in the order they came.
    private readonly HashSet<int> _asked = new();
    private readonly List<int> _missing = new();

    internal FontAtlas(Texture2D texture, bool ownsTexture, int baseSize, Dictionary<int, int> index, Glyph[] fill,
        Glyph[]? outline, float outlinePixels, Rectangle white)
    {
        _texture = texture;
        _ownsTexture = ownsTexture;
        BaseSize = baseSize;
        _index = index;
        _fill = fill;
        _outline = outline;
        OutlinePixels = outlinePixels;
        White = white;
        _fallback = index.TryGetValue('?', out var q) ? q : 0;
    }

    public int BaseSize { get; }
    public Texture2D Texture => _texture;
    /// <summary>The outline grown round each glyph, in pixels at <see cref="BaseSize"/> (0: the atlas has none).</summary>
    public float OutlinePixels { get; }
    /// <summary>A fully opaque white area of the texture (for shapes).</summary>
    public Rectangle White { get; private set; }
    public int GlyphCount => _fill.Length;

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <summary>The characters the atlas holds.</summary>
    public IEnumerable<int> Codepoints => _index.Keys;

    /// <summary>
    /// Characters asked for (drawn or measured) that the atlas did not hold, in the order they came: a
    /// typed name in any script, a name from the server. Each is noted once; <see cref="GlyphTopUp"/>
    /// builds them in. Only an atlas made from installed fonts notes them (the built-in one cannot grow).
    /// </summary>
    public IReadOnlyList<int> Missing => _missing;

    /// <summary>Counts the times the atlas took new glyphs: what was measured with it before may differ now.</summary>
    public int Version { get; private set; }

    /// <summary>Takes the glyphs and texture of <paramref name="grown"/> (an atlas of the same size with more characters), which is left empty.</summary>
    internal void Replace(FontAtlas grown)
    {
        if (grown.BaseSize != BaseSize) throw new ArgumentException("the atlases differ in size", nameof(grown));
        if (_ownsTexture && _texture.Id != 0) Raylib.UnloadTexture(_texture);
        (_texture, _ownsTexture, _index, _fill, _outline, _fallback, White) =
            (grown._texture, grown._ownsTexture, grown._index, grown._fill, grown._outline, grown._fallback, grown.White);
        grown._texture = default;
        grown._ownsTexture = false;
        Version++;
    }

    /// <summary>Width of one line of text at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> line, float size)
    {
        float w = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = Next(line, ref i);
            w += _fill[Find(cp)].Advance;
        }
        return w * size / BaseSize;
    }

    /// <summary>
    /// Draws one line with its top-left at <paramref name="pos"/>; with <paramref name="outline"/> the
    /// grown glyphs are drawn instead, <paramref name="grow"/> extra pixels wider by four shifted copies.
    /// </summary>
    public void Draw(ReadOnlySpan<char> line, Vector2 pos, float size, Color color, bool outline = false, float grow = 0f)
    {
        if (outline && _outline == null)
        {
            // No grown glyphs (the built-in fallback font): a ring of copies.
            float r = MathF.Max(grow, 1f);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8;
                DrawRun(line, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, size, color, _fill);
            }
            return;
        }
        var set = outline ? _outline! : _fill;
        if (outline && grow > 0.25f)
        {
            DrawRun(line, pos + new Vector2(grow, 0), size, color, set);
            DrawRun(line, pos + new Vector2(-grow, 0), size, color, set);
            DrawRun(line, pos + new Vector2(0, grow), size, color, set);
            DrawRun(line, pos + new Vector2(0, -grow), size, color, set);
            return;
        }
        DrawRun(line, pos, size, color, set);
    }

    private void DrawRun(ReadOnlySpan<char> line, Vector2 pos, float size, Color color, Glyph[] set)
    {
        float scale = size / BaseSize;
        float tw = _texture.Width, th = _texture.Height;
        float x = pos.X;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = Next(line, ref i);
            int gi = Find(cp);
            ref readonly var g = ref set[gi];
            if (cp != ' ' && cp != '\t' && g.Source.Width > 0)
            {
                float x0 = x + g.OffsetX * scale, y0 = pos.Y + g.OffsetY * scale;
                float x1 = x0 + g.Source.Width * scale, y1 = y0 + g.Source.Height * scale;
                float u0 = g.Source.X / tw, v0 = g.Source.Y / th;
                float u1 = (g.Source.X + g.Source.Width) / tw, v1 = (g.Source.Y + g.Source.Height) / th;
                TexturedQuad.Draw(_texture.Id, x0, y0, x1, y1, u0, v0, u1, v1, color);
            }
            x += _fill[gi].Advance * scale;
        }
        Rlgl.SetTexture(0);
    }

    private int Find(int codepoint)
    {
        if (_index.TryGetValue(codepoint, out var i)) return i;
        if (_outline != null && codepoint >= 32 && codepoint != 0xFEFF && _asked.Add(codepoint)) _missing.Add(codepoint);
        return _fallback;
    }

    private static int Next(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    public void Dispose()
    {
        if (_ownsTexture && _texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
