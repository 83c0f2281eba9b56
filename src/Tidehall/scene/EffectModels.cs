using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// Meshes for markers and the gift box, and the particle bursts. The markers are built in unit size
/// (inside a 1 x 1 x 1 box round the origin) because the game scales them to the car they mark.
/// </summary>
public static class EffectModels
{
    private static readonly Lazy<Mesh> Selection = new(BuildSelection);
    private static readonly Lazy<Mesh> Ring = new(BuildRing);
    private static readonly Lazy<Mesh> Box = new(BuildBox);

    /// <summary>A yellow halo round the car near the ground with a downward arrow hovering over the roof.</summary>
    public static Mesh SelectionMarker => Selection.Value;

    /// <summary>Cyan and magenta rings round each of two cars that are about to merge.</summary>
    public static Mesh RingMarker => Ring.Value;

    /// <summary>A wrapped present about 2.5 units across, standing on y = 0.</summary>
    public static Mesh NewCarBox => Box.Value;

    public static ParticleStyle Appear { get; } = new(Count: 36, Lifetime: 0.9f, Speed: 7f, Spread: 1f, Gravity: 4f,
        StartSize: 0.55f, EndSize: 0.05f, ColorA: Color32.FromHex(0xFFF3A0), ColorB: Color32.FromHex(0xFFFFFF), Duration: 1.0f);

    /// <summary>A low puff of dust kicked up round the wheels.</summary>
    public static ParticleStyle Jump0 { get; } = new(Count: 18, Lifetime: 0.7f, Speed: 3.5f, Spread: 0.95f, Gravity: -0.8f,
        StartSize: 0.6f, EndSize: 1.3f, ColorA: Color32.FromHex(0xE8D3A8), ColorB: Color32.FromHex(0xC9A978), Duration: 0.8f);

    /// <summary>Gold stars thrown upward that fall back.</summary>
    public static ParticleStyle Jump1 { get; } = new(Count: 22, Lifetime: 1.0f, Speed: 8f, Spread: 0.45f, Gravity: 14f,
        StartSize: 0.5f, EndSize: 0.15f, ColorA: Color32.FromHex(0xFFD23F), ColorB: Color32.FromHex(0xFF9F1C), Duration: 1.1f);

    /// <summary>A fountain of slowly falling multicolour confetti.</summary>
    public static ParticleStyle Jump2 { get; } = new(Count: 44, Lifetime: 1.5f, Speed: 9f, Spread: 0.35f, Gravity: 7f,
        StartSize: 0.32f, EndSize: 0.26f, ColorA: Color32.FromHex(0xFF4FA3), ColorB: Color32.FromHex(0x3DDCFF), Duration: 1.6f);

    // Unit-space heights: the marker is centred on the car's mid-height and scaled by about 1.2 car lengths,
    // so y = -0.13 sits just above the ground and y = 0.25 just above a roof.
    private const float GroundLevel = -0.13f;

    private static Mesh BuildSelection()
    {
        var mb = new MeshBuilder();
        var yellow = Color32.FromHex(0xFFE14D);
        var orange = Color32.FromHex(0xFFA51F);
        ShapeKit.Ring(mb, new Vector3(0, GroundLevel, 0), 0.42f, 0.5f, 0.03f, 32, yellow, orange);
        ShapeKit.Ring(mb, new Vector3(0, GroundLevel + 0.012f, 0), 0.36f, 0.385f, 0.02f, 32, Color32.FromHex(0xFFF7C2));
        // The arrow: a wide square-ish head pointing down over the roof, a short shaft above it.
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        mb.Cone(new Vector3(0, 0.34f, 0), 0.16f, 0f, 0.16f, 4, yellow, down * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), orange);
        mb.Box(new Vector3(0, 0.46f, 0), new Vector3(0.1f, 0.08f, 0.1f), yellow);
        return mb.Build("selection-marker");
    }

    private static Mesh BuildRing()
    {
        var mb = new MeshBuilder();
        var cyan = Color32.FromHex(0x27E3F5);
        var magenta = Color32.FromHex(0xFF3FD2);
        ShapeKit.Ring(mb, new Vector3(0, GroundLevel, 0), 0.43f, 0.5f, 0.03f, 32, cyan, cyan.Shade(0.75f));
        ShapeKit.Ring(mb, new Vector3(0, GroundLevel + 0.05f, 0), 0.33f, 0.39f, 0.03f, 32, magenta, magenta.Shade(0.75f));
        // Four short posts tie the rings together so the pair reads as one marker at a glance.
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Tau * i / 4 + MathF.PI / 4;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            mb.Box(new Vector3(0, GroundLevel + 0.03f, 0) + d * 0.41f, new Vector3(0.035f, 0.09f, 0.035f), Color32.White);
        }
        return mb.Build("ring-marker");
    }

    private static Mesh BuildBox()
    {
        var mb = new MeshBuilder();
        var paper = Color32.FromHex(0xFF4F6D);
        var ribbon = Color32.FromHex(0xFFD23F);
        const float s = 2.2f, lid = 2.5f, lidH = 0.45f;
        mb.Box(new Vector3(0, s / 2 * 0.9f, 0), new Vector3(s, s * 0.9f, s), paper);
        mb.Box(new Vector3(0, s * 0.9f + lidH / 2, 0), new Vector3(lid, lidH, lid), paper.Shade(1.08f));
        // Ribbons round the body and over the lid, a hair proud of the paper so they never flicker.
        float h = s * 0.9f + lidH;
        mb.Box(new Vector3(0, (h + 0.02f) / 2, 0), new Vector3(0.42f, h + 0.02f, lid + 0.04f), ribbon);
        mb.Box(new Vector3(0, (h + 0.02f) / 2, 0), new Vector3(lid + 0.04f, h + 0.02f, 0.42f), ribbon);
        // Bow: two tilted loops and a knot.
        var left = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        var right = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.6f);
        mb.Box(new Vector3(-0.38f, h + 0.28f, 0), new Vector3(0.7f, 0.18f, 0.42f), ribbon.Shade(0.95f), right);
        mb.Box(new Vector3(0.38f, h + 0.28f, 0), new Vector3(0.7f, 0.18f, 0.42f), ribbon.Shade(0.95f), left);
        mb.Sphere(new Vector3(0, h + 0.14f, 0), 0.2f, 3, 6, ribbon.Shade(1.05f));
        return mb.Build("new-car-box");
    }
}
