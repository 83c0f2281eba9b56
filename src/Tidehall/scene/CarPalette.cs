using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// The fixed colours every car shares (glass, tyres, lights) and the per-level body and accent colours.
/// Body hues step by the golden angle so that any two neighbouring levels sit far apart on the colour wheel.
/// </summary>
internal static class CarPalette
{
    public static readonly Color32 Glass = Color32.FromHex(0x36527C);
    public static readonly Color32 Tyre = Color32.FromHex(0x26262B);
    public static readonly Color32 Hub = Color32.FromHex(0xD3D7DE);
    public static readonly Color32 HeadLight = Color32.FromHex(0xFFF3B8);
    public static readonly Color32 TailLight = Color32.FromHex(0xE3212E);
    public static readonly Color32 Chrome = Color32.FromHex(0xCDD3DA);
    public static readonly Color32 Trim = Color32.FromHex(0x3A3C44);
    public static readonly Color32 Gold = Color32.FromHex(0xF4C430);
    public static readonly Color32 BeaconBlue = Color32.FromHex(0x2F6BFF);
    public static readonly Color32 BeaconRed = Color32.FromHex(0xFF3040);
    public static readonly Color32 Flame = Color32.FromHex(0xFF8A1E);

    /// <summary>Hand-picked colours for the levels whose shape asks for one (taxi yellow, fire-engine red...).</summary>
    private static readonly Dictionary<int, uint> BodyOverrides = new()
    {
        [15] = 0xFFC81E, // taxi
        [18] = 0xF4F6F8, // police
        [21] = 0xE02828, // fire engine
        [22] = 0xFFB400, // school bus
        [44] = 0xF8F8FA, // ambulance
        [41] = 0xFFB6D9, // ice-cream van
        [86] = 0xE6A85C, // hot-dog bun
        [87] = 0xE8262B, // ladybug
        [88] = 0xF4C430, // the golden car
    };

    public static Color32 Body(int level)
    {
        if (BodyOverrides.TryGetValue(level, out var hex)) return Color32.FromHex(hex);
        float hue = Frac(0.03f + level * 0.381966f);
        // A hand-picked neighbour may land on this level's hue; turn to the opposite side of the wheel then.
        foreach (int n in new[] { level - 1, level + 1 })
            if (BodyOverrides.TryGetValue(n, out var near) && Distance(FromHsv(hue, 0.7f, 0.9f), Color32.FromHex(near)) < 200)
                hue = Frac(hue + 0.5f);
        // Alternate two saturation/brightness pairs so even similar hues two levels apart differ in tone.
        float sat = level % 2 == 0 ? 0.78f : 0.62f;
        float val = level % 3 == 0 ? 0.86f : 0.96f;
        return FromHsv(hue, sat, val);
    }

    /// <summary>The trim colour: a light or dark partner to the body so stripes and two-tone panels always read.</summary>
    public static Color32 Accent(int level)
    {
        switch (level)
        {
            case 15: return Color32.FromHex(0x22252B);
            case 18: return Color32.FromHex(0x1E2A48);
            case 21: return Color32.FromHex(0xF0F0F0);
            case 22: return Color32.FromHex(0x22252B);
            case 44: return Color32.FromHex(0xE02828);
            case 41: return Color32.FromHex(0x8FE3F0);
            case 88: return Color32.FromHex(0xFFF6D0);
        }
        var body = Body(level);
        float hue = Frac(0.03f + level * 0.381966f + 0.5f);
        return Luma(body) > 150 ? FromHsv(hue, 0.85f, 0.45f) : FromHsv(hue, 0.25f, 0.98f);
    }

    private static int Distance(Color32 x, Color32 y) => Math.Abs(x.r - y.r) + Math.Abs(x.g - y.g) + Math.Abs(x.b - y.b);

    public static float Luma(Color32 c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    public static Color32 FromHsv(float h, float s, float v)
    {
        h = Frac(h) * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = (i % 6) switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return new Color32((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255));
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
