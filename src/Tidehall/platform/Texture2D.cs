namespace Tidehall.Platform;

/// <summary>A picture in memory: 24-bit RGB pixels, rows from the top. The renderer uploads it on first use.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[] rgb)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a size");
        if (rgb.Length != width * height * 3) throw new ArgumentException("pixel data does not match the size", nameof(rgb));
        this.width = width;
        this.height = height;
        Pixels = rgb;
    }

    public int width { get; }
    public int height { get; }
    public byte[] Pixels { get; }

    /// <summary>Set by <see cref="Destroy"/>; a destroyed texture is drawn no more and its GPU copy is freed.</summary>
    public bool Destroyed { get; private set; }

    public void Destroy() => Destroyed = true;

    /// <summary>The picture as a PNG file: 24-bit RGB, no alpha.</summary>
    public byte[] EncodeToPNG()
    {
        using var output = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(Pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, output);
        return output.ToArray();
    }
}
