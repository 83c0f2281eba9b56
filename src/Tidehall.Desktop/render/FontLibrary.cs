using System.Diagnostics;
using Raylib_cs;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Builds one raylib font atlas that covers every text of the game (English, Russian, Korean,
/// Japanese, Chinese simplified and traditional, Latin accents) out of system fonts found with
/// fontconfig. The caller passes every codepoint it will draw; with a <see cref="FontAtlasCache"/> the
/// finished atlas is kept for the next start.
/// </summary>
public static unsafe class FontLibrary
{
    private enum Script { Latin, Cyrillic, Hangul, Kana, Han }

    private const int Padding = 4;

    /// <summary>fontconfig languages in the order their fonts are asked for a codepoint of each script.</summary>
    private static readonly Dictionary<Script, string[]> Preference = new()
    {
        [Script.Latin] = new[] { "en", "ru", "ko", "ja", "zh-cn", "zh-tw" },
        [Script.Cyrillic] = new[] { "ru", "en", "ja", "zh-cn", "ko", "zh-tw" },
        [Script.Hangul] = new[] { "ko", "ja", "zh-cn", "zh-tw" },
        [Script.Kana] = new[] { "ja", "zh-cn", "zh-tw", "ko" },
        [Script.Han] = new[] { "zh-cn", "zh-tw", "ja", "ko" },
    };

    private static readonly Dictionary<Script, string> ScriptNames = new()
    {
        [Script.Latin] = "Latin", [Script.Cyrillic] = "Cyrillic", [Script.Hangul] = "Korean",
        [Script.Kana] = "Japanese", [Script.Han] = "Chinese",
    };

    private static bool _warned;

    /// <summary>The face each fontconfig language resolved to in the last load ("lang" to "file#index").</summary>
    public static IReadOnlyDictionary<string, string> LastSources { get; private set; } = new Dictionary<string, string>();

    /// <summary>Builds the glyph images and uploads them: both halves of <see cref="Prepare"/> and <see cref="Upload"/> at once.</summary>
    public static FontAtlas Load(int baseSize, IEnumerable<int> codepoints, bool bold = true) => Upload(Prepare(baseSize, codepoints, bold));

    /// <summary>
    /// Everything of the atlas that needs no graphics context: fonts matched and read, glyphs
    /// rasterised, outlines grown, the atlas image packed. Safe to run on another thread while the
    /// window opens; the font files are let go once their glyphs are taken.
    /// </summary>
    public static PreparedAtlas Prepare(int baseSize, IEnumerable<int> codepoints, bool bold = true)
    {
        var plan = Plan(codepoints, bold);
        LastSources = plan.Sources;
        LastWarning = "";
        if (plan.PerFace.Count == 0)
        {
            WarnOnce("fonts: fontconfig found no usable font; using raylib's built-in font (ASCII only)");
            return new PreparedAtlas(baseSize);
        }
        if (plan.MissingScripts.Count > 0 || plan.Fallbacks.Count > 0)
        {
            var parts = new List<string>();
            if (plan.MissingScripts.Count > 0) parts.Add($"no installed font has {string.Join(", ", plan.MissingScripts)} glyphs (drawn as '?')");
            if (plan.Fallbacks.Count > 0) parts.Add("no dedicated font for " + string.Join(", ", plan.Fallbacks));
            LastWarning = "fonts: " + string.Join("; ", parts);
            WarnOnce(LastWarning);
        }
        var prepared = BuildAtlas(baseSize, plan.PerFace);
        // The faces' bytes (megabytes each for the CJK fonts) are not needed once the glyphs are drawn.
        Matches.Clear();
        Files.Clear();
        return prepared;
    }

    /// <summary>True when the last atlas asked of a cache was read back from it rather than made.</summary>
    public static bool LastFromCache { get; private set; }

    /// <summary>The warning the last atlas made printed ("" when every script had its font).</summary>
    public static string LastWarning { get; private set; } = "";

    /// <summary>
    /// <see cref="Prepare(int, IEnumerable{int}, bool)"/> through the atlases kept by earlier runs:
    /// one kept for the same build, size, codepoints and installed fonts is read back instead of made,
    /// and one made is kept for the next start: written before this returns, or with
    /// <paramref name="storeAside"/> on another thread (<see cref="Storing"/>).
    /// </summary>
    public static PreparedAtlas Prepare(int baseSize, IEnumerable<int> codepoints, FontAtlasCache cache, bool bold = true, bool storeAside = false)
    {
        var wanted = Wanted(codepoints);
        // The key lists the fontconfig folders: made once, for the look-up and the store alike.
        var key = cache.KeyOf(baseSize, bold, wanted);
        if (cache.TryLoad(key) is { } kept)
        {
            if (kept.Atlas.BaseSize == baseSize)
            {
                LastFromCache = true;
                LastSources = kept.Sources;
                LastWarning = kept.Warning;
                if (kept.Warning.Length > 0) WarnOnce(kept.Warning);
                return kept.Atlas;
            }
            kept.Atlas.Dispose();
        }
        LastFromCache = false;
        var prepared = Prepare(baseSize, wanted, bold);
        if (prepared.HasImage && storeAside) StoreAside(cache, key, prepared, LastSources, LastWarning);
        else if (prepared.HasImage) cache.Store(key, prepared, LastSources, LastWarning);
        return prepared;
    }

    /// <summary>The atlas being written to the cache by the last <see cref="Prepare(int, IEnumerable{int}, FontAtlasCache, bool)"/> that made one (null: none).</summary>
    public static Task? Storing { get; private set; }

    /// <summary>
    /// Writes a made atlas to the cache on another thread (the write ends with the file flushed to
    /// disk, milliseconds the window would otherwise wait for the font), from a copy of its tables
    /// and its image, which the upload then leaves to the writer to free.
    /// </summary>
    private static void StoreAside(FontAtlasCache cache, byte[] key, PreparedAtlas prepared, IReadOnlyDictionary<string, string> sources, string warning)
    {
        var image = prepared.Image!.Value;
        var copy = new PreparedAtlas(prepared.BaseSize)
        {
            Image = image,
            Index = new Dictionary<int, int>(prepared.Index),
            Fill = (FontAtlas.Glyph[])prepared.Fill.Clone(),
            Outline = (FontAtlas.Glyph[]?)prepared.Outline?.Clone(),
            White = prepared.White,
        };
        prepared.HoldImage();
        Storing = Task.Run(() =>
        {
            try
            {
                cache.Store(key, copy, sources, warning);
            }
            finally
            {
                prepared.ReleaseImage(image);
            }
        });
    }

    /// <summary>The codepoints an atlas holds for these: the drawable ones asked for, and printable ASCII always.</summary>
    private static SortedSet<int> Wanted(IEnumerable<int> codepoints)
    {
        var wanted = new SortedSet<int>(codepoints.Where(c => c >= 32 && c != 0xFEFF && c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF));
        for (int c = 32; c < 127; c++) wanted.Add(c);
        return wanted;
    }

    /// <summary>Which installed face each codepoint's glyph is taken from, and what no face has.</summary>
    public sealed class GlyphPlan
    {
        public Dictionary<FontFile, List<int>> PerFace { get; } = new();
        /// <summary>Codepoints no installed face has (they would draw as '?').</summary>
        public SortedSet<int> Missing { get; } = new();
        public SortedSet<string> MissingScripts { get; } = new();
        public SortedSet<string> Fallbacks { get; } = new();
        public Dictionary<string, string> Sources { get; } = new();

        /// <summary>The face a codepoint's glyph comes from, or null.</summary>
        public FontFile? FaceOf(int codepoint) =>
            PerFace.FirstOrDefault(kv => kv.Value.Contains(codepoint)).Key;
    }

    /// <summary>
    /// Chooses a face for every codepoint (the face of its script's preferred language that really
    /// has the glyph). Reads font files but needs no window, so tests run it headless.
    /// </summary>
    public static GlyphPlan Plan(IEnumerable<int> codepoints, bool bold = true)
    {
        var wanted = Wanted(codepoints);
        Prefetch(wanted, bold);

        var plan = new GlyphPlan();
        var faces = new Dictionary<string, FontFile?>();
        FontFile? FaceFor(string lang)
        {
            if (faces.TryGetValue(lang, out var f)) return f;
            f = Match(lang, bold);
            faces[lang] = f;
            if (f != null) plan.Sources[lang] = $"{f.Path}#{f.FaceIndex}";
            return f;
        }

        foreach (int cp in wanted)
        {
            var script = Classify(cp);
            var order = Preference[script];
            FontFile? chosen = null;
            for (int i = 0; i < order.Length && chosen == null; i++)
            {
                var face = FaceFor(order[i]);
                if (face != null && face.Covers(cp))
                {
                    chosen = face;
                    if (i > 0 && IsScriptSample(script, cp)) plan.Fallbacks.Add($"{ScriptNames[script]} from {System.IO.Path.GetFileName(face.Path)}");
                }
            }
            if (chosen == null)
            {
                plan.Missing.Add(cp);
                plan.MissingScripts.Add(ScriptNames[script]);
                continue;
            }
            if (!plan.PerFace.TryGetValue(chosen, out var list)) plan.PerFace[chosen] = list = new List<int>();
            list.Add(cp);
        }
        return plan;
    }

    /// <summary>Uploads a prepared atlas to the GPU (main thread, window open) and lets shapes draw from its white block.</summary>
    public static FontAtlas Upload(PreparedAtlas prepared)
    {
        if (prepared.Image is not { } image)
        {
            var font = Raylib.GetFontDefault();
            var index = new Dictionary<int, int>();
            var fill = new FontAtlas.Glyph[font.GlyphCount];
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                float pad = font.GlyphPadding;
                index.TryAdd(g.Value, i);
                fill[i] = new FontAtlas.Glyph(new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad),
                    g.OffsetX - pad, g.OffsetY - pad, g.AdvanceX == 0 ? r.Width : g.AdvanceX);
            }
            return new FontAtlas(font.Texture, ownsTexture: false, font.BaseSize, index, fill, null, 0f, default);
        }
        // The mipmaps were made with the image; only the upload is left. The image holds coverage
        // alone, one byte a pixel: the texture reads it as white with that alpha.
        var texture = Raylib.LoadTextureFromImage(image);
        if (image.Format == PixelFormat.UncompressedGrayscale && !GlTexture.ReadAsWhiteAlpha(texture.Id))
        {
            // No way to set that up: the texture is sent again, white and coverage side by side.
            Raylib.UnloadTexture(texture);
            var both = WithWhite(image);
            texture = Raylib.LoadTextureFromImage(both);
            Raylib.UnloadImage(both);
        }
        prepared.Image = null;
        prepared.ReleaseImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetShapesTexture(texture, prepared.White);
        return new FontAtlas(texture, ownsTexture: true, prepared.BaseSize, prepared.Index, prepared.Fill, prepared.Outline,
            OutlineRadius, prepared.White);
    }

    /// <summary>An atlas built on the processor, waiting for <see cref="Upload"/> (or let go with Dispose).</summary>
    public sealed class PreparedAtlas : IDisposable
    {
        internal PreparedAtlas(int baseSize) => BaseSize = baseSize;

        public int BaseSize { get; }
        internal Image? Image;
        internal Dictionary<int, int> Index = new();
        internal FontAtlas.Glyph[] Fill = Array.Empty<FontAtlas.Glyph>();
        internal FontAtlas.Glyph[]? Outline;
        internal Rectangle White;
        public int GlyphCount => Fill.Length;
        /// <summary>False when no usable font was found (raylib's built-in one is taken at upload).</summary>
        public bool HasImage => Image != null;
        public int Width => Image?.Width ?? 0;
        public int Height => Image?.Height ?? 0;
        public IReadOnlyList<FontAtlas.Glyph> Glyphs => Fill;
        public IReadOnlyList<FontAtlas.Glyph> Outlines => Outline ?? Array.Empty<FontAtlas.Glyph>();
        public Rectangle WhiteArea => White;
        public int IndexOf(int codepoint) => Index.TryGetValue(codepoint, out var i) ? i : -1;

        /// <summary>Coverage (alpha) of one pixel of the full-size atlas image.</summary>
        public byte CoverageAt(int x, int y)
        {
            var image = Image ?? throw new InvalidOperationException("no atlas image");
            if ((uint)x >= (uint)image.Width || (uint)y >= (uint)image.Height) throw new ArgumentOutOfRangeException(nameof(x));
            return ((byte*)image.Data)[y * image.Width + x];
        }

        public void Dispose()
        {
            if (Image is not { } image) return;
            Image = null;
            ReleaseImage(image);
        }

        // The image's holders: the atlas itself, and a cache write under way (see StoreAside).
        private int _imageHolders = 1;

        internal void HoldImage() => Interlocked.Increment(ref _imageHolders);

        /// <summary>One holder lets go of the image; the last one frees it.</summary>
        internal void ReleaseImage(Image image)
        {
            if (Interlocked.Decrement(ref _imageHolders) == 0) Raylib.UnloadImage(image);
        }
    }

    /// <summary>How far the outline glyphs reach beyond the letters, in pixels of the base size (0.07 of it).</summary>
    public const float OutlineRadius = 4.5f;

    private const int WhiteBlock = 16;

    /// <summary>How many glyphs one core rasterises at least, so small faces are not split for nothing.</summary>
    private const int GlyphsASlice = 24;

    /// <summary>
    /// A face's em and baseline as fractions of the size raylib loads it at (its line height from the
    /// horizontal header's ascent to descent), or null when the tables cannot be read.
    /// </summary>
    private static (float Em, float Baseline)? EmAndBaseline(byte* data, int length)
    {
        if (data == null || length < 12) return null;
        int U16(int at) => data[at] << 8 | data[at + 1];
        int tables = U16(4);
        int head = -1, hhea = -1;
        for (int i = 0; i < tables && 12 + 16 * i + 16 <= length; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = (uint)(data[rec] << 24 | data[rec + 1] << 16 | data[rec + 2] << 8 | data[rec + 3]);
            int offset = (int)((uint)(data[rec + 8] << 24 | data[rec + 9] << 16 | data[rec + 10] << 8 | data[rec + 11]));
            if (tag == 0x68656164) head = offset; // 'head'
            else if (tag == 0x68686561) hhea = offset; // 'hhea'
        }
        if (head < 0 || hhea < 0 || head + 20 > length || hhea + 8 > length) return null;
        int upem = U16(head + 18);
        int ascent = (short)U16(hhea + 4), descent = (short)U16(hhea + 6);
        int height = ascent - descent;
        if (upem <= 0 || height <= 0) return null;
        return ((float)upem / height, (float)ascent / height);
    }

    private static PreparedAtlas BuildAtlas(int baseSize, Dictionary<FontFile, List<int>> perFace)
    {
        int n = perFace.Values.Sum(l => l.Count);
        // Every glyph, then its grown outline, then one white block for the shapes.
        int total = 2 * n + 1;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int count = 0;
        // Every face is drawn at one em: raylib sizes a face by its line height (ascent to descent),
        // which a CJK face makes half as tall again as a Latin one, so its characters came out a fifth
        // smaller than the Latin ones beside them. Each face is loaded at the size that gives it the
        // em of the face holding the Latin letters, and its glyphs moved onto that face's baseline.
        (float Em, float Baseline)? reference = null;
        foreach (var (face, cps) in perFace)
            if (cps.Contains('A'))
            {
                var d = face.ReadNative(out int len);
                try { reference = EmAndBaseline(d, len); }
                finally { System.Runtime.InteropServices.NativeMemory.Free(d); }
                break;
            }
        foreach (var (face, cps) in perFace)
        {
            var arr = cps.ToArray();
            GlyphInfo* part;
            // Read from disk here and dropped after: one face's bytes at a time, not every face at once.
            var data = face.ReadNative(out int length);
            int faceSize = baseSize;
            float lift = 0;
            if (reference is { } want && EmAndBaseline(data, length) is { } own && own.Em > 0)
            {
                faceSize = (int)MathF.Round(baseSize * want.Em / own.Em);
                lift = (want.Baseline - own.Baseline * faceSize / baseSize) * baseSize;
            }
            // The glyphs are drawn in slices on all cores; each slice reads the same face.
            int slices = Math.Clamp(arr.Length / GlyphsASlice, 1, Environment.ProcessorCount);
            var parts = new nint[slices];
            try
            {
                Parallel.For(0, slices, s =>
                {
                    int from = arr.Length * s / slices, to = arr.Length * (s + 1) / slices;
                    fixed (int* cp = &arr[from])
                        parts[s] = (nint)Raylib.LoadFontData(data, length, faceSize, cp, to - from, FontType.Default);
                });
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(data);
            }
            if (Array.IndexOf(parts, (nint)0) >= 0)
            {
                for (int s = 0; s < slices; s++)
                    if (parts[s] != 0) Raylib.UnloadFontData((GlyphInfo*)parts[s], arr.Length * (s + 1) / slices - arr.Length * s / slices);
                continue;
            }
            for (int s = 0; s < slices; s++)
            {
                part = (GlyphInfo*)parts[s];
                int got = arr.Length * (s + 1) / slices - arr.Length * s / slices;
                for (int i = 0; i < got; i++)
                {
                    part[i].OffsetY += (int)MathF.Round(lift);
                    glyphs[count++] = part[i];
                }
                // The glyph images now belong to the merged array; only the per-slice array goes.
                Raylib.MemFree(part);
            }
        }
        int k = (int)MathF.Ceiling(OutlineRadius);
        var kernel = OutlineKernel(k);
        Parallel.For(0, count, i => glyphs[count + i] = Grow(glyphs[i], k, kernel));
        var white = Raylib.GenImageColor(WhiteBlock, WhiteBlock, Color.White);
        Raylib.ImageFormat(ref white, PixelFormat.UncompressedGrayscale);
        glyphs[2 * count] = new GlyphInfo { Value = -1, Image = white };
        int all = 2 * count + 1;

        var recs = Pack(glyphs, all, out int atlasW, out int atlasH);
        var atlas = Compose(glyphs, recs, all, atlasW, atlasH);
        var prepared = new PreparedAtlas(baseSize) { Image = atlas, Fill = new FontAtlas.Glyph[count], Outline = new FontAtlas.Glyph[count] };
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var r = recs[i];
            var o = recs[count + i];
            prepared.Index.TryAdd(g.Value, i);
            prepared.Fill[i] = new FontAtlas.Glyph(new Rectangle(r.X - Padding, r.Y - Padding, r.Width + 2 * Padding, r.Height + 2 * Padding),
                g.OffsetX - Padding, g.OffsetY - Padding, g.AdvanceX == 0 ? r.Width : g.AdvanceX);
            prepared.Outline[i] = new FontAtlas.Glyph(new Rectangle(o.X - Padding, o.Y - Padding, o.Width + 2 * Padding, o.Height + 2 * Padding),
                g.OffsetX - k - Padding, g.OffsetY - k - Padding, prepared.Fill[i].Advance);
        }
        var w = recs[2 * count];
        prepared.White = new Rectangle(w.X + WhiteBlock / 4f, w.Y + WhiteBlock / 4f, WhiteBlock / 2f, WhiteBlock / 2f);
        // The atlas image holds every glyph now; the single images go.
        Raylib.UnloadFontData(glyphs, all);
        return prepared;
    }

    /// <summary>
    /// Places every glyph image (with its padding) on shelves, tallest first, in an atlas a power of
    /// two wide and only as tall as the shelves need (in steps that keep the first mipmap levels
    /// exact halves, with empty rows below the last shelf); returns where each image's pixels went.
    /// </summary>
    private static Rectangle[] Pack(GlyphInfo* glyphs, int n, out int width, out int height)
    {
        long area = 0;
        for (int i = 0; i < n; i++) area += (long)(glyphs[i].Image.Width + 2 * Padding) * (glyphs[i].Image.Height + 2 * Padding);
        width = 256;
        while ((long)width * width < area * 1.15) width *= 2;
        var order = Enumerable.Range(0, n).OrderByDescending(i => glyphs[i].Image.Height).ThenByDescending(i => glyphs[i].Image.Width).ToArray();
        var recs = new Rectangle[n];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width + 2 * Padding, h = glyphs[i].Image.Height + 2 * Padding;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            recs[i] = new Rectangle(x + Padding, y + Padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        int used = y + shelf;
        height = (used + HeightStep) / HeightStep * HeightStep;
        return recs;
    }

    /// <summary>The atlas's height is a whole number of these rows, at least one of them empty.</summary>
    private const int HeightStep = 256;

    /// <summary>The atlas image (the glyph coverage, one byte a pixel) with its mipmaps, so small text stays smooth.</summary>
    private static Image Compose(GlyphInfo* glyphs, Rectangle[] recs, int n, int width, int height)
    {
        // MemAlloc hands out zeroed memory: no coverage anywhere.
        var data = (byte*)Raylib.MemAlloc((uint)(width * height));
        // The glyphs' places do not overlap, so each can be copied on its own core.
        Parallel.For(0, n, i =>
        {
            var img = glyphs[i].Image;
            var src = (byte*)img.Data;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int y = 0; y < img.Height; y++)
                new ReadOnlySpan<byte>(src + y * img.Width, img.Width).CopyTo(new Span<byte>(data + (oy + y) * width + ox, img.Width));
        });
        var atlas = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Raylib.ImageMipmaps(ref atlas);
        return atlas;
    }

    /// <summary>The same image (every mipmap level) as white with the coverage as alpha, two bytes a pixel.</summary>
    private static Image WithWhite(Image coverage)
    {
        int bytes = 0;
        for (int level = 0, w = coverage.Width, h = coverage.Height; level < coverage.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += w * h;
        var src = (byte*)coverage.Data;
        var dst = (byte*)Raylib.MemAlloc((uint)(2 * bytes));
        for (int i = 0; i < bytes; i++)
        {
            dst[2 * i] = 255;
            dst[2 * i + 1] = src[i];
        }
        return new Image { Data = dst, Width = coverage.Width, Height = coverage.Height, Mipmaps = coverage.Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Weights of a round brush of radius <see cref="OutlineRadius"/> with a soft rim, on a (2k+1)² grid.</summary>
    private static float[] OutlineKernel(int k)
    {
        int d = 2 * k + 1;
        var w = new float[d * d];
        for (int y = -k; y <= k; y++)
            for (int x = -k; x <= k; x++)
                w[(y + k) * d + x + k] = Math.Clamp(OutlineRadius + 0.5f - MathF.Sqrt(x * x + y * y), 0f, 1f);
        return w;
    }

    /// <summary>A glyph's image grown by the round brush (each pixel: the strongest covered pixel under it), k pixels wider on every side.</summary>
    private static GlyphInfo Grow(GlyphInfo g, int k, float[] kernel)
    {
        var src = g.Image;
        if (g.Value == ' ' || src.Width == 0 || src.Height == 0)
        {
            var blank = Raylib.GenImageColor(1, 1, new Color(0, 0, 0, 0));
            Raylib.ImageFormat(ref blank, PixelFormat.UncompressedGrayscale);
            return new GlyphInfo { Value = g.Value, Image = blank };
        }
        int sw = src.Width, sh = src.Height, dw = sw + 2 * k, dh = sh + 2 * k, d = 2 * k + 1;
        var dst = (byte*)Raylib.MemAlloc((uint)(dw * dh));
        var s = (byte*)src.Data;
        // Each covered pixel spreads its coverage under the brush: the same maximum as gathering
        // every output pixel from under the brush, with the empty pixels (most of them) skipped.
        var best = System.Buffers.ArrayPool<float>.Shared.Rent(dw * dh);
        Array.Clear(best, 0, dw * dh);
        for (int sy = 0; sy < sh; sy++)
        {
            byte* row = s + sy * sw;
            for (int sx = 0; sx < sw; sx++)
            {
                byte c = row[sx];
                if (c == 0) continue;
                for (int ky = 0; ky < d; ky++)
                {
                    int at = (sy + ky) * dw + sx;
                    int kr = ky * d;
                    for (int kx = 0; kx < d; kx++)
                    {
                        float v = c * kernel[kr + kx];
                        if (v > best[at + kx]) best[at + kx] = v;
                    }
                }
            }
        }
        for (int p = 0; p < dw * dh; p++) dst[p] = (byte)MathF.Min(255f, best[p] + 0.5f);
        System.Buffers.ArrayPool<float>.Shared.Return(best);
        var image = new Image { Data = dst, Width = dw, Height = dh, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        return new GlyphInfo { Value = g.Value, Image = image };
    }

    /// <summary>The font fontconfig picks for a language, or null when it has none or cannot be read.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, bool), Lazy<FontFile?>> Matches = new();

    /// <summary>
    /// Looks up and reads the faces the given codepoints need, so a later <see cref="Load"/> only
    /// builds the atlas; safe to run on another thread while the window opens.
    /// </summary>
    public static void Prefetch(IEnumerable<int> codepoints, bool bold = true)
    {
        // Only each script's first choice: fallbacks are looked up when a face lacks a glyph.
        var langs = new HashSet<string>();
        foreach (int cp in codepoints.Append('A'))
            if (cp >= 32) langs.Add(Preference[Classify(cp)][0]);
        Parallel.ForEach(langs, lang => Match(lang, bold));
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, int), Lazy<FontFile>> Files = new();

    private static FontFile? Match(string lang, bool bold) =>
        Matches.GetOrAdd((lang, bold), key => new Lazy<FontFile?>(() => MatchUncached(key.Item1, key.Item2))).Value;

    private static FontFile? MatchUncached(string lang, bool bold)
    {
        string pattern = $":lang={lang}" + (bold ? ":weight=bold" : "");
        string? line = FontConfig.Match(pattern, out bool inProcess);
        if (!inProcess) line = RunFontconfig("fc-match", "-f", "%{file}\t%{index}", pattern);
        if (string.IsNullOrWhiteSpace(line)) return null;
        var parts = line.Trim().Split('\t');
        string path = parts[0];
        int index = parts.Length > 1 && int.TryParse(parts[1], out var ix) ? ix : 0;
        string ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".ttf" or ".otf" or ".ttc" or ".otc")) return null;
        try
        {
            // Several languages often resolve to the same face: it is read once.
            return Files.GetOrAdd((path, index), key => new Lazy<FontFile>(() => FontFile.Open(key.Item1, key.Item2))).Value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static string? RunFontconfig(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static Script Classify(int cp) => cp switch
    {
        >= 0x0400 and <= 0x052F => Script.Cyrillic,
        >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xAC00 and <= 0xD7AF => Script.Hangul,
        >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F => Script.Kana,
        >= 0x2E80 and <= 0x2FDF or >= 0x3000 and <= 0x303F or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF
            or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF65 or >= 0x20000 and <= 0x3FFFF => Script.Han,
        _ => Script.Latin,
    };

    /// <summary>Only letters of a script say whether its dedicated font was missing (not punctuation).</summary>
    private static bool IsScriptSample(Script script, int cp) => script switch
    {
        Script.Latin => cp is >= 'A' and <= 'z' or >= 0xC0 and <= 0x24F,
        Script.Han => cp is >= 0x4E00 and <= 0x9FFF,
        _ => true,
    };

    private static void WarnOnce(string line)
    {
        if (_warned) return;
        _warned = true;
        Console.Error.WriteLine(line);
    }
}
