using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// The car-sized building blocks (wheels, glass cabins, lights, bumpers, wings) on top of
/// <see cref="MeshBuilder"/>, in model units with +Z forward and the ground at y = 0.
/// </summary>
internal sealed class CarParts
{
    public const int WheelSegments = 8;
    /// <summary>The hub disc's sides at low detail: a few pixels across there, it reads the same as a square.</summary>
    public const int LowDetailHubSides = 4;
    private static readonly Quaternion AxleX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    public CarParts(bool lowDetail = false) => B = new MeshBuilder { LowDetail = lowDetail };

    public MeshBuilder B { get; }

    /// <summary>A box given by its two opposite corners.</summary>
    public void Block(float x0, float y0, float z0, float x1, float y1, float z1, Color32 color)
        => B.Box(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2),
            new Vector3(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0), MathF.Abs(z1 - z0)), color);

    /// <summary>A box symmetric about x = 0, given its half width.</summary>
    public void Slab(float halfWidth, float y0, float y1, float z0, float z1, Color32 color)
        => Block(-halfWidth, y0, z0, halfWidth, y1, z1, color);

    /// <summary>The same box on both sides of the car.</summary>
    public void Mirrored(float x, float y, float z, float sx, float sy, float sz, Color32 color)
    {
        B.Box(new Vector3(x, y, z), new Vector3(sx, sy, sz), color);
        B.Box(new Vector3(-x, y, z), new Vector3(sx, sy, sz), color);
    }

    /// <summary>
    /// A body section from y0 to y1 between z0 (rear) and z1 (front) whose top is pulled in by
    /// <paramref name="noseDrop"/> at the front and <paramref name="tailDrop"/> at the back.
    /// </summary>
    public void Hull(float width, float topWidth, float y0, float y1, float z0, float z1,
        float noseDrop, float tailDrop, Color32 color)
    {
        float depth = z1 - z0;
        float topDepth = depth - noseDrop - tailDrop;
        B.Frustum(new Vector3(0, (y0 + y1) / 2, (z0 + z1) / 2), new Vector3(width, y1 - y0, depth),
            topWidth, topDepth, color, null, (tailDrop - noseDrop) / 2);
    }

    /// <summary>
    /// A glass cabin from the belt line to the roof with a body-coloured roof slab and pillars, so the
    /// windows read as a dark band all round. <paramref name="pillars"/> counts the posts between the
    /// windscreen and the rear window.
    /// </summary>
    public void Cabin(float yBelt, float yRoof, float zRear, float zFront, float roofRear, float roofFront,
        float width, float topWidth, Color32 roof, int pillars = 1, float roofThickness = 0.07f)
    {
        float yTop = yRoof - roofThickness;
        float mid = (zRear + zFront) / 2;
        B.Frustum(new Vector3(0, (yBelt + yTop) / 2, mid), new Vector3(width, yTop - yBelt, zFront - zRear),
            topWidth, roofFront - roofRear, CarPalette.Glass, null, (roofRear + roofFront) / 2 - mid);
        B.Box(new Vector3(0, yTop + roofThickness / 2, (roofRear + roofFront) / 2),
            new Vector3(topWidth + 0.05f, roofThickness, roofFront - roofRear + 0.06f), roof);
        for (int i = 1; i <= pillars; i++)
        {
            float z = roofRear + (roofFront - roofRear) * i / (pillars + 1);
            B.Frustum(new Vector3(0, (yBelt + yTop) / 2, z), new Vector3(width + 0.03f, yTop - yBelt, 0.12f),
                topWidth + 0.03f, 0.12f, roof);
        }
    }

    /// <summary>One tyre with its hub disc facing outward; <paramref name="x"/> is the tyre's outer face.</summary>
    public void Wheel(float x, float z, float radius, float width, Color32 hub)
    {
        float side = MathF.Sign(x);
        float cx = x - side * width / 2;
        B.Cylinder(new Vector3(cx, radius, z), radius, width, WheelSegments, CarPalette.Tyre, AxleX);
        // The hub disc has the tyre's sides; at low detail, where it is a few pixels across, four.
        int sides = B.LowDetail ? LowDetailHubSides : WheelSegments;
        float hx = x + side * 0.012f;
        float hr = radius * 0.55f;
        var c = new Vector3(hx, radius, z);
        Vector3 Rim(int i)
        {
            float a = MathF.Tau * i / sides;
            return c + new Vector3(0, MathF.Cos(a) * hr, MathF.Sin(a) * hr);
        }
        // The disc fanned from one corner: two triangles fewer than from its centre.
        for (int i = 1; i + 1 < sides; i++)
        {
            if (side > 0) B.Triangle(Rim(0), Rim(i), Rim(i + 1), hub);
            else B.Triangle(Rim(0), Rim(i + 1), Rim(i), hub);
        }
    }

    public void Axle(float halfTrack, float z, float radius, float width, Color32 hub)
    {
        Wheel(halfTrack, z, radius, width, hub);
        Wheel(-halfTrack, z, radius, width, hub);
    }

    /// <summary>Head lights as two bright blocks standing just proud of the front face at <paramref name="zFront"/>.</summary>
    public void HeadLights(float zFront, float y, float halfSpacing, float w = 0.34f, float h = 0.14f)
        => Mirrored(halfSpacing, y, zFront - 0.04f, w, h, 0.12f, CarPalette.HeadLight);

    public void TailLights(float zBack, float y, float halfSpacing, float w = 0.3f, float h = 0.13f)
        => Mirrored(halfSpacing, y, zBack + 0.04f, w, h, 0.12f, CarPalette.TailLight);

    public void Bumpers(float halfWidth, float y, float zBack, float zFront, Color32 color)
    {
        Slab(halfWidth, y - 0.08f, y + 0.08f, zFront - 0.12f, zFront + 0.03f, color);
        Slab(halfWidth, y - 0.08f, y + 0.08f, zBack - 0.03f, zBack + 0.12f, color);
    }

    /// <summary>A rear wing on two posts, its top at <paramref name="yTop"/>.</summary>
    public void Wing(float halfWidth, float yBase, float yTop, float zCenter, float chord, Color32 color)
    {
        Mirrored(halfWidth * 0.6f, (yBase + yTop) / 2, zCenter, 0.08f, yTop - yBase, 0.12f, CarPalette.Trim);
        Slab(halfWidth, yTop - 0.07f, yTop, zCenter - chord / 2, zCenter + chord / 2, color);
        Mirrored(halfWidth, yTop - 0.1f, zCenter, 0.05f, 0.22f, chord + 0.04f, color.Shade(0.8f));
    }

    /// <summary>A cylinder lying along the car's length (tanks, exhausts, rocket bodies).</summary>
    public void TubeZ(float x, float y, float z, float radius, float length, int segments, Color32 color, Color32? cap = null)
        => B.Cylinder(new Vector3(x, y, z), radius, length, segments, color, AlongZ, cap);

    /// <summary>A cone along the car's length; the narrow end points forward when <paramref name="forward"/>.</summary>
    public void ConeZ(float x, float y, float z, float radius, float length, int segments, Color32 color, bool forward)
        => B.Cone(new Vector3(x, y, z), radius, 0.001f, length, segments, color,
            forward ? AlongZ : Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));

    /// <summary>A vertical fin in the car's mid plane or at <paramref name="x"/>, sloping back from its front edge.</summary>
    public void Fin(float x, float y0, float zRear, float zFront, float height, float thickness, Color32 color)
    {
        B.Frustum(new Vector3(x, y0 + height / 2, (zRear + zFront) / 2), new Vector3(thickness, height, zFront - zRear),
            thickness, (zFront - zRear) * 0.35f, color, null, -(zFront - zRear) * 0.32f);
    }
}
