/*
 * Holds the world's colours and the settings of its single light as static values, computed once
 * when the type is first used. Meshes that take a colour from here match each other, so an edit to
 * one entry recolours each user of it. The readonly on Festive protects the array reference but
 * not its elements, so treat them as read-only too. SunDirection is normalised to length 1, which
 * lighting sums expect of a direction.
 */
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>The colours (and the one light) of the toy world, in one place so every mesh agrees.</summary>
public static class WorldPalette
{
    /// <summary>
    /// FromHex takes red, green and blue from the high byte down: 0x8FD3FF is red 143, green 211,
    /// blue 255.
    /// </summary>
    public static readonly Color32 Sky = Color32.FromHex(0x8FD3FF);
    public static readonly Color32 Ground = Color32.FromHex(0x6CC24A);
    public static readonly Color32 GroundStripe = Color32.FromHex(0x7ACF55);
    public static readonly Color32 GroundDark = Color32.FromHex(0x5AAE3E);
    public static readonly Color32 Road = Color32.FromHex(0x5E6670);
    public static readonly Color32 RoadEdge = Color32.FromHex(0x4C535C);
    public static readonly Color32 RoadLine = Color32.FromHex(0xF4F4EC);
    public static readonly Color32 KerbRed = Color32.FromHex(0xE8413C);
    public static readonly Color32 KerbWhite = Color32.FromHex(0xF7F7F2);
    public static readonly Color32 Sand = Color32.FromHex(0xF2D9A0);
    public static readonly Color32 Water = Color32.FromHex(0x4FB6E8);
    public static readonly Color32 WaterLight = Color32.FromHex(0x8ED8F8);
    public static readonly Color32 Trunk = Color32.FromHex(0x8A5A3B);
    public static readonly Color32 LeafPine = Color32.FromHex(0x2F9E5B);
    public static readonly Color32 LeafRound = Color32.FromHex(0x49B84A);
    public static readonly Color32 LeafLight = Color32.FromHex(0x8BD44C);
    public static readonly Color32 Bush = Color32.FromHex(0x3FA845);
    public static readonly Color32 Rock = Color32.FromHex(0xA7A9AE);
    public static readonly Color32 Tyre = Color32.FromHex(0x2B2D33);
    public static readonly Color32 Stand = Color32.FromHex(0xD9DEE6);
    public static readonly Color32 Roof = Color32.FromHex(0x2E7BD6);
    /// <summary>
    /// The fourth argument is alpha: 70 of 255, about 27 percent, so the surface under a shadow
    /// still shows through.
    /// </summary>
    public static readonly Color32 Shadow = new(0, 0, 0, 70);

    /// <summary>Party colours for tents, flags, crowds and confetti.</summary>
    public static readonly Color32[] Festive =
    {
        Color32.FromHex(0xFF5A5F), Color32.FromHex(0xFFB400), Color32.FromHex(0x2EC4B6),
        Color32.FromHex(0x3D7DFF), Color32.FromHex(0xB15CFF), Color32.FromHex(0xFF8A3D),
    };

    /// <summary>Direction the sunlight travels (from the sun toward the ground), world space.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    public static readonly Color32 SunColor = Color32.FromHex(0xFFF6E6);
    /// <summary>
    /// Bluish and darker than the sun colour, so faces turned away from the sun look cool without
    /// going black.
    /// </summary>
    public static readonly Color32 Ambient = Color32.FromHex(0x8A98AE);
}
