using System.Diagnostics;
using Raylib_cs;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Builds one raylib font atlas that covers every text of the game (English, Russian, Korean,
/// Japanese, Chinese simplified and traditional, Latin accents) out of system fonts found with
/// fontconfig. Nothing is cached on disk; the caller passes every codepoint it will draw.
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

    public static Font Load(int baseSize, IEnumerable<int> codepoints) => Load(baseSize, codepoints, bold: true);

    public static Font Load(int baseSize, IEnumerable<int> codepoints, bool bold)
    {
        var plan = Plan(codepoints, bold);
        LastSources = plan.Sources;
        if (plan.PerFace.Count == 0)
        {
            WarnOnce("fonts: fontconfig found no usable font; using raylib's built-in font (ASCII only)");
            return Raylib.GetFontDefault();
        }
        if (plan.MissingScripts.Count > 0 || plan.Fallbacks.Count > 0)
        {
            var parts = new List<string>();
            if (plan.MissingScripts.Count > 0) parts.Add($"no installed font has {string.Join(", ", plan.MissingScripts)} glyphs (drawn as '?')");
            if (plan.Fallbacks.Count > 0) parts.Add("no dedicated font for " + string.Join(", ", plan.Fallbacks));
            WarnOnce("fonts: " + string.Join("; ", parts));
        }
        return BuildAtlas(baseSize, plan.PerFace);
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
        var wanted = new SortedSet<int>(codepoints.Where(c => c >= 32 && c != 0xFEFF && c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF));
        for (int c = 32; c < 127; c++) wanted.Add(c);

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

    private static Font BuildAtlas(int baseSize, Dictionary<FontFile, List<int>> perFace)
    {
        int total = perFace.Values.Sum(l => l.Count);
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int count = 0;
        foreach (var (face, cps) in perFace)
        {
            var arr = cps.ToArray();
            GlyphInfo* part;
            fixed (byte* data = face.Data)
            fixed (int* cp = arr)
                part = Raylib.LoadFontData(data, face.Data.Length, baseSize, cp, arr.Length, FontType.Default);
            if (part == null) continue;
            for (int i = 0; i < arr.Length; i++) glyphs[count++] = part[i];
            // The glyph images now belong to the merged array; only the per-face array goes.
            Raylib.MemFree(part);
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, baseSize, Padding, 0);
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        // Text is drawn at many sizes from one atlas: mipmaps keep small text smooth.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>The font fontconfig picks for a language, or null when it has none or cannot be read.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, bool), Lazy<FontFile?>> Matches = new();

    /// <summary>
    /// Looks up and reads the faces the given codepoints need, so a later <see cref="Load"/> only
    /// builds the atlas; safe to run on another thread while the window opens.
    /// </summary>
    public static void Prefetch(IEnumerable<int> codepoints, bool bold = true)
    {
        var langs = new HashSet<string>();
        foreach (int cp in codepoints.Append('A'))
            if (cp >= 32) foreach (var lang in Preference[Classify(cp)]) langs.Add(lang);
        Parallel.ForEach(langs, lang => Match(lang, bold));
    }

    private static FontFile? Match(string lang, bool bold) =>
        Matches.GetOrAdd((lang, bold), key => new Lazy<FontFile?>(() => MatchUncached(key.Item1, key.Item2))).Value;

    private static FontFile? MatchUncached(string lang, bool bold)
    {
        string pattern = $":lang={lang}" + (bold ? ":weight=bold" : "");
        string? line = RunFontconfig("fc-match", "-f", "%{file}\t%{index}", pattern);
        if (string.IsNullOrWhiteSpace(line)) return null;
        var parts = line.Trim().Split('\t');
        string path = parts[0];
        int index = parts.Length > 1 && int.TryParse(parts[1], out var ix) ? ix : 0;
        string ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".ttf" or ".otf" or ".ttc" or ".otc")) return null;
        try
        {
            return FontFile.Open(path, index);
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
