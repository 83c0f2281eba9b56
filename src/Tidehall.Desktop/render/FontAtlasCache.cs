using Tidehall.Scene;
using Tidehall.Platform;
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Raylib_cs;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Font atlases kept between runs: the glyphs of every text, rasterised and packed, take far longer
/// to make than to read back. An atlas is found by a key of the build, the size, the codepoints and
/// the state of the system's fonts (fontconfig's own caches and settings); it is used only if the
/// font files it was drawn from are unchanged and the file's checksum holds, else it is made again.
/// </summary>
public sealed class FontAtlasCache
{
    public const int KeptAtlases = 2;
    private const string Extension = ".atlas";
    private static ReadOnlySpan<byte> Magic => "THFNT001"u8;
    private const int KeyBytes = 16;
    /// <summary>An atlas file larger than this is not read (a 4096-square atlas with its mipmaps is well under it).</summary>
    private const long MaxBytes = 96L << 20;

    private readonly string _folder;

    public FontAtlasCache(string folder) => _folder = folder;

    public string Folder => _folder;

    public static string DefaultFolder() => Path.Combine(CacheFolder.Root(), "fonts");

    /// <summary>What an atlas read back brings besides itself.</summary>
    public sealed record Kept(FontLibrary.PreparedAtlas Atlas, IReadOnlyDictionary<string, string> Sources, string Warning);

    public byte[] KeyOf(int baseSize, bool bold, IEnumerable<int> codepoints)
    {
        var hash = new XxHash128();
        void Add(string text) => hash.Append(Encoding.UTF8.GetBytes(text + "\n"));
        Add(typeof(FontAtlasCache).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add(typeof(Raylib).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add($"{baseSize} {bold}");
        var cps = new StringBuilder();
        foreach (int cp in codepoints) cps.Append(cp).Append(',');
        Add(cps.ToString());
        Add(FontSystemState());
        return hash.GetHashAndReset();
    }

    /// <summary>
    /// The state of the installed fonts as fontconfig keeps it: its cache files (rewritten whenever a
    /// font folder changes) and its settings. A font added or removed changes it.
    /// </summary>
    private static string FontSystemState()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var xdgCache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var xdgConfig = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var state = new StringBuilder();
        state.Append(Environment.GetEnvironmentVariable("FONTCONFIG_FILE")).Append('|')
             .Append(Environment.GetEnvironmentVariable("FONTCONFIG_PATH")).Append('\n');
        foreach (var dir in new[]
                 {
                     "/var/cache/fontconfig", Path.Combine(string.IsNullOrEmpty(xdgCache) ? Path.Combine(home, ".cache") : xdgCache, "fontconfig"),
                     "/etc/fonts", "/etc/fonts/conf.d", Path.Combine(string.IsNullOrEmpty(xdgConfig) ? Path.Combine(home, ".config") : xdgConfig, "fontconfig"),
                 })
        {
            state.Append(dir).Append('\n');
            try
            {
                if (!Directory.Exists(dir)) continue;
                foreach (var f in new DirectoryInfo(dir).GetFileSystemInfos().OrderBy(f => f.Name, StringComparer.Ordinal))
                    state.Append(f.Name).Append(' ').Append(f is FileInfo fi ? fi.Length : 0).Append(' ').Append(f.LastWriteTimeUtc.Ticks).Append('\n');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return state.ToString();
    }

    public string PathOf(ReadOnlySpan<byte> key) => Path.Combine(_folder, Convert.ToHexStringLower(key) + Extension);

    /// <summary>The atlas kept under <paramref name="key"/>, or null when there is none that holds.</summary>
    public unsafe Kept? TryLoad(byte[] key)
    {
        var path = PathOf(key);
        Image image = default;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            if (file.Length > MaxBytes || file.Length < Magic.Length + KeyBytes + 8) return null;
            var hash = new XxHash64();
            using var reader = new BinaryReader(new CacheFolder.HashingStream(file, hash, file.Length - 8), Encoding.UTF8, leaveOpen: true);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || !reader.ReadBytes(KeyBytes).AsSpan().SequenceEqual(key)) return null;

            var atlas = new FontLibrary.PreparedAtlas(reader.ReadInt32());
            int count = reader.ReadInt32();
            if (count is < 0 or > 1 << 20) return null;
            atlas.Fill = ReadGlyphs(reader, count);
            atlas.Outline = reader.ReadBoolean() ? ReadGlyphs(reader, count) : null;
            for (int i = 0, n = reader.ReadInt32(); i < n; i++) atlas.Index[reader.ReadInt32()] = reader.ReadInt32();
            atlas.White = ReadRectangle(reader);

            int width = reader.ReadInt32(), height = reader.ReadInt32(), mipmaps = reader.ReadInt32();
            var format = (PixelFormat)reader.ReadInt32();
            long length = reader.ReadInt64();
            if (width is <= 0 or > 16384 || height is <= 0 or > 16384 || mipmaps is <= 0 or > 16 ||
                length != DataLength(width, height, mipmaps, format) || length > file.Length - file.Position) return null;
            image = new Image { Width = width, Height = height, Mipmaps = mipmaps, Format = format, Data = Raylib.MemAlloc((uint)length) };
            reader.BaseStream.ReadExactly(new Span<byte>(image.Data, checked((int)length)));

            var sources = new Dictionary<string, string>();
            for (int i = 0, n = reader.ReadInt32(); i < n; i++) sources[reader.ReadString()] = reader.ReadString();
            for (int i = 0, n = reader.ReadInt32(); i < n; i++)
            {
                var face = new FileInfo(reader.ReadString());
                long size = reader.ReadInt64(), ticks = reader.ReadInt64();
                // A font file changed since (an update of its package): its glyphs are drawn again.
                if (!face.Exists || face.Length != size || face.LastWriteTimeUtc.Ticks != ticks) return null;
            }
            var warning = reader.ReadString();
            if (reader.BaseStream.Position != file.Length - 8) return null;
            if (!CacheFolder.ChecksumHolds(file, hash)) return null;

            atlas.Image = image;
            image = default;
            CacheFolder.Touch(path);
            return new Kept(atlas, sources, warning);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or FormatException or OverflowException)
        {
            return null;
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Keeps <paramref name="atlas"/> (still holding its image) under <paramref name="key"/>, with the
    /// font sources it was drawn from ("lang" to "file#index") and the warning its making printed.
    /// A cache that cannot be written is passed over: the next start makes the atlas again.
    /// </summary>
    public unsafe void Store(byte[] key, FontLibrary.PreparedAtlas atlas, IReadOnlyDictionary<string, string> sources, string warning)
    {
        if (atlas.Image is not { } image) return;
        long length = DataLength(image.Width, image.Height, image.Mipmaps, image.Format);
        try
        {
            CacheFolder.ReplaceChecksummed(PathOf(key), body =>
            {
                using (var writer = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
                {
                    writer.Write(Magic);
                    writer.Write(key);
                    writer.Write(atlas.BaseSize);
                    writer.Write(atlas.Fill.Length);
                    WriteGlyphs(writer, atlas.Fill);
                    writer.Write(atlas.Outline != null);
                    if (atlas.Outline != null) WriteGlyphs(writer, atlas.Outline);
                    writer.Write(atlas.Index.Count);
                    foreach (var (cp, i) in atlas.Index)
                    {
                        writer.Write(cp);
                        writer.Write(i);
                    }
                    WriteRectangle(writer, atlas.White);
                    writer.Write(image.Width);
                    writer.Write(image.Height);
                    writer.Write(image.Mipmaps);
                    writer.Write((int)image.Format);
                    writer.Write(length);
                    writer.Write(new ReadOnlySpan<byte>(image.Data, checked((int)length)));
                    writer.Write(sources.Count);
                    foreach (var (lang, source) in sources)
                    {
                        writer.Write(lang);
                        writer.Write(source);
                    }
                    var faces = sources.Values.Select(s => s[..Math.Max(0, s.LastIndexOf('#'))]).Distinct().ToList();
                    writer.Write(faces.Count);
                    foreach (var face in faces)
                    {
                        var info = new FileInfo(face);
                        writer.Write(face);
                        writer.Write(info.Exists ? info.Length : -1);
                        writer.Write(info.Exists ? info.LastWriteTimeUtc.Ticks : -1);
                    }
                    writer.Write(warning);
                }
            });
            CacheFolder.Prune(_folder, Extension, KeptAtlases);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static long DataLength(int width, int height, int mipmaps, PixelFormat format)
    {
        long total = 0;
        for (int level = 0; level < mipmaps; level++)
        {
            total += Raylib.GetPixelDataSize(width, height, format);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    private static FontAtlas.Glyph[] ReadGlyphs(BinaryReader reader, int count)
    {
        var glyphs = new FontAtlas.Glyph[count];
        for (int i = 0; i < count; i++)
            glyphs[i] = new FontAtlas.Glyph(ReadRectangle(reader), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        return glyphs;
    }

    private static void WriteGlyphs(BinaryWriter writer, FontAtlas.Glyph[] glyphs)
    {
        foreach (var g in glyphs)
        {
            WriteRectangle(writer, g.Source);
            writer.Write(g.OffsetX);
            writer.Write(g.OffsetY);
            writer.Write(g.Advance);
        }
    }

    private static Rectangle ReadRectangle(BinaryReader reader) =>
        new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private static void WriteRectangle(BinaryWriter writer, Rectangle r)
    {
        writer.Write(r.X);
        writer.Write(r.Y);
        writer.Write(r.Width);
        writer.Write(r.Height);
    }
}
