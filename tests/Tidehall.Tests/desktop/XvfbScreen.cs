/*
 * Turns an XWD screen dump into pixels that tests can sample. Read loads the whole file and
 * decodes it once, so an instance is a snapshot that later drawing does not change. The indexer
 * splits a stored pixel into channels with the masks from the header, and Share and DifferenceFrom
 * sample through it on a grid.
 */
using System.Buffers.Binary;

namespace Tidehall.Tests.Desktop;

/// <summary>A copy of the virtual screen, read from the XWD file that Xvfb draws into.</summary>
public sealed class XvfbScreen
{
    /// <summary>
    /// Raw pixel words row by row, with (x, y) at y * Width + x; channels are split only when read.
    /// </summary>
    private readonly uint[] _pixels;
    private readonly int _rMask, _gMask, _bMask;

    private XvfbScreen(int width, int height, uint[] pixels, int rMask, int gMask, int bMask)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
        _rMask = rMask;
        _gMask = gMask;
        _bMask = bMask;
    }

    public int Width { get; }
    public int Height { get; }

    public static XvfbScreen Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // Header fields are 32-bit big-endian words counted from 0, whatever byte order the pixels
        // use.
        uint H(int field) => BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(field * 4, 4));
        int headerSize = (int)H(0), width = (int)H(4), height = (int)H(5), byteOrder = (int)H(7);
        int bitsPerPixel = (int)H(11), bytesPerLine = (int)H(12), colors = (int)H(19);
        if (bitsPerPixel != 32) throw new InvalidDataException($"expected 32 bits a pixel, the screen has {bitsPerPixel}");
        // The pixels come after the header and a colour table of 12 bytes an entry.
        int offset = headerSize + colors * 12;
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Rows are stepped by bytesPerLine, not width * 4, because a row may end in
                // padding.
                var at = bytes.AsSpan(offset + y * bytesPerLine + x * 4, 4);
                pixels[y * width + x] = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(at) : BinaryPrimitives.ReadUInt32BigEndian(at);
            }
        return new XvfbScreen(width, height, pixels, (int)H(14), (int)H(15), (int)H(16));
    }

    /// <summary>
    /// Keep x below Width: the index is flat, so a larger x can land in the next row.
    /// </summary>
    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            uint p = _pixels[y * Width + x];
            return (Channel(p, _rMask), Channel(p, _gMask), Channel(p, _bMask));
        }
    }

    private static int Channel(uint pixel, int mask)
    {
        // The mask's lowest set bit gives the shift: for mask 0x00FF00 and pixel 0x123456, 0x3400
        // moves down 8 bits to 0x34.
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        return (int)((pixel & (uint)mask) >> shift);
    }

    /// <summary>The share of sampled pixels in a rectangle for which <paramref name="test"/> holds.</summary>
    public double Share(int x0, int y0, int width, int height, Func<(int R, int G, int B), bool> test, int step = 4)
    {
        // Samples start at the corner and go every step pixels, so a width of 10 with step 4 reads
        // offsets 0, 4 and 8. An empty rectangle gives 0.
        int hits = 0, all = 0;
        for (int y = y0; y < y0 + height; y += step)
            for (int x = x0; x < x0 + width; x += step)
            {
                all++;
                if (test(this[x, y])) hits++;
            }
        return all == 0 ? 0 : hits / (double)all;
    }

    /// <summary>The share of sampled pixels of a rectangle that differ clearly between two screens.</summary>
    public double DifferenceFrom(XvfbScreen other, int x0, int y0, int width, int height, int step = 4)
    {
        int differ = 0, all = 0;
        for (int y = y0; y < y0 + height; y += step)
            for (int x = x0; x < x0 + width; x += step)
            {
                all++;
                var a = this[x, y];
                var b = other[x, y];
                // The three channel differences are summed: 20 in each makes 60 and does not
                // count, 61 does.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) differ++;
            }
        return all == 0 ? 0 : differ / (double)all;
    }
}
