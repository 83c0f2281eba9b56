namespace Tidehall.Platform;

/// <summary>An 8-bit RGBA colour, the form the renderer and the UI share.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static Color32 FromHex(uint rgb, byte a = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    public Color32 WithAlpha(byte alpha) => new(r, g, b, alpha);

    /// <summary>Scales the colour channels (not alpha) by <paramref name="f"/>, clamped.</summary>
    public Color32 Shade(float f) => new(Clamp(r * f), Clamp(g * f), Clamp(b * f), a);

    public static Color32 Lerp(Color32 x, Color32 y, float t) => new(
        Clamp(x.r + (y.r - x.r) * t), Clamp(x.g + (y.g - x.g) * t),
        Clamp(x.b + (y.b - x.b) * t), Clamp(x.a + (y.a - x.a) * t));

    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);
}
