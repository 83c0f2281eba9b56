using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// The first cars a player meets (levels 0 to 11): each a body of its own, told apart by its outline
/// from above and from the side even at 40 pixels long: a roof, a bed, an open tub or a bubble where
/// the others have none.
/// </summary>
internal static partial class CarMeshFactory
{
    /// <summary>A round beetle: a low tub under a domed roof, bulging wings over each wheel, running boards.</summary>
    private static void Beetle(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d), c = r * 0.72f, belt = H * 0.46f;
        var b = d.Body;
        p.Hull(W - 0.36f, W - 0.5f, c, belt, -L * 0.48f, L * 0.48f, L * 0.2f, L * 0.22f, b);
        var dome = p.B.Piece().Sphere(Vector3.Zero, 1f, 4, 10, b);
        p.B.Append(dome, Matrix4x4.CreateScale(hw - 0.2f, H - belt + 0.05f, L * 0.34f) * Matrix4x4.CreateTranslation(0, belt - 0.05f, -L * 0.04f));
        var glass = p.B.Piece().Sphere(Vector3.Zero, 1f, 4, 10, CarPalette.Glass);
        p.B.Append(glass, Matrix4x4.CreateScale(hw - 0.17f, (H - belt) * 0.78f, L * 0.27f) * Matrix4x4.CreateTranslation(0, belt - 0.02f, -L * 0.04f));
        foreach (float z in new[] { L * 0.31f, -L * 0.31f })
        {
            var wing = p.B.Piece().Sphere(Vector3.Zero, 1f, 3, 8, b.Shade(0.92f));
            p.B.Append(wing, Matrix4x4.CreateScale(hw * 0.96f, r * 1.05f, r * 1.5f) * Matrix4x4.CreateTranslation(0, r * 0.95f, z));
        }
        p.Mirrored(hw - 0.14f, c + 0.02f, 0, 0.28f, 0.06f, L * 0.3f, CarPalette.Trim);
        p.Bumpers(hw - 0.2f, c + 0.06f, -L / 2 + 0.05f, L / 2 - 0.05f, CarPalette.Chrome);
        p.Mirrored(hw - 0.3f, r * 1.55f, L * 0.4f, 0.24f, 0.2f, 0.12f, CarPalette.HeadLight);
        p.TailLights(-L * 0.44f, r * 1.45f, hw * 0.66f, 0.16f, 0.2f);
        Wheels(p, d, hw - 0.04f, L * 0.31f, r);
        if (d.Has(CarTrim.RoofRack)) p.Slab(hw - 0.55f, H - 0.02f, H + 0.1f, -L * 0.2f, L * 0.05f, CarPalette.Chrome);
    }

    /// <summary>A kei truck: a flat-nosed cab over the front wheels and a long flat bed with low drop sides.</summary>
    private static void KeiTruck(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d), c = r * 0.72f;
        var b = d.Body; var a = d.Accent;
        float cabRear = L / 2 - L * 0.3f, belt = H * 0.5f, bed = c + 0.42f;
        p.Hull(W - 0.1f, W - 0.14f, c, belt, cabRear, L / 2, 0.02f, 0, b);
        p.Cabin(belt, H, cabRear + 0.03f, L / 2 - 0.04f, cabRear + 0.03f, L / 2 - 0.22f, W - 0.14f, W - 0.3f, b, 0);
        p.Slab(hw - 0.3f, c, bed, -L / 2, cabRear, CarPalette.Trim);
        p.Slab(hw - 0.05f, bed, bed + 0.06f, -L / 2, cabRear - 0.04f, a);
        p.Mirrored(hw - 0.07f, bed + 0.17f, (cabRear - L / 2) / 2, 0.06f, 0.24f, cabRear + L / 2 - 0.06f, b);
        p.Slab(hw - 0.05f, bed, bed + 0.3f, -L / 2, -L / 2 + 0.06f, b);
        // The guard frame behind the cab.
        p.Slab(hw - 0.12f, bed, H - 0.12f, cabRear - 0.1f, cabRear - 0.04f, CarPalette.Trim);
        Face(p, d, c, belt, 0.02f, 0);
        p.Axle(hw, L / 2 - L * 0.16f, r, 0.28f, HubColor(d));
        p.Axle(hw, -L * 0.3f, r, 0.28f, HubColor(d));
        if (d.Has(CarTrim.Stripes)) p.Mirrored(hw - 0.03f, belt - 0.12f, L / 2 - L * 0.15f, 0.03f, 0.08f, L * 0.26f, a);
    }

    /// <summary>A short two-seat city car: nearly all glass, a stub of a bonnet, the cabin ringed by a contrasting frame.</summary>
    private static void Microcar(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d), c = r * 0.72f, belt = H * 0.42f;
        var b = d.Body; var a = d.Accent;
        p.Hull(W - 0.12f, W - 0.26f, c, belt, -L * 0.4f, L * 0.4f, L * 0.12f, 0.04f, b);
        p.Cabin(belt, H, -L * 0.39f, L * 0.24f, -L * 0.37f, L * 0.02f, W - 0.28f, W - 0.48f, a, 0, 0.1f);
        // The frame: a band round the cabin's foot and a hoop over its middle.
        p.Slab(hw - 0.1f, belt - 0.05f, belt + 0.04f, -L * 0.4f, L * 0.3f, a);
        p.B.Frustum(new Vector3(0, (belt + H) / 2 - 0.03f, -L * 0.14f), new Vector3(W - 0.24f, H - belt - 0.06f, 0.2f), W - 0.44f, 0.2f, a);
        Face(p, d, c, belt, L * 0.12f * 0.7f, 0.04f);
        Wheels(p, d, hw, L * 0.3f, r * 1.04f);
        if (d.Has(CarTrim.Spoiler)) p.Slab(hw - 0.3f, H - 0.02f, H + 0.05f, -L * 0.4f, -L * 0.32f, a.Shade(0.8f));
    }

    /// <summary>A kei van: a short bonnet, then a tall box to the tail with upright glass, its sliding door marked along the side.</summary>
    private static void KeiVan(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d), c = r * 0.72f, belt = H * 0.42f;
        var b = d.Body; var a = d.Accent;
        p.Hull(W - 0.1f, W - 0.16f, c, belt, -L / 2, L / 2, L * 0.04f, 0, b);
        p.Slab(hw - 0.07f, belt, H - 0.06f, -L / 2, -L * 0.26f, b);
        p.Cabin(belt, H, -L * 0.27f, L / 2 - L * 0.15f, -L / 2 + 0.02f, L / 2 - L * 0.34f, W - 0.14f, W - 0.2f, b, 1);
        // The roof reaches over the boxy rear too, with a gutter line; a door rail low on the side.
        p.Slab(hw - 0.08f, H - 0.08f, H, -L / 2 + 0.02f, -L * 0.26f, b);
        p.Mirrored(hw - 0.05f, belt + 0.1f, -L * 0.05f, 0.03f, 0.06f, L * 0.42f, CarPalette.Trim);
        p.Mirrored(hw - 0.05f, c + 0.12f, 0, 0.03f, 0.1f, L * 0.9f, a);
        Face(p, d, c, belt, L * 0.04f, 0);
        Wheels(p, d, hw, L * 0.34f, r);
        if (d.Has(CarTrim.BigWheels)) p.Slab(0.5f, H, H + 0.08f, -L * 0.3f, L * 0.1f, CarPalette.Trim);
    }

    /// <summary>A small pickup: bonnet, a two-seat cab and an open bed behind it.</summary>
    private static void MiniPickup(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d), c = r * 0.72f, belt = H * 0.55f;
        var b = d.Body; var a = d.Accent;
        float cabRear = -L * 0.1f, cabFront = L * 0.18f;
        p.Hull(W - 0.1f, W - 0.22f, c, belt, cabRear, L / 2, L * 0.06f, 0, b);
        p.Cabin(belt, H, cabRear + 0.02f, cabFront, cabRear + 0.04f, cabFront - 0.35f, W - 0.24f, W - 0.44f, b, 0);
        // The bed: floor, sides and tailgate, its floor a darker shade so it reads as a hollow.
        p.Slab(hw - 0.1f, c, belt - 0.22f, -L / 2, cabRear, b.Shade(0.55f));
        p.Mirrored(hw - 0.08f, (c + belt) / 2, (cabRear - L / 2) / 2, 0.16f, belt - c, cabRear + L / 2, b);
        p.Slab(hw - 0.05f, c, belt, -L / 2, -L / 2 + 0.1f, b);
        p.Slab(hw - 0.16f, belt, belt + 0.05f, cabRear - 0.06f, cabRear, a);
        Face(p, d, c, belt, L * 0.06f, 0);
        Wheels(p, d, hw, L * 0.31f, r);
        if (d.Has(CarTrim.RoofRack) || d.Has(CarTrim.Stripes))
            p.Mirrored(hw - 0.3f, belt + 0.12f, (cabRear - L / 2) / 2, 0.07f, 0.07f, cabRear + L / 2 - 0.3f, CarPalette.Chrome);
        if (d.Has(CarTrim.BullBar)) p.Slab(hw * 0.6f, c + 0.05f, c + 0.45f, L / 2 + 0.02f, L / 2 + 0.1f, CarPalette.Chrome);
    }

    /// <summary>A three-wheeled auto-rickshaw: one wheel in front under a narrow nose, a canopy on posts, an open cabin.</summary>
    private static void TukTuk(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d) * 0.9f, c = r * 0.72f, floor = c + 0.25f;
        var b = d.Body; var a = d.Accent;
        // A tub that narrows to the nose in plan, and a bench seat under the canopy.
        p.B.Frustum(new Vector3(0, (c + floor + 0.3f) / 2, 0), new Vector3(W - 0.3f, floor + 0.3f - c, L - 0.2f), W - 0.35f, L - 0.5f, b, null, -0.1f);
        p.B.Frustum(new Vector3(0, floor + 0.45f, L * 0.36f), new Vector3(0.9f, 0.9f, L * 0.2f), 0.6f, L * 0.12f, b.Shade(0.9f), null, -0.05f);
        p.Slab(hw - 0.3f, floor + 0.3f, floor + 0.55f, -L * 0.4f, -L * 0.15f, a);
        p.Slab(hw - 0.3f, floor + 0.55f, floor + 0.95f, -L * 0.42f, -L * 0.34f, a);
        p.B.Frustum(new Vector3(0, floor + 0.95f + 0.04f, L * 0.24f), new Vector3(W - 0.7f, 0.5f, 0.08f), W - 0.8f, 0.08f, CarPalette.Glass, null, -0.12f);
        // The canopy: a striped roof on four posts.
        foreach (float z in new[] { L * 0.22f, -L * 0.42f })
            p.Mirrored(hw - 0.2f, (floor + H) / 2, z, 0.06f, H - floor, 0.06f, CarPalette.Trim);
        p.Slab(hw - 0.12f, H - 0.08f, H, -L * 0.46f, L * 0.27f, a);
        p.Slab(0.2f, H, H + 0.02f, -L * 0.46f, L * 0.27f, b);
        p.HeadLights(L / 2 - 0.02f, floor + 0.6f, 0.001f, 0.24f, 0.16f);
        p.TailLights(-L / 2 + 0.06f, c + 0.3f, hw * 0.6f, 0.2f, 0.12f);
        p.Slab(hw - 0.3f, c, c + 0.08f, L / 2 - 0.15f, L / 2 - 0.05f, CarPalette.Trim);
        var hub = HubColor(d);
        p.Axle(hw - 0.02f, -L * 0.3f, r, 0.26f, hub);
        p.Wheel(0.13f, L * 0.33f, r, 0.26f, hub);
    }

    /// <summary>A round-nosed microbus: one box from bumper to bumper, a pale upper half and a V on its face.</summary>
    private static void MicroBus(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d), c = r * 0.72f, belt = H * 0.5f;
        var b = d.Body;
        var pale = Color32.FromHex(0xF4F1E6);
        p.Hull(W - 0.1f, W - 0.14f, c, belt, -L / 2, L / 2, L * 0.03f, L * 0.03f, b);
        p.Cabin(belt, H, -L / 2 + 0.12f, L / 2 - 0.1f, -L / 2 + 0.3f, L / 2 - 0.35f, W - 0.16f, W - 0.4f, pale, 3, 0.12f);
        // The V of the face and a spare wheel's cover on the nose.
        float zf = L / 2 - L * 0.015f + 0.02f;
        p.B.Box(new Vector3(-0.3f, belt - 0.05f, zf), new Vector3(0.7f, 0.1f, 0.04f), pale, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f));
        p.B.Box(new Vector3(0.3f, belt - 0.05f, zf), new Vector3(0.7f, 0.1f, 0.04f), pale, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));
        p.Mirrored(hw - 0.04f, belt - 0.04f, 0, 0.03f, 0.08f, L * 0.9f, pale);
        Face(p, d, c, belt, L * 0.03f, L * 0.03f);
        Wheels(p, d, hw, L * 0.33f, r);
        if (d.Has(CarTrim.RoofRack) || d.Has(CarTrim.TwoTone))
            p.Slab(hw - 0.4f, H, H + 0.24f, -L * 0.32f, L * 0.12f, d.Accent);
    }

    /// <summary>A small off-roader: boxy and open, an upright windscreen, a roll bar, wheel arches and a spare on the tail.</summary>
    private static void Jeep(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d) * 1.1f, c = r * 0.8f, belt = H * 0.62f;
        var b = d.Body; var a = d.Accent;
        p.Hull(W - 0.2f, W - 0.24f, c, belt, -L * 0.45f, L / 2, L * 0.04f, 0, b);
        // The open tub: dark floor and seats inside the body's rim.
        p.Slab(hw - 0.2f, belt - 0.02f, belt + 0.01f, -L * 0.4f, L * 0.08f, CarPalette.Trim);
        p.Mirrored(0.4f, belt + 0.2f, -L * 0.08f, 0.46f, 0.4f, 0.14f, a);
        p.Slab(hw - 0.3f, belt + 0.02f, belt + 0.3f, -L * 0.36f, -L * 0.3f, a);
        p.Slab(hw - 0.2f, belt, belt + 0.5f, L * 0.1f, L * 0.14f, CarPalette.Glass);
        p.Slab(hw - 0.16f, belt + 0.5f, belt + 0.56f, L * 0.09f, L * 0.15f, CarPalette.Trim);
        // The roll bar over the back seats.
        p.Mirrored(hw - 0.2f, (belt + H) / 2, -L * 0.22f, 0.08f, H - belt, 0.08f, CarPalette.Trim);
        p.Slab(hw - 0.2f, H - 0.08f, H, -L * 0.26f, -L * 0.18f, CarPalette.Trim);
        // Flat wheel-arch flares standing out from the sides, and the spare wheel on the tail.
        foreach (float z in new[] { L * 0.3f, -L * 0.3f })
            p.Slab(hw + 0.02f, r * 1.55f, r * 1.7f, z - r * 1.2f, z + r * 1.2f, CarPalette.Trim);
        p.B.Cylinder(new Vector3(0, c + 0.55f, -L * 0.45f - 0.14f), r * 0.9f, 0.24f, CarParts.WheelSegments, CarPalette.Tyre,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), HubColor(d));
        p.Slab(hw * 0.4f, belt - 0.2f, belt - 0.04f, L / 2 - 0.02f, L / 2 + 0.02f, CarPalette.Trim);
        p.HeadLights(L / 2 + 0.01f, belt - 0.12f, hw * 0.7f, 0.22f, 0.22f);
        p.TailLights(-L * 0.45f - 0.03f, belt - 0.1f, hw * 0.75f, 0.16f, 0.2f);
        p.Bumpers(hw - 0.1f, c + 0.05f, -L * 0.45f, L / 2, CarPalette.Trim);
        Wheels(p, d, hw, L * 0.3f, r, 0.36f);
    }

    /// <summary>A classic mini: short and square, wheels right at the corners, a pale roof standing proud of the body.</summary>
    private static void Mini(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d) * 0.85f, c = r * 0.72f, belt = H * 0.58f;
        var b = d.Body;
        var roof = d.Has(CarTrim.TwoTone) ? d.Accent : Color32.FromHex(0xF6F6F2);
        p.Hull(W - 0.1f, W - 0.2f, c, belt, -L / 2, L / 2, L * 0.08f, L * 0.03f, b);
        p.Cabin(belt, H - 0.06f, -L * 0.38f, L * 0.1f, -L * 0.33f, L * 0.02f, W - 0.24f, W - 0.4f, b, 1);
        p.Slab(hw - 0.12f, H - 0.08f, H, -L * 0.35f, L * 0.05f, roof);
        // The seams round the wings and the big round lamps.
        p.Mirrored(hw - 0.03f, belt - 0.03f, 0, 0.04f, 0.06f, L - 0.1f, CarPalette.Trim);
        p.Mirrored(hw * 0.6f, belt - 0.17f, L / 2 - L * 0.05f, 0.26f, 0.26f, 0.1f, CarPalette.HeadLight);
        p.Slab(hw * 0.35f, c + 0.12f, belt - 0.1f, L / 2 - 0.06f, L / 2 + 0.01f, CarPalette.Chrome);
        p.TailLights(-L / 2 + L * 0.02f, belt - 0.14f, hw * 0.72f, 0.14f, 0.24f);
        p.Bumpers(hw - 0.06f, c + 0.06f, -L / 2, L / 2, CarPalette.Chrome);
        Wheels(p, d, hw, L * 0.36f, r);
        if (d.Has(CarTrim.Stripes))
            foreach (float x in new[] { -0.2f, 0.2f })
                p.Block(x - 0.07f, belt, L * 0.1f, x + 0.07f, belt + 0.02f, L / 2 - L * 0.08f, d.Accent);
    }

    /// <summary>A bubble car: an egg of a body on a low chassis, its front all glass, wheels set in close at the back.</summary>
    private static void Isetta(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d) * 0.85f, c = r * 0.72f;
        var b = d.Body;
        p.Slab(hw - 0.3f, c, c + 0.2f, -L * 0.42f, L * 0.42f, CarPalette.Trim);
        var egg = p.B.Piece().Sphere(Vector3.Zero, 1f, 5, 10, b);
        float cy = c + 0.2f, ry = H - cy;
        p.B.Append(egg, Matrix4x4.CreateScale(hw - 0.12f, ry, L * 0.47f) * Matrix4x4.CreateTranslation(0, cy, 0));
        var glass = p.B.Piece().Sphere(Vector3.Zero, 1f, 4, 10, CarPalette.Glass);
        p.B.Append(glass, Matrix4x4.CreateScale(hw - 0.22f, ry * 0.86f, L * 0.4f) * Matrix4x4.CreateTranslation(0, cy + 0.1f, L * 0.1f));
        // A band round the egg's waist, kept inside it where it narrows to the ends.
        p.Slab((hw - 0.12f) * 0.78f + 0.02f, cy - 0.05f, cy + 0.05f, -L * 0.29f, L * 0.29f, d.Accent);
        p.HeadLights(L * 0.44f, cy + 0.15f, hw * 0.7f, 0.2f, 0.16f);
        p.TailLights(-L * 0.45f, cy + 0.2f, hw * 0.5f, 0.2f, 0.12f);
        var hub = HubColor(d);
        p.Axle(hw, L * 0.3f, r, 0.26f, hub);
        p.Axle(hw - 0.3f, -L * 0.3f, r, 0.26f, hub);
        if (d.Has(CarTrim.RoofRack)) p.Slab(0.4f, H - 0.02f, H + 0.08f, -L * 0.3f, 0, CarPalette.Chrome);
    }
}
