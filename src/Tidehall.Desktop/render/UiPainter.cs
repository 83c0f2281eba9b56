using System.Numerics;
using Raylib_cs;
using Tidehall.Platform;

namespace Tidehall.Desktop.Render;

/// <summary>2D drawing in screen pixels, origin top-left: panels, bars, round buttons, icons and text.</summary>
public sealed class UiPainter : ITextMeasure
{
    public UiPainter(FontAtlas font) => Font = font;

    /// <summary>The atlas every text is drawn with (see <see cref="FontLibrary"/>).</summary>
    public FontAtlas Font { get; set; }

    /// <summary>Where on the screen the texts drawn are marked (none: not marked).</summary>
    public ScreenDamage? Damage { get; set; }

    /// <summary>Texts are marked on <see cref="Damage"/> and not drawn.</summary>
    public bool MarkOnly { get; set; }

    /// <summary>A filled rounded rectangle; the pixels of <paramref name="hidden"/> may be left out (the caller paints them over opaquely next).</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, Color32 fill, PixelRect hidden = default) =>
        DrawRounded(x, y, w, h, radius, WorldRenderer.ToRl(fill), hidden);

    /// <summary>An outline of <paramref name="thickness"/> pixels drawn inside the rectangle.</summary>
    public void RoundedRectOutline(float x, float y, float w, float h, float radius, float thickness, Color32 color) =>
        DrawRoundedOutline(x, y, w, h, radius, thickness, WorldRenderer.ToRl(color));

    /// <summary>A rounded track with a rounded fill from the left covering <paramref name="amount"/> (0..1) of it.</summary>
    public void FillBar(float x, float y, float w, float h, float amount, Color32 back, Color32 fill, float inset = 3f)
    {
        DrawRounded(x, y, w, h, h / 2, WorldRenderer.ToRl(back));
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        float iw = (w - 2 * inset) * amount, ih = h - 2 * inset;
        DrawRounded(x + inset, y + inset, iw, ih, Math.Min(ih, iw) / 2, WorldRenderer.ToRl(fill));
        // A light band on the upper half reads as a glossy toy bar.
        if (iw > ih * 0.6f)
            DrawRounded(x + inset + ih * 0.3f, y + inset + ih * 0.14f, Math.Max(iw - ih * 0.6f, 0), ih * 0.28f, ih * 0.14f, new Color(255, 255, 255, 70));
    }

    /// <summary>A pie clockwise from twelve o'clock covering <paramref name="amount"/> (0..1) of the circle.</summary>
    public void RadialFill(float cx, float cy, float radius, float amount, Color32 color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        Raylib.DrawCircleSector(new Vector2(cx, cy), radius, -90f, -90f + 360f * amount, Segments(radius), WorldRenderer.ToRl(color));
    }

    public void Circle(float cx, float cy, float radius, Color32 color)
    {
        if (Shapes != null && Shapes.FillRounded(cx - radius, cy - radius, 2 * radius, 2 * radius, radius, WorldRenderer.ToRl(color))) return;
        Raylib.DrawCircleSector(new Vector2(cx, cy), radius, 0, 360, Segments(radius), WorldRenderer.ToRl(color));
    }

    public void CircleOutline(float cx, float cy, float radius, float thickness, Color32 color)
    {
        if (Shapes != null && Shapes.OutlineRounded(cx - radius, cy - radius, 2 * radius, 2 * radius, radius, thickness, WorldRenderer.ToRl(color))) return;
        Raylib.DrawRing(new Vector2(cx, cy), radius - thickness, radius, 0, 360, Segments(radius), WorldRenderer.ToRl(color));
    }

    /// <summary>A pictogram centred at (<paramref name="cx"/>, <paramref name="cy"/>) fitting a square of <paramref name="size"/> pixels.</summary>
    public void Icon(IconKind kind, float cx, float cy, float size, Color32 tint) => Icons.Draw(kind, cx, cy, size, tint);

    /// <summary>Icons drawn once and copied after (see <see cref="IconCache"/>).</summary>
    public IconCache Icons { get; } = new();

    /// <summary>
    /// Draws <paramref name="s"/> (lines split at '\n') with (<paramref name="x"/>, <paramref name="y"/>)
    /// as the point of the block named by <paramref name="align"/>. An outline comes from the atlas's
    /// grown glyphs (one extra quad a letter), not from copies of the string.
    /// </summary>
    public void Text(string s, float x, float y, float size, Color32 color, TextAlign align = TextAlign.UpperLeft,
        Color32? outline = null, float outlineWidth = 0f, Color32? shadow = null, Vector2? shadowOffset = null)
    {
        if (string.IsNullOrEmpty(s)) return;
        int lines = LineCount(s);
        float lineH = size * LineFactor;
        float blockH = lineH * lines - (lineH - size);
        int col = (int)align % 3, row = (int)align / 3;
        float top = y - blockH * row / 2f;
        var fill = WorldRenderer.ToRl(color);
        // Outline pixels the grown glyphs lack at this size (small text keeps a visible rim).
        float grow = outlineWidth - Font.OutlinePixels * size / Font.BaseSize;
        var text = s.AsSpan();
        for (int i = 0; i < lines; i++)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            text = nl < 0 ? ReadOnlySpan<char>.Empty : text[(nl + 1)..];
            float w = Font.Measure(line, size);
            var pos = new Vector2(MathF.Round(x - w * col / 2f), MathF.Round(top + i * lineH));
            if (Damage != null)
            {
                // Glyphs overhang their line a little, outlines and shadows more.
                var lift = shadow != null ? shadowOffset ?? new Vector2(0, MathF.Max(1f, size * 0.07f)) : Vector2.Zero;
                float pad = 2f + size * 0.3f + outlineWidth + MathF.Max(MathF.Abs(lift.X), MathF.Abs(lift.Y));
                Damage.Add(pos.X - pad, pos.Y - pad, pos.X + w + pad, pos.Y + lineH + pad);
            }
            if (MarkOnly) continue;
            if (shadow is { } sh)
                Font.Draw(line, pos + (shadowOffset ?? new Vector2(0, MathF.Max(1f, size * 0.07f))), size, WorldRenderer.ToRl(sh));
            if (outline is { } ol && outlineWidth > 0f)
                Font.Draw(line, pos, size, WorldRenderer.ToRl(ol), outline: true, grow: grow);
            Font.Draw(line, pos, size, fill);
        }
    }

    /// <summary>The width in pixels of the widest line of <paramref name="text"/> at <paramref name="pixelSize"/>, as the font atlas draws it.</summary>
    public float Width(string text, float pixelSize) => MeasureText(text, pixelSize).X;

    /// <summary>Width of the widest line and height of the block, in pixels.</summary>
    public Vector2 MeasureText(string s, float size)
    {
        if (string.IsNullOrEmpty(s)) return Vector2.Zero;
        int lines = 0;
        float w = 0;
        var text = s.AsSpan();
        while (true)
        {
            int nl = text.IndexOf('\n');
            w = MathF.Max(w, Font.Measure(nl < 0 ? text : text[..nl], size));
            lines++;
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
        float lineH = size * LineFactor;
        return new Vector2(w, lineH * lines - (lineH - size));
    }

    private static int LineCount(string s)
    {
        int n = 1;
        foreach (char c in s) if (c == '\n') n++;
        return n;
    }

    private const float LineFactor = 1.2f;

    /// <summary>
    /// Breaks each line of <paramref name="s"/> so it fits <paramref name="width"/> pixels at
    /// <paramref name="size"/>: between words, and between any two CJK characters (they need no spaces).
    /// A word wider than the width stays whole on its own line.
    /// </summary>
    public string Wrap(string s, float size, float width)
    {
        if (string.IsNullOrEmpty(s) || width <= 0) return s;
        // The same texts are drawn every frame: each wraps once per size and width.
        var key = (s, (int)MathF.Round(size * 4), (int)MathF.Round(width));
        if (_wrapVersion != Font.Version)
        {
            // The atlas took new glyphs: texts wrapped with the '?' stand-ins' widths wrap again.
            _wrapped.Clear();
            _wrapVersion = Font.Version;
        }
        if (_wrapped.TryGetValue(key, out var done)) return done;
        if (_wrapped.Count > 512) _wrapped.Clear();
        return _wrapped[key] = WrapUncached(s, size, width);
    }

    private readonly Dictionary<(string Text, int Size, int Width), string> _wrapped = new();
    private int _wrapVersion;

    /// <summary>
    /// Wraps to as few lines as <paramref name="width"/> allows, then evens them out: the narrowest width
    /// that still gives that many lines, so a last word never stands on a line of its own.
    /// </summary>
    private string WrapUncached(string s, float size, float width)
    {
        var greedy = WrapGreedy(s, size, width);
        int lines = LineCount(greedy);
        if (lines <= LineCount(s)) return greedy;
        float lo = width / lines * 0.9f, hi = width;
        for (int i = 0; i < 12 && hi - lo > 1f; i++)
        {
            float mid = (lo + hi) / 2;
            if (LineCount(WrapGreedy(s, size, mid)) <= lines) hi = mid; else lo = mid;
        }
        return WrapGreedy(s, size, hi);
    }

    private string WrapGreedy(string s, float size, float width)
    {
        var output = new System.Text.StringBuilder(s.Length + 8);
        var lines = s.Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            if (li > 0) output.Append('\n');
            var line = lines[li];
            if (Font.Measure(line, size) <= width) { output.Append(line); continue; }
            var current = new System.Text.StringBuilder();
            foreach (var piece in Pieces(line))
            {
                var trial = current.ToString() + piece;
                if (current.Length > 0 && Font.Measure(trial.TrimEnd(), size) > width)
                {
                    output.Append(current.ToString().TrimEnd()).Append('\n');
                    current.Clear();
                    current.Append(piece.TrimStart());
                }
                else current.Append(piece);
            }
            output.Append(current.ToString().TrimEnd());
        }
        return output.ToString();
    }

    /// <summary>The unbreakable pieces of a line: a word with its trailing spaces, or one CJK character.</summary>
    private static IEnumerable<string> Pieces(string line)
    {
        int start = 0;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (IsCjk(ch))
            {
                if (i > start) yield return line.Substring(start, i - start);
                // An opening bracket stays with the character after it, closing punctuation with the one before.
                int end = i + 1;
                while (IsOpening(line[end - 1]) && end < line.Length) end++;
                while (end < line.Length && (IsClosing(line[end]) || line[end] == ' ')) end++;
                yield return line.Substring(i, end - i);
                start = end;
                i = end - 1;
            }
            else if (ch == ' ' && (i + 1 >= line.Length || line[i + 1] != ' '))
            {
                yield return line.Substring(start, i + 1 - start);
                start = i + 1;
            }
        }
        if (start < line.Length) yield return line.Substring(start);
    }

    private static bool IsCjk(char c) => c is >= '\u3040' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF'
        or >= '\uF900' and <= '\uFAFF' or >= '\uFF01' and <= '\uFF60' or >= '\u3000' and <= '\u303F';

    private static bool IsOpening(char c) => c is '（' or '「' or '『' or '【' or '〔';

    private static bool IsClosing(char c) => c is '。' or '、' or '）' or '」' or '！' or '？' or '，' or '.' or ',' or '!' or '?' or ')' or '~' or '〜';

    /// <summary>Smooth-edged corners for the rounded shapes (see <see cref="ShapeAtlas"/>); null: raylib's tessellated ones.</summary>
    internal static ShapeAtlas? Shapes { get; set; }

    internal static void DrawRounded(float x, float y, float w, float h, float radius, Color color, PixelRect hidden = default)
    {
        if (w <= 0 || h <= 0) return;
        float m = MathF.Min(w, h);
        if (Shapes != null && Shapes.FillRounded(x, y, w, h, Math.Clamp(radius, 0f, m / 2), color, hidden)) return;
        float roundness = Math.Clamp(radius * 2f / m, 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, Segments(radius), color);
    }

    internal static void DrawRoundedOutline(float x, float y, float w, float h, float radius, float thickness, Color color)
    {
        if (w <= 0 || h <= 0 || thickness <= 0) return;
        // raylib strokes outside the rectangle; shrink it so the outline stays within the given box.
        float t = MathF.Min(thickness, MathF.Min(w, h) / 2);
        if (Shapes != null && Shapes.OutlineRounded(x, y, w, h, Math.Clamp(radius, 0f, MathF.Min(w, h) / 2), t, color)) return;
        float iw = w - 2 * t, ih = h - 2 * t;
        float r = MathF.Max(radius - t, 0);
        float roundness = iw > 0 && ih > 0 ? Math.Clamp(r * 2f / MathF.Min(iw, ih), 0f, 1f) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x + t, y + t, MathF.Max(iw, 0.01f), MathF.Max(ih, 0.01f)), roundness, Segments(radius), t, color);
    }

    /// <summary>Whole pixels a rounded rectangle drawn with <paramref name="fill"/> paints opaquely (empty when it is not opaque or not drawn by the shape atlas).</summary>
    public static PixelRect OpaqueInside(float x, float y, float w, float h, float radius, Color32 fill)
    {
        if (fill.a != 255 || Shapes == null || w <= 0 || h <= 0) return default;
        float r = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2);
        return r > ShapeAtlas.MaxRadius ? default : ShapeAtlas.FullInside(x, y, w, h, r);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.7f), 6, 40);
}
