using System.Buffers.Binary;

namespace Tidehall.Desktop.Render;

/// <summary>
/// One face of an installed font as a standalone sfnt (raylib cannot open a .ttc collection), and
/// its character map, so the font library knows which codepoints the face really has.
/// </summary>
public sealed class FontFile
{
    private readonly byte[] _cmap;
    private readonly int _cmapOffset;
    private readonly int _cmapFormat;

    private FontFile(string path, int faceIndex, byte[] cmap)
    {
        Path = path;
        FaceIndex = faceIndex;
        _cmap = cmap;
        (_cmapOffset, _cmapFormat) = FindUnicodeCmap(cmap);
    }

    public string Path { get; }
    public int FaceIndex { get; }

    /// <summary>
    /// The face as a standalone TrueType/OpenType file, read from disk on each call (megabytes for
    /// the CJK fonts): the caller keeps it only while it needs it.
    /// </summary>
    public byte[] Data => ReadFace(Path, FaceIndex);

    /// <summary>Opens one face for its character map only; the glyphs are read by <see cref="Data"/>.</summary>
    public static FontFile Open(string path, int faceIndex)
    {
        using var file = File.OpenHandle(path);
        long dir = FaceDirectory(file, faceIndex);
        var header = ReadDirectory(file, dir);
        int numTables = U16(header, 4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            if (header[rec] == 'c' && header[rec + 1] == 'm' && header[rec + 2] == 'a' && header[rec + 3] == 'p')
            {
                var cmap = new byte[U32(header, rec + 12)];
                ReadAt(file, cmap, U32(header, rec + 8));
                return new FontFile(path, faceIndex, cmap);
            }
        }
        return new FontFile(path, faceIndex, Array.Empty<byte>());
    }

    /// <summary>Where a face's table directory starts: 0 in a plain font, from the offset table in a collection.</summary>
    private static long FaceDirectory(Microsoft.Win32.SafeHandles.SafeFileHandle file, int faceIndex)
    {
        var head = new byte[12];
        ReadAt(file, head, 0);
        if (!IsCollection(head)) return 0;
        uint faces = U32(head, 8);
        if (faceIndex < 0 || faceIndex >= faces)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), $"collection has {faces} faces");
        var at = new byte[4];
        ReadAt(file, at, 12 + 4 * faceIndex);
        return U32(at, 0);
    }

    private static byte[] ReadDirectory(Microsoft.Win32.SafeHandles.SafeFileHandle file, long dir)
    {
        var count = new byte[12];
        ReadAt(file, count, dir);
        var header = new byte[12 + 16 * U16(count, 4)];
        ReadAt(file, header, dir);
        return header;
    }

    /// <summary>Reads one face; of a collection only that face's tables are read, never the whole file.</summary>
    private static byte[] ReadFace(string path, int faceIndex)
    {
        using var file = File.OpenHandle(path);
        var layout = FaceLayout(file, faceIndex, out int total);
        var output = new byte[total];
        CopyFace(file, layout, output);
        return output;
    }

    /// <summary>
    /// The face as a standalone font in native memory, freed by the caller with
    /// <see cref="System.Runtime.InteropServices.NativeMemory.Free"/>: megabytes that would otherwise
    /// wait on the large-object heap for a full collection.
    /// </summary>
    public unsafe byte* ReadNative(out int length)
    {
        using var file = File.OpenHandle(Path);
        var layout = FaceLayout(file, FaceIndex, out length);
        var data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
        try
        {
            CopyFace(file, layout, new Span<byte>(data, length));
        }
        catch
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
            throw;
        }
        return data;
    }

    /// <summary>The face's table directory (null for a plain font file, read whole) and its standalone size.</summary>
    private static byte[]? FaceLayout(Microsoft.Win32.SafeHandles.SafeFileHandle file, int faceIndex, out int total)
    {
        long dir = FaceDirectory(file, faceIndex);
        if (dir == 0)
        {
            total = checked((int)RandomAccess.GetLength(file));
            return null;
        }
        var header = ReadDirectory(file, dir);
        int numTables = U16(header, 4);
        total = header.Length;
        for (int i = 0; i < numTables; i++) total += Align4((int)U32(header, 12 + 16 * i + 12));
        return header;
    }

    private static void CopyFace(Microsoft.Win32.SafeHandles.SafeFileHandle file, byte[]? header, Span<byte> output)
    {
        if (header == null)
        {
            ReadAt(file, output, 0);
            return;
        }
        output.Clear();
        header.CopyTo(output);
        int numTables = U16(header, 4);
        int to = header.Length;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            long offset = U32(header, rec + 8);
            int length = (int)U32(header, rec + 12);
            ReadAt(file, output.Slice(to, length), offset);
            BinaryPrimitives.WriteUInt32BigEndian(output.Slice(rec + 8), (uint)to);
            to += Align4(length);
        }
    }

    private static void ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> buffer, long offset)
    {
        while (buffer.Length > 0)
        {
            int n = RandomAccess.Read(file, buffer, offset);
            if (n <= 0) throw new EndOfStreamException("the font file ends early");
            buffer = buffer[n..];
            offset += n;
        }
    }

    public static bool IsCollection(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && bytes[0] == 't' && bytes[1] == 't' && bytes[2] == 'c' && bytes[3] == 'f';

    /// <summary>
    /// Builds a standalone font from one face of a collection: its table directory goes to the front
    /// and every table is copied after it with its offset shifted to the new place.
    /// </summary>
    public static byte[] ExtractFace(byte[] ttc, int faceIndex)
    {
        var s = (ReadOnlySpan<byte>)ttc;
        uint faces = U32(s, 8);
        if (faceIndex < 0 || faceIndex >= faces)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), $"collection has {faces} faces");
        int dir = (int)U32(s, 12 + 4 * faceIndex);
        int numTables = U16(s, dir + 4);
        int headerSize = 12 + 16 * numTables;
        int total = headerSize;
        for (int i = 0; i < numTables; i++)
            total += Align4((int)U32(s, dir + 12 + 16 * i + 12));
        var output = new byte[total];
        s.Slice(dir, headerSize).CopyTo(output);
        int at = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            int offset = (int)U32(s, dir + rec + 8);
            int length = (int)U32(s, dir + rec + 12);
            s.Slice(offset, length).CopyTo(output.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(rec + 8), (uint)at);
            at += Align4(length);
        }
        return output;
    }

    /// <summary>True when the face maps <paramref name="codepoint"/> to a real glyph.</summary>
    public bool Covers(int codepoint) => GlyphIndex(codepoint) > 0;

    public int GlyphIndex(int codepoint)
    {
        if (_cmapOffset < 0) return 0;
        var s = (ReadOnlySpan<byte>)_cmap;
        int t = _cmapOffset;
        if (_cmapFormat == 12)
        {
            uint groups = U32(s, t + 12);
            int lo = 0, hi = (int)groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                int g = t + 16 + 12 * mid;
                uint start = U32(s, g), end = U32(s, g + 4);
                if (codepoint < start) hi = mid - 1;
                else if (codepoint > end) lo = mid + 1;
                else return (int)(U32(s, g + 8) + (uint)codepoint - start);
            }
            return 0;
        }
        if (codepoint > 0xFFFF) return 0;
        int segX2 = U16(s, t + 6);
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2; i += 2)
        {
            int end = U16(s, ends + i);
            if (codepoint > end) continue;
            int start = U16(s, starts + i);
            if (codepoint < start) return 0;
            int delta = (short)U16(s, deltas + i);
            int rangeOffset = U16(s, ranges + i);
            if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
            int glyphAt = ranges + i + rangeOffset + 2 * (codepoint - start);
            int glyph = U16(s, glyphAt);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>The Unicode subtable inside a cmap table (offset from the table's start) and its format.</summary>
    private static (int Offset, int Format) FindUnicodeCmap(ReadOnlySpan<byte> s)
    {
        if (s.Length < 4) return (-1, 0);
        const int cmap = 0;
        int best = -1, bestFormat = 0;
        int subtables = U16(s, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int offset = cmap + (int)U32(s, rec + 4);
            int format = U16(s, offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) return (offset, 12);
            if (format == 4 && best < 0) { best = offset; bestFormat = 4; }
        }
        return (best, bestFormat);
    }

    private static int Align4(int n) => (n + 3) & ~3;
    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
}
