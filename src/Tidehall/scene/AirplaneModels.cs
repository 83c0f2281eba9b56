using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// The four bonus airplanes, low-poly toys about 7 units long that fly nose first along local +Z:
/// a red biplane, a yellow high-wing monoplane, a blue seaplane on floats and a white-and-green
/// twin-tailed racer. Each has a separate propeller-blur mesh whose disc faces its local +X axis,
/// so the owner object turns it a quarter about the vertical to put the disc across the nose.
/// </summary>
public static class AirplaneModels
{
    public const int Count = 4;

    /// <summary>Where the propeller hub sits on each airplane, in the airplane's own units.</summary>
    public static Vector3 PropellerHub(int index) => index switch
    {
        2 => new Vector3(0, 0.55f, 3.75f),
        _ => new Vector3(0, 0.35f, 3.75f),
    };

    /// <summary>
    /// How far the airplanes reach from the point they fly over, whichever way they head (half the widest
    /// span, and their height below and above): the framing keeps that box round the path in view.
    /// </summary>
    public static readonly Vector3 Reach = new(4.3f, 2f, 4.3f);

    /// <summary>The collider box that takes the player's clicks: roomier than the airplane so it is easy to hit.</summary>
    public static readonly Vector3 HitBoxSize = new(10f, 4f, 9f);

    private static readonly Lazy<Mesh>[] Bodies =
    {
        new(() => Biplane()), new(() => HighWing()), new(() => Seaplane()), new(() => Racer()),
    };

    private static readonly Lazy<Mesh> Blur = new(BuildBlur);

    public static Mesh Body(int index) => Bodies[index].Value;

    public static Mesh PropellerBlur => Blur.Value;

    private static readonly Color32 Window = Color32.FromHex(0x9FE3FF);
    private static readonly Color32 Dark = Color32.FromHex(0x2B2D33);
    private static readonly Color32 Metal = Color32.FromHex(0xC9CED6);

    private static Quaternion AlongZ => MathX.AngleAxis(90, Vector3.UnitX);

    /// <summary>The fuselage: a tapered body from the tail (-Z) to a round nose (+Z) with a cockpit.</summary>
    private static void Fuselage(MeshBuilder mb, Color32 body, Color32 trim, float width = 1.3f, float height = 1.25f)
    {
        mb.Frustum(new Vector3(0, 0.35f, 0.9f), new Vector3(width, height, 3.8f), width * 0.92f, 3.5f, body);
        mb.Frustum(new Vector3(0, 0.55f, -2.2f), new Vector3(width * 0.8f, height * 0.75f, 2.6f), 0.35f, 2.4f, body,
            null, -0.1f);
        mb.Cone(new Vector3(0, 0.35f, 3.2f), 0.62f, 0.34f, 0.8f, 10, trim, AlongZ);
        mb.Cone(new Vector3(0, 0.35f, 3.62f), 0.22f, 0.05f, 0.3f, 8, Metal, AlongZ);
        // Cockpit glass and its frame.
        mb.Frustum(new Vector3(0, 1.12f, 0.3f), new Vector3(width * 0.7f, 0.5f, 1.2f), width * 0.5f, 0.7f, Window, null, -0.15f);
        mb.Box(new Vector3(0, 0.36f, 1.95f), new Vector3(width + 0.04f, 0.2f, 0.2f), trim);
    }

    private static void Tail(MeshBuilder mb, Color32 color, float z = -3.3f)
    {
        mb.Frustum(new Vector3(0, 1.25f, z), new Vector3(0.16f, 1.4f, 1.1f), 0.12f, 0.55f, color, null, -0.25f);
        mb.Box(new Vector3(0, 0.75f, z - 0.1f), new Vector3(3.0f, 0.12f, 0.8f), color);
    }

    private static void Wheels(MeshBuilder mb, float y = -0.75f)
    {
        var axle = MathX.AngleAxis(90, Vector3.UnitZ);
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            mb.Box(new Vector3(x * 0.8f, y + 0.45f, 1.6f), new Vector3(0.1f, 0.8f, 0.14f), Dark);
            mb.Cylinder(new Vector3(x, y, 1.6f), 0.32f, 0.22f, 10, Dark, axle, Metal);
        }
    }

    private static Mesh Biplane()
    {
        var mb = new MeshBuilder();
        var red = Color32.FromHex(0xE8413C);
        var cream = Color32.FromHex(0xFFF1D0);
        Fuselage(mb, red, cream);
        // Two wings with struts between them.
        mb.Box(new Vector3(0, -0.2f, 1.2f), new Vector3(7.4f, 0.16f, 1.3f), cream);
        mb.Box(new Vector3(0, 1.65f, 1.4f), new Vector3(8.0f, 0.16f, 1.3f), cream);
        foreach (float x in new[] { -3.0f, -1.0f, 1.0f, 3.0f })
            mb.Box(new Vector3(x, 0.72f, 1.3f), new Vector3(0.1f, 1.75f, 0.12f), red.Shade(0.8f));
        // Red stripes on the wing tips.
        foreach (float x in new[] { -3.5f, 3.5f })
            mb.Box(new Vector3(x, 1.66f, 1.4f), new Vector3(0.6f, 0.17f, 1.32f), red);
        Tail(mb, red);
        Wheels(mb);
        return mb.Build("airplane biplane");
    }

    private static Mesh HighWing()
    {
        var mb = new MeshBuilder();
        var yellow = Color32.FromHex(0xFFC12E);
        var navy = Color32.FromHex(0x23407A);
        Fuselage(mb, yellow, navy);
        // A wing on top of the cabin, braced to the body.
        mb.Frustum(new Vector3(0, 1.5f, 0.8f), new Vector3(8.6f, 0.2f, 1.5f), 8.6f, 1.2f, yellow.Shade(1.05f));
        foreach (float x in new[] { -1.6f, 1.6f })
            mb.Box(new Vector3(x, 0.75f, 0.9f), new Vector3(2.0f, 0.1f, 0.12f), navy, MathX.AngleAxis(x < 0 ? 32 : -32, Vector3.UnitZ));
        // A navy cheat line along the sides.
        mb.Box(new Vector3(0, 0.2f, 0.4f), new Vector3(1.34f, 0.18f, 4.6f), navy);
        Tail(mb, navy);
        Wheels(mb);
        return mb.Build("airplane high wing");
    }

    private static Mesh Seaplane()
    {
        var mb = new MeshBuilder();
        var blue = Color32.FromHex(0x3D7DFF);
        var white = Color32.FromHex(0xF4F6FA);
        var orange = Color32.FromHex(0xFF8A3D);
        var body = new MeshBuilder();
        Fuselage(body, blue, white);
        mb.Append(body, Matrix4x4.CreateTranslation(0, 0.2f, 0));
        mb.Box(new Vector3(0, 0.95f, 1.0f), new Vector3(8.2f, 0.18f, 1.4f), white);
        foreach (float x in new[] { -4.0f, 4.0f })
            mb.Box(new Vector3(x, 0.96f, 1.0f), new Vector3(0.5f, 0.2f, 1.42f), orange);
        // Two floats under the wings on struts.
        foreach (float x in new[] { -1.5f, 1.5f })
        {
            mb.Frustum(new Vector3(x, -1.1f, 0.9f), new Vector3(0.55f, 0.45f, 4.6f), 0.5f, 4.0f, white, null, 0.15f);
            mb.Box(new Vector3(x, -1.1f, 3.15f), new Vector3(0.4f, 0.35f, 0.3f), orange);
            mb.Box(new Vector3(x * 0.7f, -0.45f, 1.8f), new Vector3(0.1f, 1.0f, 0.12f), Dark);
            mb.Box(new Vector3(x * 0.7f, -0.45f, -0.1f), new Vector3(0.1f, 1.0f, 0.12f), Dark);
        }
        Tail(mb, blue, -3.1f);
        return mb.Build("airplane seaplane");
    }

    private static Mesh Racer()
    {
        var mb = new MeshBuilder();
        var white = Color32.FromHex(0xF7F7F2);
        var green = Color32.FromHex(0x2EC4B6);
        var dark = Color32.FromHex(0x1B6F68);
        Fuselage(mb, white, green, 1.15f, 1.1f);
        // Low swept wings and a twin tail.
        mb.Frustum(new Vector3(0, -0.05f, 0.6f), new Vector3(7.6f, 0.18f, 1.9f), 7.6f, 1.3f, green, null, -0.2f);
        foreach (float x in new[] { -3.4f, 3.4f })
            mb.Box(new Vector3(x, 0.0f, 0.5f), new Vector3(0.8f, 0.2f, 1.5f), dark);
        mb.Box(new Vector3(0, 0.7f, -3.35f), new Vector3(2.8f, 0.12f, 0.8f), green);
        foreach (float x in new[] { -1.35f, 1.35f })
            mb.Frustum(new Vector3(x, 1.15f, -3.4f), new Vector3(0.14f, 1.0f, 0.9f), 0.1f, 0.5f, dark, null, -0.2f);
        // A racing number disc on each side.
        foreach (float x in new[] { -0.6f, 0.6f })
            mb.Cylinder(new Vector3(x, 0.4f, 0.6f), 0.36f, 0.06f, 12, dark, MathX.AngleAxis(90, Vector3.UnitZ), Color32.FromHex(0xFFD23F));
        Wheels(mb, -0.7f);
        return mb.Build("airplane racer");
    }

    /// <summary>Two blades, a hub and a faint ring where the tips sweep, in the local YZ plane (axis local +X).</summary>
    private static Mesh BuildBlur()
    {
        var mb = new MeshBuilder();
        var ring = new MeshBuilder();
        ShapeKit.Ring(ring, Vector3.Zero, 1.1f, 1.25f, 0.03f, 20, new Color32(225, 232, 242));
        mb.Append(ring, Matrix4x4.CreateRotationZ(MathF.PI / 2));
        mb.Box(new Vector3(0.04f, 0, 0), new Vector3(0.08f, 2.4f, 0.24f), Dark);
        mb.Box(new Vector3(0.04f, 0, 0), new Vector3(0.08f, 0.24f, 2.4f), Dark.Shade(1.4f));
        mb.Sphere(new Vector3(0.12f, 0, 0), 0.2f, 4, 8, Metal);
        return mb.Build("propeller blur");
    }
}
