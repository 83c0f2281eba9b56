/*
 * Builds the mesh of a car from its design by adding boxes, hulls, cones and wheels to a shared
 * CarParts. Build picks a body method by shape; that method derives measurements from the design's
 * length, width, height and wheel radius and places its parts in car space, with x across, y up
 * and +z to the front. Road cars run through Road, then Face, Wheels and Trims, sometimes followed
 * by an extra for the shape. Build then drops hidden faces, and Finish centres, scales and names
 * the result. Body methods return nothing: their output is what they leave in the CarParts
 * builder.
 */
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// Turns a <see cref="CarDesign"/> into its mesh. Road cars share one parametric body (hull, glass cabin,
/// lights, wheels, trims); trucks, racers and the special cars add or swap parts around it.
/// </summary>
internal static partial class CarMeshFactory
{
    /// <summary>Where a road car's cabin and hull slopes sit, as fractions of its length and height.</summary>
    private readonly record struct Profile(float Belt, float CabinRear, float CabinFront, float RoofRear, float RoofFront,
        float Nose, float Tail, int Pillars, float Axle = 0.32f);

    /// <param name="keepHiddenFaces">Keeps the faces no eye can see (those inside other parts), as the parts make them.</param>
    /// <param name="lowDetail">The same design for a car small on screen: its round parts with fewer sides.</param>
    public static Mesh Build(CarDesign d, bool keepHiddenFaces = false, bool lowDetail = false)
    {
        // The body methods write into this one object, and its builder p.B is read after the
        // switch. The low-detail choice is made here, so the body methods place the same parts for
        // both models.
        var p = new CarParts(lowDetail);
        // Several shapes share a body method and are told apart again inside it by d.Shape, so a
        // new shape may need a case in both places.
        switch (d.Shape)
        {
            // Profile's z values are fractions of length measured from the middle of the car,
            // negative towards the back. With a length of 4 this cabin runs from -1.84 to 0.48 and
            // its roof from -1.72 to -0.24, so the windscreen slopes over 0.72 and the rear window
            // over 0.12.
            case CarShape.Hatch: Road(p, d, new Profile(0.55f, -0.46f, 0.12f, -0.43f, -0.06f, 0.10f, 0.03f, 1)); break;
            case CarShape.Beetle: Beetle(p, d); break;
            case CarShape.KeiTruck: KeiTruck(p, d); break;
            case CarShape.Microcar: Microcar(p, d); break;
            case CarShape.KeiVan: KeiVan(p, d); break;
            case CarShape.MiniPickup: MiniPickup(p, d); break;
            case CarShape.TukTuk: TukTuk(p, d); break;
            case CarShape.MicroBus: MicroBus(p, d); break;
            case CarShape.Jeep: Jeep(p, d); break;
            case CarShape.Mini: Mini(p, d); break;
            case CarShape.Isetta: Isetta(p, d); break;
            // Boot works out the belt height again with the same 0.58, so change both together or
            // the boot lid leaves the deck.
            case CarShape.Notchback: Road(p, d, new Profile(0.58f, -0.3f, 0.14f, -0.24f, 0.07f, 0.02f, 0.02f, 1)); Boot(p, d); break;
            case CarShape.Sedan: Road(p, d, new Profile(0.56f, -0.26f, 0.16f, -0.17f, 0.04f, 0.05f, 0.03f, 1)); break;
            case CarShape.Wagon: Road(p, d, new Profile(0.56f, -0.47f, 0.16f, -0.46f, 0.03f, 0.06f, 0.0f, 2)); break;
            case CarShape.Coupe: Road(p, d, new Profile(0.56f, -0.22f, 0.14f, -0.10f, 0.02f, 0.08f, 0.08f, 0)); break;
            // The body numbers are the sedan's. TaxiSign repeats the roof fractions -0.17 and 0.04
            // to find the middle of the roof.
            case CarShape.Taxi: Road(p, d, new Profile(0.56f, -0.26f, 0.16f, -0.17f, 0.04f, 0.05f, 0.03f, 1)); TaxiSign(p, d); break;
            case CarShape.Police: Road(p, d, new Profile(0.56f, -0.26f, 0.16f, -0.17f, 0.04f, 0.05f, 0.03f, 1)); break;
            case CarShape.Supercar: Road(p, d, new Profile(0.5f, -0.22f, 0.2f, -0.12f, 0.0f, 0.22f, 0.04f, 0)); SideIntakes(p, d); break;
            case CarShape.Roadster: Roadster(p, d); break;
            case CarShape.Muscle: Road(p, d, new Profile(0.58f, -0.2f, 0.08f, -0.14f, -0.02f, 0.03f, 0.02f, 0)); break;
            case CarShape.Minivan: Road(p, d, new Profile(0.45f, -0.47f, 0.22f, -0.46f, -0.02f, 0.12f, 0.0f, 2)); break;
            case CarShape.Camper: Road(p, d, new Profile(0.45f, -0.47f, 0.3f, -0.46f, 0.2f, 0.03f, 0.0f, 2)); PopTop(p, d); break;
            case CarShape.PanelVan or CarShape.Ambulance or CarShape.IceCream: PanelVan(p, d); break;
            case CarShape.Bus: Bus(p, d, false); break;
            case CarShape.SchoolBus: Bus(p, d, true); break;
            case CarShape.FireTruck or CarShape.BoxTruck or CarShape.Tanker or CarShape.Dump or CarShape.Pickup
                or CarShape.TowTruck or CarShape.Flatbed or CarShape.Mixer: Truck(p, d); break;
            case CarShape.MonsterTruck: Monster(p, d); break;
            case CarShape.Formula: Formula(p, d); break;
            // The belt fraction 0.42 and the roof rear -0.08 come back in PrototypeFin, which sets
            // its wing and fin by them.
            case CarShape.Prototype: Road(p, d, new Profile(0.42f, -0.18f, 0.2f, -0.08f, 0.04f, 0.25f, 0.05f, 0)); PrototypeFin(p, d); break;
            case CarShape.Rally: Road(p, d, new Profile(0.55f, -0.44f, 0.12f, -0.41f, -0.05f, 0.09f, 0.03f, 1)); RallyKit(p, d); break;
            case CarShape.Dragster: Dragster(p, d); break;
            // The last value moves the axles outwards: at a length of 6 they stand at 2.16 either
            // side of the middle instead of the default 1.92.
            case CarShape.StretchLimo: Road(p, d, new Profile(0.55f, -0.34f, 0.2f, -0.30f, 0.12f, 0.06f, 0.04f, 3, 0.36f)); break;
            case CarShape.VintageLimo: Vintage(p, d); break;
            case CarShape.SuvLimo: Road(p, d, new Profile(0.55f, -0.47f, 0.2f, -0.46f, 0.1f, 0.06f, 0.0f, 3, 0.36f)); break;
            case CarShape.Rocket: Rocket(p, d); break;
            case CarShape.Hover: Hover(p, d); break;
            case CarShape.Jet: Jet(p, d); break;
            case CarShape.Rover: Rover(p, d); break;
            case CarShape.Ufo: Ufo(p, d); break;
            case CarShape.Shark: Shark(p, d); break;
            case CarShape.HotDog: HotDog(p, d); break;
            case CarShape.Ladybug: Ladybug(p, d); break;
            case CarShape.Golden: Road(p, d, new Profile(0.5f, -0.22f, 0.18f, -0.12f, 0.0f, 0.2f, 0.05f, 0)); Crown(p, d); break;
        }
        // The full model leaves here, and so does a low-detail one whose hidden faces are to be
        // kept: with keepHiddenFaces neither model loses faces by visibility or size.
        if (!lowDetail || keepHiddenFaces) return Finish(keepHiddenFaces ? p.B : p.B.WithoutHiddenFaces(), d, lowDetail);
        // Placed by the whole design's box, as the full model is, whatever faces go.
        var low = Finish(p.B.WithoutHiddenFaces(SmallestSeenArea(p.B)), d, lowDetail, p.B.Bounds());
        // The same pixel size is used here as in SmallestSeenArea, so both ways of dropping
        // triangles judge the model at one size on screen.
        return FaceVisibility.SeenOnly(low, MeshDetail.LowDetailBelowPixels, SmallestSeenPixels);
    }

    /// <summary>
    /// What of a triangle must show from a view range, in pixels with the low model as large as it is
    /// ever drawn, for the range to draw it: a pixel (its centre); a triangle that shows less from every
    /// range goes.
    /// </summary>
    public const float SmallestSeenPixels = 1f;

    /// <summary>
    /// Half a pixel's area in model units, with the model as large on screen as its low-detail model is
    /// ever drawn (<see cref="MeshDetail.LowDetailBelowPixels"/> across its box): the triangles that show
    /// less than that (two of them make a face under a pixel) are not in that model.
    /// </summary>
    private static float SmallestSeenArea(MeshBuilder raw)
    {
        // Measured on the builder before Finish scales it, because the faces it is compared with
        // are still in those unscaled units.
        var (min, max) = raw.Bounds();
        // The box's diagonal stands for the model's size on screen. If the diagonal were 5 units
        // and the limit 50 pixels, a pixel would be 0.1 units wide and the result 0.005 square
        // units.
        float unitsPerPixel = Vector3.Distance(min, max) / MeshDetail.LowDetailBelowPixels;
        return 0.5f * unitsPerPixel * unitsPerPixel;
    }

    /// <summary>Scales the big models, then stands the car on y = 0 centred on the origin.</summary>
    private static Mesh Finish(MeshBuilder raw, CarDesign d, bool lowDetail, (Vector3 Min, Vector3 Max)? placedBy = null)
    {
        // Without a given box the builder's own is used. A builder that has lost faces may have a
        // smaller box, which would shift it against the full model when the two are swapped.
        var (min, max) = placedBy ?? raw.Bounds();
        // Moves the middle of the box to x = 0 and z = 0 and its lowest point to y = 0. A part
        // that sticks out at one end therefore shifts the whole car a little the other way.
        var shift = new Vector3(-(min.X + max.X) / 2, -min.Y, -(min.Z + max.Z) / 2);
        // System.Numerics applies the left matrix first, so the car is moved to the origin and
        // then scaled about it, which keeps its base at y = 0. In the other order the unscaled
        // shift would miss for a scale other than 1.
        var m = Matrix4x4.CreateTranslation(shift) * Matrix4x4.CreateScale(d.Scale);
        // Level 7 with the shape Hatch gives "car07-hatch", or "car07-hatch-low" for the
        // low-detail model. The invariant lower case keeps the name the same under every system
        // language.
        return raw.Build($"car{d.Level:D2}-{d.Shape.ToString().ToLowerInvariant()}{(lowDetail ? "-low" : "")}", m);
    }

    /// <summary>
    /// BigWheels enlarges the radius by 16%, so 0.35 becomes 0.406. Body methods that derive their
    /// underside height from this radius rise with it.
    /// </summary>
    private static float WheelRadius(CarDesign d) => d.WheelRadius * (d.Has(CarTrim.BigWheels) ? 1.16f : 1f);
    /// <summary>
    /// BigWheels is tested first, so a golden car with that trim gets hubs in its accent colour and
    /// not in gold.
    /// </summary>
    private static Color32 HubColor(CarDesign d) => d.Has(CarTrim.BigWheels) ? d.Accent : d.Shape == CarShape.Golden ? CarPalette.Gold : CarPalette.Hub;

    // ---- road cars ---------------------------------------------------------------------------------

    private static void Road(CarParts p, CarDesign d, Profile f)
    {
        float L = d.Length, W = d.Width, H = d.Height, hw = W / 2;
        float r = WheelRadius(d);
        // The hull's underside sits at 72% of the wheel radius, below the wheel centres, so the
        // wheels overlap the lower body.
        float c = r * 0.72f;
        // Keeps the hull at least 0.3 tall however large the wheels are. A height of 1.4 with Belt
        // 0.55 gives 0.77; a wheel radius of 0.4 asks for no more than 0.588, but a radius of 0.8
        // would raise the belt to 0.876.
        float belt = MathF.Max(H * f.Belt, c + 0.3f);
        var body = d.Body;
        var roof = d.Has(CarTrim.TwoTone) || d.Shape is CarShape.Police ? d.Accent : body;
        // Overrides the choice above, so a patrol car keeps a body-coloured roof even with the
        // TwoTone trim; its accent goes on the doors instead.
        if (d.Shape == CarShape.Police) roof = body;

        // The nose and tail slopes given here must be the ones handed to Face and Trims below,
        // since both work out from them where the sloping ends begin.
        p.Hull(W - 0.1f, W - 0.24f, c, belt, -L / 2, L / 2, f.Nose * L, f.Tail * L, body);
        // The cabin starts at the belt, exactly where the hull ends, and is narrower than the
        // hull, which leaves a shoulder along each side.
        p.Cabin(belt, H, f.CabinRear * L, f.CabinFront * L, f.RoofRear * L, f.RoofFront * L,
                W - 0.26f, W - 0.5f, roof, f.Pillars);

        Face(p, d, c, belt, f.Nose * L, f.Tail * L);
        Wheels(p, d, hw, f.Axle * L, r);
        if (d.Shape == CarShape.Police)
        {
            // Dark doors on a white body: the classic patrol-car look.
            p.Mirrored(hw - 0.05f, (c + belt) / 2 + 0.02f, 0, 0.03f, (belt - c) * 0.7f, L * 0.34f, d.Accent);
        }
        // From here on the profile is in model units and no longer in fractions: Trims gets the
        // cabin, roof and slope values already multiplied by the length.
        Trims(p, d, c, belt, H, f.CabinRear * L, f.CabinFront * L, f.RoofRear * L, f.RoofFront * L, f.Nose * L, f.Tail * L);
    }

    /// <summary>Bumpers, grille, head and tail lights on the hull's front and back faces.</summary>
    private static void Face(CarParts p, CarDesign d, float c, float belt, float noseDrop, float tailDrop)
    {
        float L = d.Length, hw = d.Width / 2;
        // Lamps and grille hang at 55% of the hull's height; the next two lines use the same 0.55
        // to find the surface at that height.
        float yl = c + (belt - c) * 0.55f;
        // On a nose that slopes evenly, the surface at 55% of the height has drawn back by 55% of
        // the slope, and 0.03 more brings the lamps out in front of it. With a length of 4 and a
        // slope of 0.4 this is 2 - 0.22 + 0.03 = 1.81.
        float zf = L / 2 - noseDrop * 0.55f + 0.03f;
        float zb = -L / 2 + tailDrop * 0.55f - 0.03f;
        var bumper = d.Shape is CarShape.VintageLimo or CarShape.StretchLimo or CarShape.Golden ? CarPalette.Chrome : CarPalette.Trim;
        p.Bumpers(hw - 0.04f, c + 0.07f, -L / 2, L / 2, bumper);
        // The grille ends 0.01 behind the lamp plane and reaches 0.1 back, so its rear is sunk
        // into the sloping nose and no gap opens behind it.
        p.Slab(hw * 0.3f, yl - 0.07f, yl + 0.06f, zf - 0.1f, zf - 0.01f, CarPalette.Trim);
        p.HeadLights(zf, yl, hw * 0.64f);
        p.TailLights(zb, yl + 0.02f, hw * 0.66f);
    }

    private static void Wheels(CarParts p, CarDesign d, float hw, float axle, float r, float width = 0.3f)
    {
        // Puts two equal axles at the same distance before and behind the middle. Bodies with
        // uneven axles, such as Truck, Formula and Dragster, call p.Axle themselves.
        var hub = HubColor(d);
        p.Axle(hw, axle, r, width, hub);
        p.Axle(hw, -axle, r, width, hub);
    }

    private static void Trims(CarParts p, CarDesign d, float c, float belt, float H,
        float cabRear, float cabFront, float roofRear, float roofFront, float noseDrop, float tailDrop)
    {
        // Shared by Road, Roadster and PanelVan. The caller describes its body through the
        // arguments, so a trim fits wherever the caller says its deck, cabin and roof are.
        float L = d.Length, W = d.Width, hw = W / 2;
        var a = d.Accent;
        // The flat bonnet ends where the nose slope begins, and the boot deck likewise at the tail
        // slope. Parts laid at belt height past these points would hang in the air.
        float bonnetEnd = L / 2 - noseDrop, trunkEnd = -L / 2 + tailDrop;
        if (d.Has(CarTrim.Stripes))
        {
            foreach (float x in new[] { -0.16f, 0.16f })
            {
                // A deck of 0.2 or less gets no stripe, which also keeps out blocks of negative
                // length. A hatch 4 long has 1.6 - 0.48 = 1.12 of bonnet and gets one; behind its
                // cabin there is 0.04, so the next line draws nothing.
                if (bonnetEnd - cabFront > 0.2f) p.Block(x - 0.09f, belt, cabFront, x + 0.09f, belt + 0.025f, bonnetEnd, a);
                if (cabRear - trunkEnd > 0.2f) p.Block(x - 0.09f, belt, trunkEnd, x + 0.09f, belt + 0.025f, cabRear, a);
                // The stripe lies 0.02 above the roof, and those on the decks 0.025 above the
                // belt, so that they don't share a plane with the surface below and flicker.
                p.Block(x - 0.09f, H, roofRear, x + 0.09f, H + 0.02f, roofFront, a);
            }
        }
        // The band covers the lower 35% of the flanks. At hw - 0.03 it stands 0.02 outside the
        // half-width given to the hull, and it stops 0.14 short of both ends.
        if (d.Has(CarTrim.TwoTone))
            p.Slab(hw - 0.03f, c + 0.02f, c + (belt - c) * 0.35f, -L / 2 + 0.14f, L / 2 - 0.14f, a);
        // The wing stands on the boot deck at belt height, 0.22 in front of the point where the
        // tail slope begins.
        if (d.Has(CarTrim.Spoiler))
            p.Wing(hw - 0.12f, belt, belt + 0.32f, trunkEnd + 0.22f, 0.34f, a);
        // The height test leaves out open cars: Roadster passes a roof just 0.02 above its belt,
        // so it gets no rack.
        if (d.Has(CarTrim.RoofRack) && H - belt > 0.3f)
        {
            float z0 = roofRear + 0.05f, z1 = roofFront - 0.05f;
            p.Mirrored(hw - 0.38f, H + 0.07f, (z0 + z1) / 2, 0.06f, 0.06f, z1 - z0, CarPalette.Trim);
            p.Slab(hw - 0.36f, H, H + 0.1f, z0, z0 + 0.07f, CarPalette.Trim);
            p.Slab(hw - 0.36f, H, H + 0.1f, z1 - 0.07f, z1, CarPalette.Trim);
            // The luggage needs rails longer than 0.6. It starts 0.1 in from the rear and stops at
            // 70% of the rail length: on rails from -1.5 to 0.5 it runs from -1.4 to -0.1.
            if (z1 - z0 > 0.6f) p.Slab(hw - 0.5f, H + 0.1f, H + 0.32f, z0 + 0.1f, z0 + (z1 - z0) * 0.7f, a);
        }
        if (d.Has(CarTrim.BullBar))
        {
            // The bar stands in front of the car's stated length, up to L/2 + 0.1, and so can
            // enlarge the box that Finish centres the car by.
            float z = L / 2 + 0.12f;
            p.Mirrored(hw * 0.45f, c + 0.25f, z - 0.06f, 0.07f, 0.5f, 0.07f, CarPalette.Chrome);
            p.Slab(hw * 0.62f, c + 0.42f, c + 0.5f, z - 0.1f, z - 0.02f, CarPalette.Chrome);
            p.Slab(hw * 0.62f, c + 0.05f, c + 0.13f, z - 0.1f, z - 0.02f, CarPalette.Chrome);
        }
        if (d.Has(CarTrim.Exhaust))
        {
            // The pipe is centred on its z, so with a length of 0.3 it sticks out 0.17 behind the
            // car and hides 0.13 under it.
            p.TubeZ(hw * 0.45f, c + 0.05f, -L / 2 - 0.02f, 0.07f, 0.3f, 6, CarPalette.Chrome, CarPalette.Trim);
            p.TubeZ(-hw * 0.45f, c + 0.05f, -L / 2 - 0.02f, 0.07f, 0.3f, 6, CarPalette.Chrome, CarPalette.Trim);
        }
        // More than 0.5 of bonnet is needed. After the 0.1 gap to the windscreen that leaves a
        // scoop over 0.4 long, so its length can't reach zero or turn negative.
        if (d.Has(CarTrim.Scoop) && bonnetEnd - cabFront > 0.5f)
        {
            // At most 0.7 long, and cut off where the nose slope begins. With the cabin front at
            // 0.48 and the bonnet end at 1.6 it runs from 0.58 to 1.28.
            float z0 = cabFront + 0.1f, z1 = MathF.Min(bonnetEnd, z0 + 0.7f);
            // The top is 80% as long as the base and is moved back by 10% of the length, so the
            // two line up at the rear and the whole slope faces forward.
            p.B.Frustum(new Vector3(0, belt + 0.08f, (z0 + z1) / 2), new Vector3(0.55f, 0.16f, z1 - z0), 0.45f, (z1 - z0) * 0.8f,
                d.Body.Shade(0.85f), null, -(z1 - z0) * 0.1f);
            // The dark mouth reaches 0.005 past the scoop's front edge; if it ended level with it,
            // the two faces would fight for the same pixels.
            p.Block(-0.2f, belt + 0.02f, z1 - 0.04f, 0.2f, belt + 0.13f, z1 + 0.005f, CarPalette.Trim);
        }
        if (d.Has(CarTrim.LightBar))
        {
            // The bar sits over the middle of the roof, with a gap of 0.04 between its red and
            // blue halves.
            float zc = (roofRear + roofFront) / 2;
            p.Block(-0.42f, H, zc - 0.1f, -0.02f, H + 0.14f, zc + 0.1f, CarPalette.BeaconRed);
            p.Block(0.02f, H, zc - 0.1f, 0.42f, H + 0.14f, zc + 0.1f, CarPalette.BeaconBlue);
        }
        // The fins have a fixed length of 0.98 from the tail whatever the car's length, and start
        // 0.02 below the belt so that no gap shows under them.
        if (d.Has(CarTrim.Fins))
            foreach (float x in new[] { -(hw - 0.14f), hw - 0.14f })
                p.Fin(x, belt - 0.02f, -L / 2 + 0.02f, -L / 2 + 1.0f, 0.3f, 0.1f, d.Body);
        // A white plate with a dark mark on both flanks, level with the middle of the cabin. The
        // mark's centre is 0.01 further out than the plate's and both are equally thick, so it
        // shows in front.
        if (d.Has(CarTrim.Roundel))
            foreach (float s in new[] { -1f, 1f })
            {
                p.B.Box(new Vector3(s * (hw - 0.05f), (c + belt) / 2 + 0.03f, (cabRear + cabFront) / 2), new Vector3(0.04f, 0.42f, 0.5f), Color32.White);
                p.B.Box(new Vector3(s * (hw - 0.04f), (c + belt) / 2 + 0.03f, (cabRear + cabFront) / 2), new Vector3(0.04f, 0.2f, 0.14f), CarPalette.Trim);
            }
    }

    /// <summary>The square boot lid standing a step above the notchback's rear deck.</summary>
    private static void Boot(CarParts p, CarDesign d)
    {
        // The same formula as Road's belt with the notchback's 0.58 written in, including the
        // minimum hull height, so the lid also follows the deck up when big wheels raise it.
        float L = d.Length, hw = d.Width / 2, belt = MathF.Max(d.Height * 0.58f, WheelRadius(d) * 0.72f + 0.3f);
        // The lid ends at -0.32 of the length, just behind the cabin, which starts at -0.3.
        p.Slab(hw - 0.16f, belt, belt + 0.1f, -L / 2 + 0.12f, -L * 0.32f, d.Body);
        // A slightly darker bonnet panel, sunk 0.05 into the hull with 0.02 showing above it.
        p.Slab(hw - 0.12f, belt - 0.05f, belt + 0.02f, L * 0.2f, L / 2 - 0.1f, d.Body.Shade(0.9f));
    }

    private static void TaxiSign(CarParts p, CarDesign d)
    {
        float H = d.Height, L = d.Length, hw = d.Width / 2;
        // The middle of the roof, from the fractions in the taxi's profile: -0.065 of the length,
        // or -0.286 for a car 4.4 long.
        float zc = L * (-0.17f + 0.04f) / 2;
        p.Slab(0.3f, H, H + 0.2f, zc - 0.12f, zc + 0.12f, Color32.FromHex(0xFFF6C0));
        // Places three checks on either flank, at -0.25, -0.05 and 0.15 of the length.
        for (int i = 0; i < 3; i++)
        {
            float z = -L * 0.25f + i * L * 0.2f;
            p.Mirrored(hw - 0.04f, d.WheelRadius * 0.72f + 0.45f, z, 0.03f, 0.1f, L * 0.05f, d.Accent);
        }
    }

    private static void SideIntakes(CarParts p, CarDesign d)
    {
        float hw = d.Width / 2, r = WheelRadius(d);
        // Measured up from the hull's underside, the 0.72 of the wheel radius used in Road, so the
        // intakes rise with larger wheels.
        p.Mirrored(hw - 0.08f, r * 0.72f + 0.22f, -d.Length * 0.12f, 0.06f, 0.2f, 0.6f, CarPalette.Trim);
    }

    private static void Roadster(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d), c = r * 0.72f, belt = H * 0.62f;
        // The slopes 0.14 and 0.06 are repeated in the Face and Trims calls below and have to
        // change with them. The cockpit is no hole in this hull but a dark panel laid on it, its
        // top 0.01 above the belt.
        p.Hull(W - 0.1f, W - 0.24f, c, belt, -L / 2, L / 2, 0.14f * L, 0.06f * L, d.Body);
        // Open cockpit: a sunken dark tub with two seats behind a raked windscreen.
        p.Slab(hw - 0.22f, belt - 0.02f, belt + 0.01f, -L * 0.22f, L * 0.06f, CarPalette.Trim);
        // The seat backs, with the cushions on the next line. Both start below the belt so that
        // they seem to rise out of the panel.
        p.Mirrored(0.38f, belt + 0.18f, -L * 0.16f, 0.5f, 0.4f, 0.16f, d.Accent);
        p.Mirrored(0.38f, belt + 0.02f, -L * 0.1f, 0.5f, 0.12f, 0.4f, d.Accent);
        // A thin glass block whose top is moved back by 0.1 to give the windscreen its rake.
        p.B.Frustum(new Vector3(0, belt + 0.17f, L * 0.09f), new Vector3(W - 0.4f, 0.34f, 0.2f), W - 0.5f, 0.06f,
            CarPalette.Glass, null, -0.1f);
        p.Mirrored(0.38f, belt + 0.2f, -L * 0.3f, 0.2f, 0.36f, 0.18f, d.Body.Shade(0.8f));
        Face(p, d, c, belt, 0.14f * L, 0.06f * L);
        Wheels(p, d, hw, 0.32f * L, r);
        // There is no roof, so the cockpit stands in for both cabin and roof and the roof height
        // is given as belt + 0.02. Roof stripes then run just over the cockpit panel, and the rack
        // is left out.
        Trims(p, d, c, belt, belt + 0.02f, -L * 0.22f, L * 0.06f, -L * 0.22f, L * 0.06f, 0.14f * L, 0.06f * L);
    }

    private static void PopTop(CarParts p, CarDesign d)
    {
        float H = d.Height, L = d.Length;
        // Centred 0.15 above the roof and 0.3 tall, so its base rests exactly on the roof. The
        // shorter top is moved back, which puts the longer slope at the front.
        p.B.Frustum(new Vector3(0, H + 0.15f, -L * 0.12f), new Vector3(d.Width - 0.55f, 0.3f, L * 0.55f), d.Width - 0.7f, L * 0.4f, d.Accent, null, -L * 0.06f);
        p.Mirrored(d.Width / 2 - 0.04f, d.Height * 0.35f, 0, 0.03f, 0.12f, L * 0.86f, d.Accent);
    }

    private static void PanelVan(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d), c = r * 0.72f, belt = H * 0.47f;
        float nose = 0.1f * L;
        p.Hull(W - 0.1f, W - 0.2f, c, belt, -L / 2, L / 2, nose, 0, d.Body);
        // Where the cargo box ends and the cab begins.
        float split = L * 0.08f;
        p.Slab(hw - 0.1f, belt, H, -L / 2, split, d.Body);
        // The cab starts 0.05 behind the split, inside the cargo box, so no seam opens between
        // them. Its rear wall is upright because cabin and roof begin at the same z.
        p.Cabin(belt, H, split - 0.05f, L / 2 - nose - 0.05f, split - 0.05f, L * 0.24f, W - 0.22f, W - 0.4f, d.Body, 0);
        Face(p, d, c, belt, nose, 0);
        Wheels(p, d, hw, 0.33f * L, r);
        var a = d.Accent;
        // Ambulance, ice cream van and plain van differ just in the decoration chosen here; the
        // body, face, wheels and trims are shared.
        if (d.Shape == CarShape.Ambulance)
        {
            p.Mirrored(hw - 0.09f, belt + 0.1f, -L * 0.2f, 0.04f, 0.18f, L * 0.56f, a);
            CrossDecal(p, hw - 0.08f, belt + 0.55f, -L * 0.2f, a);
        }
        else if (d.Shape == CarShape.IceCream)
        {
            // The serving hatch and the giant cone on the roof.
            p.Block(hw - 0.12f, belt + 0.15f, -L * 0.35f, hw - 0.06f, H - 0.25f, -L * 0.02f, CarPalette.Glass);
            // The counter under the hatch. Like the hatch it is on the +x side alone, and it
            // stands out past the flank.
            p.Block(hw - 0.08f, belt + 0.08f, -L * 0.37f, hw + 0.02f, belt + 0.15f, 0f, a);
            // The radius grows from 0.04 to 0.36 upwards, so the cone stands on its tip at roof
            // height. Its rim matches the radius of the scoop placed above it.
            p.B.Cone(new Vector3(0, H + 0.28f, -L * 0.2f), 0.04f, 0.36f, 0.56f, 8, Color32.FromHex(0xE3A857));
            p.B.Sphere(new Vector3(0, H + 0.64f, -L * 0.2f), 0.36f, 4, 8, a);
            p.B.Sphere(new Vector3(0, H + 0.92f, -L * 0.2f), 0.12f, 3, 6, CarPalette.TailLight);
        }
        else
        {
            p.Mirrored(hw - 0.09f, belt + 0.35f, -L * 0.22f, 0.04f, 0.3f, L * 0.5f, a);
        }
        // The cargo box counts as cabin and starts at the very tail, so Trims finds no boot deck
        // and draws no stripe there.
        Trims(p, d, c, belt, H, -L / 2, split, -L / 2 + 0.1f, split, nose, 0);
    }

    private static void CrossDecal(CarParts p, float x, float y, float z, Color32 color)
    {
        // Two bars with their lengths swapped, 0.5 by 0.16, cross at the same centre on both
        // flanks.
        p.Mirrored(x, y, z, 0.04f, 0.5f, 0.16f, color);
        p.Mirrored(x, y, z, 0.04f, 0.16f, 0.5f, color);
    }

    private static void Bus(CarParts p, CarDesign d, bool school)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d), c = r * 0.8f, belt = H * 0.42f;
        // The school bus has a bonnet over the front 14% of its length. For the other bus this is
        // 0, which lets the cabin below run on to the front.
        float nose = school ? L * 0.14f : 0f;
        if (school)
        {
            p.Hull(W - 0.1f, W - 0.1f, c, belt, -L / 2, L / 2, 0, 0, d.Body);
            // The bonnet is a second, narrower hull that stands 0.12 above the belt in front of
            // the shortened cabin.
            p.Hull(W - 0.3f, W - 0.5f, belt, belt + 0.12f, L / 2 - nose, L / 2, 0.05f, 0, d.Body);
        }
        else p.Hull(W - 0.1f, W - 0.1f, c, belt, -L / 2, L / 2, 0, 0, d.Body);
        p.Cabin(belt, H, -L / 2 + 0.04f, L / 2 - nose - 0.02f, -L / 2 + 0.04f, L / 2 - nose - 0.12f, W - 0.12f, W - 0.14f, d.Body, 4);
        Face(p, d, c, belt, 0, 0);
        var hub = HubColor(d);
        p.Axle(hw, L * 0.3f, r, 0.3f, hub);
        p.Axle(hw, -L * 0.3f, r, 0.3f, hub);
        // A stripe along the flank and a roof hatch; the school bus gets black rub rails.
        p.Mirrored(hw - 0.04f, belt - 0.1f, 0, 0.03f, 0.1f, L - 0.3f, d.Accent);
        if (school) p.Mirrored(hw - 0.04f, c + 0.18f, 0, 0.03f, 0.08f, L - 0.3f, d.Accent);
        p.Slab(0.4f, H, H + 0.06f, -L * 0.1f, L * 0.1f, d.Accent);
        // Bus doesn't call Trims, so it answers these two trims itself, both with the same chrome
        // box on the rear of the roof.
        if (d.Has(CarTrim.RoofRack) || d.Has(CarTrim.Spoiler)) p.Slab(hw - 0.3f, H, H + 0.22f, -L * 0.42f, -L * 0.2f, CarPalette.Chrome);
    }

    // ---- trucks ------------------------------------------------------------------------------------

    private static void Truck(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d), c = r * 0.72f;
        float cabLen = d.Shape == CarShape.FireTruck ? L * 0.3f : L * 0.32f;
        // The cab stops growing at 1.85, and a taller design goes into the load instead. At a
        // height of 2.6 the cab stays at 1.85 with its belt at 0.962, while the cargo body of a
        // box truck reaches 2.6.
        float cabH = MathF.Min(H, 1.85f);
        float belt = cabH * 0.52f;
        float cabRear = L / 2 - cabLen;
        // The top of the chassis slab laid below; the loads in the switch build up from this
        // height.
        float bedTop = c + 0.32f;
        var body = d.Body;
        var a = d.Accent;
        // Cab.
        p.Hull(W - 0.1f, W - 0.2f, c, belt, cabRear, L / 2, cabLen * 0.12f, 0, body);
        p.Cabin(belt, cabH, cabRear + 0.05f, L / 2 - cabLen * 0.2f, cabRear + 0.05f, L / 2 - cabLen * 0.45f, W - 0.24f, W - 0.42f,
            d.Has(CarTrim.TwoTone) ? a : body, 0);
        // Chassis under the load.
        p.Slab(hw - 0.3f, c, bedTop, -L / 2, cabRear, CarPalette.Trim);
        // The load bay, from the tail to 0.06 behind the cab so that the two stay apart. A pickup
        // 5 long has a cab of 1.6, so the bay runs from -2.5 to 0.84, 3.34 long with its middle at
        // -0.83.
        float z0 = -L / 2, z1 = cabRear - 0.06f, zl = z1 - z0, zm = (z0 + z1) / 2;
        switch (d.Shape)
        {
            case CarShape.Pickup:
                p.Slab(hw - 0.05f, bedTop, bedTop + 0.08f, z0, z1, body);
                // Centred 0.25 above the bed and 0.42 tall, the side walls end at 0.46, level with
                // the tailgate on the next line.
                p.Mirrored(hw - 0.1f, bedTop + 0.25f, zm, 0.1f, 0.42f, zl, body);
                p.Slab(hw - 0.05f, bedTop, bedTop + 0.46f, z0, z0 + 0.1f, body);
                p.Slab(hw - 0.05f, bedTop, bedTop + 0.5f, z1 - 0.1f, z1, body);
                p.Slab(0.5f, bedTop + 0.08f, bedTop + 0.4f, zm - 0.4f, zm + 0.1f, a);
                break;
            case CarShape.TowTruck:
                p.Slab(hw - 0.05f, bedTop, bedTop + 0.3f, z0, z1, body);
                // A turn of 0.45 radians about x lowers the front end of the boom and raises the
                // rear one, so it reaches up over the tail. In a bay 3.34 long the rear end rises
                // about 0.69 above the middle.
                p.B.Box(new Vector3(0, bedTop + 0.7f, zm - 0.2f), new Vector3(0.22f, 0.22f, zl * 0.95f), a,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f));
                p.Slab(0.3f, bedTop + 0.3f, bedTop + 0.7f, zm + zl * 0.2f, zm + zl * 0.4f, CarPalette.Trim);
                p.Slab(0.04f, c + 0.25f, bedTop + 0.5f, z0 - 0.02f, z0 + 0.06f, CarPalette.Chrome);
                p.Slab(0.18f, c + 0.15f, c + 0.3f, z0 - 0.04f, z0 + 0.08f, CarPalette.Chrome);
                break;
            case CarShape.Flatbed:
                p.Slab(hw - 0.03f, bedTop, bedTop + 0.12f, z0, z1, a);
                // The three crates start at bedTop + 0.12, the top of the deck, and have to move
                // with its thickness.
                p.Block(-hw + 0.25f, bedTop + 0.12f, z0 + 0.15f, 0.1f, bedTop + 0.65f, z0 + 0.8f, Color32.FromHex(0xC98F4A));
                p.Block(0.2f, bedTop + 0.12f, z0 + 0.25f, hw - 0.3f, bedTop + 0.5f, z0 + 0.75f, Color32.FromHex(0xB3763A));
                p.Block(-0.6f, bedTop + 0.12f, z1 - 0.8f, 0.5f, bedTop + 0.45f, z1 - 0.2f, body.Shade(0.8f));
                break;
            case CarShape.Mixer:
            {
                // The cone is made standing up. A quarter turn would lay it flat along the truck;
                // taking off 0.22 radians leaves it tilted by about 13 degrees, with the narrow
                // end forward and higher.
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - 0.22f);
                p.B.Cone(new Vector3(0, bedTop + 0.68f, zm), 0.72f, 0.42f, zl * 0.92f, 8, a, tilt, body);
                p.Mirrored(0.5f, bedTop + 0.2f, zm, 0.1f, 0.4f, 0.12f, CarPalette.Trim);
                break;
            }
            case CarShape.BoxTruck:
                // The cargo body rises to the design's full height and not to the limited cab
                // height.
                p.Slab(hw - 0.06f, bedTop, H, z0, z1, a);
                p.Mirrored(hw - 0.05f, (bedTop + H) / 2, zm, 0.03f, 0.3f, zl * 0.8f, body);
                break;
            case CarShape.Tanker:
                // The centre is 0.62 above the bed and the radius 0.66, so the tank sinks 0.04
                // into the chassis and does not merely touch it.
                p.TubeZ(0, bedTop + 0.62f, zm, 0.66f, zl * 0.96f, 8, CarPalette.Chrome, a);
                p.Mirrored(0.68f, bedTop + 0.62f, zm, 0.04f, 0.2f, zl * 0.8f, a);
                break;
            case CarShape.Dump:
                p.Slab(hw - 0.06f, bedTop, bedTop + 0.12f, z0, z1, a);
                p.Mirrored(hw - 0.11f, bedTop + 0.45f, zm, 0.1f, 0.7f, zl, a);
                p.Slab(hw - 0.06f, bedTop, bedTop + 0.8f, z1 - 0.12f, z1, a);
                p.Slab(hw - 0.06f, bedTop, bedTop + 0.6f, z0, z0 + 0.1f, a);
                // The heap of load. It tops out 0.8 above the bed, level with the side walls.
                p.B.Frustum(new Vector3(0, bedTop + 0.55f, zm), new Vector3(W - 0.4f, 0.5f, zl - 0.3f), W - 1.0f, zl * 0.4f,
                    Color32.FromHex(0xC9A066));
                break;
            case CarShape.FireTruck:
                p.Slab(hw - 0.06f, bedTop, cabH * 0.78f, z0, z1, body);
                p.Mirrored(hw - 0.05f, bedTop + 0.15f, zm, 0.03f, 0.08f, zl, a);
                // The ladder: two rails and rungs on the roof.
                float yl = cabH * 0.78f + 0.14f;
                // Both the centre and the length are adjusted so that the rails begin at the tail
                // and run 0.8 past the front of the bay.
                p.Mirrored(0.35f, yl, zm + 0.4f, 0.07f, 0.07f, zl + 0.8f, CarPalette.Chrome);
                // Six rungs, spaced by a sixth of the bay length plus 0.4. In a bay 3.6 long that
                // is about 0.67, with the last one starting about 3.53 from the tail.
                for (int i = 0; i < 6; i++) p.Slab(0.35f, yl - 0.03f, yl + 0.03f, z0 + 0.2f + i * (zl + 0.4f) / 6, z0 + 0.26f + i * (zl + 0.4f) / 6, CarPalette.Chrome);
                p.Mirrored(0.35f, yl - 0.08f, z0 + 0.3f, 0.1f, 0.16f, 0.1f, CarPalette.Trim);
                break;
        }
        Face(p, d, c, belt, cabLen * 0.12f, 0);
        var hub = HubColor(d);
        // The front axle sits under the middle of the cab and the rear one at a fixed share of the
        // length, so they are not symmetric and Wheels can't place them.
        p.Axle(hw, L / 2 - cabLen * 0.5f, r, 0.32f, hub);
        p.Axle(hw, -L * 0.3f, r, 0.36f, hub);
        // A fire engine carries its beacons without needing the trim, and both are red; other
        // trucks get red and flame instead of the red and blue of Trims.
        if (d.Has(CarTrim.LightBar) || d.Shape == CarShape.FireTruck)
        {
            float zc = L / 2 - cabLen * 0.55f;
            p.Block(-0.42f, cabH, zc - 0.1f, -0.02f, cabH + 0.14f, zc + 0.1f, CarPalette.BeaconRed);
            p.Block(0.02f, cabH, zc - 0.1f, 0.42f, cabH + 0.14f, zc + 0.1f, d.Shape == CarShape.FireTruck ? CarPalette.BeaconRed : CarPalette.Flame);
        }
        // Truck reads its trims itself. Either of these two adds a pair of chrome stacks behind
        // the cab, as tall as the cab above its underside but raised by 0.2, so they show over the
        // roof.
        if (d.Has(CarTrim.BullBar) || d.Has(CarTrim.Exhaust))
            p.Mirrored(hw - 0.08f, (c + cabH) / 2 + 0.2f, cabRear + 0.02f, 0.1f, cabH - c, 0.1f, CarPalette.Chrome);
        if (d.Has(CarTrim.Stripes)) p.Mirrored(hw - 0.04f, (c + belt) / 2, L / 2 - cabLen / 2, 0.03f, 0.1f, cabLen * 0.8f, a);
        if (d.Has(CarTrim.Spoiler) || d.Has(CarTrim.RoofRack))
            p.Slab(hw - 0.3f, cabH, cabH + 0.1f, cabRear + 0.1f, L / 2 - cabLen * 0.5f, CarPalette.HeadLight.Shade(0.95f));
    }

    private static void Monster(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        // The underside lies above the wheel centres instead of below them, which gives the lifted
        // stance. The hull above it has a fixed height of 0.45.
        float r = WheelRadius(d), c = r * 1.15f;
        float belt = c + 0.45f;
        p.Hull(W - 0.5f, W - 0.62f, c, belt, -L / 2 + 0.1f, L / 2 - 0.1f, 0.2f, 0.05f, d.Body);
        p.Cabin(belt, H, -L * 0.1f, L * 0.16f, -L * 0.08f, L * 0.06f, W - 0.66f, W - 0.86f, d.Accent, 0);
        p.Slab(0.3f, r - 0.1f, c + 0.05f, -L * 0.3f, L * 0.3f, CarPalette.Trim);
        // This bar and the next are centred on 0.3 of the length at wheel-centre height, where
        // Wheels puts the axles; move them together.
        p.Slab(hw - 0.3f, r - 0.05f, r + 0.05f, L * 0.28f, L * 0.32f, CarPalette.Chrome);
        p.Slab(hw - 0.3f, r - 0.05f, r + 0.05f, -L * 0.32f, -L * 0.28f, CarPalette.Chrome);
        p.Mirrored(hw - 0.3f, c + 0.1f, 0, 0.04f, 0.18f, L * 0.6f, d.Accent);
        Face(p, d, c, belt, 0.2f, 0.05f);
        Wheels(p, d, hw, L * 0.3f, r, 0.5f);
    }

    // ---- racers ------------------------------------------------------------------------------------

    private static void Formula(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2;
        float r = WheelRadius(d), c = 0.12f;
        var b = d.Body; var a = d.Accent;
        // Narrow tub, nose cone, side pods, cockpit with helmet, wings front and back.
        p.Hull(0.6f, 0.5f, c, 0.55f, -L * 0.42f, L * 0.3f, 0.0f, 0.0f, b);
        // The cone runs from 0.29 to 0.47 of the length, so its base is hidden just inside the
        // tub, which ends at 0.3.
        p.ConeZ(0, 0.34f, L * 0.38f, 0.24f, L * 0.18f, 6, b, true);
        p.Hull(W - 0.9f, W - 1.1f, c + 0.05f, 0.48f, -L * 0.3f, L * 0.05f, 0.2f, 0.1f, b.Shade(0.9f));
        p.Slab(0.2f, 0.5f, 0.57f, -L * 0.08f, L * 0.08f, CarPalette.Trim);
        p.B.Sphere(new Vector3(0, 0.66f, -L * 0.02f), 0.16f, 4, 8, a);
        p.B.Box(new Vector3(0, 0.67f, L * 0.02f), new Vector3(0.2f, 0.07f, 0.1f), CarPalette.Glass);
        p.B.Frustum(new Vector3(0, 0.65f, -L * 0.16f), new Vector3(0.3f, 0.3f, 0.5f), 0.2f, 0.2f, b, null, -0.1f);
        p.Slab(hw - 0.05f, 0.1f, 0.16f, L / 2 - 0.35f, L / 2 - 0.05f, a);
        p.Mirrored(hw - 0.06f, 0.2f, L / 2 - 0.2f, 0.05f, 0.2f, 0.34f, a);
        p.Wing(hw - 0.25f, 0.5f, 0.95f, -L / 2 + 0.2f, 0.4f, a);
        p.HeadLights(L / 2 + 0.02f, 0.25f, 0.12f, 0.14f, 0.08f);
        p.TailLights(-L * 0.42f - 0.03f, 0.4f, 0.14f, 0.16f, 0.1f);
        var hub = HubColor(d);
        // The front wheels are 8% smaller, narrower and set further in than the rear ones, so the
        // axles are placed one by one.
        p.Axle(hw - 0.08f, L * 0.3f, r * 0.92f, 0.34f, hub);
        p.Axle(hw, -L * 0.3f, r, 0.46f, hub);
        p.Mirrored(0.5f, r, L * 0.3f, 0.6f, 0.05f, 0.06f, CarPalette.Trim);
        p.Mirrored(0.5f, r, -L * 0.3f, 0.6f, 0.05f, 0.06f, CarPalette.Trim);
        if (d.Has(CarTrim.Stripes) || d.Has(CarTrim.TwoTone)) p.Slab(0.1f, 0.55f, 0.58f, -L * 0.4f, L * 0.28f, a);
    }

    private static void PrototypeFin(CarParts p, CarDesign d)
    {
        float L = d.Length;
        // The fin runs forward to -0.08 of the length, where the prototype's roof begins, and
        // starts 0.08 below the roof height so that its foot is buried.
        p.Fin(0, d.Height - 0.08f, -L / 2 + 0.05f, -L * 0.08f, 0.34f, 0.06f, d.Accent);
        // The Spoiler trim has already had its wing from Trims, so one is added here just when
        // that trim is absent.
        if (!d.Has(CarTrim.Spoiler)) p.Wing(d.Width / 2 - 0.15f, d.Height * 0.42f, d.Height * 0.42f + 0.36f, -L / 2 + 0.22f, 0.36f, d.Accent);
    }

    private static void RallyKit(CarParts p, CarDesign d)
    {
        // The lamps below are set at 0.55 of the height, the rally profile's belt fraction, and so
        // follow it. They stand at x = -0.48, -0.16, 0.16 and 0.48.
        float L = d.Length, H = d.Height, hw = d.Width / 2;
        p.Slab(0.25f, H, H + 0.12f, -L * 0.1f, L * 0.05f, CarPalette.Trim);
        // A pod of four spot lamps on the bonnet front.
        for (int i = 0; i < 4; i++)
            p.B.Box(new Vector3(-0.48f + i * 0.32f, H * 0.55f + 0.12f, L * 0.36f), new Vector3(0.2f, 0.2f, 0.1f), CarPalette.HeadLight);
        p.Mirrored(hw - 0.2f, 0.22f, -L * 0.42f, 0.36f, 0.3f, 0.04f, CarPalette.Trim);
    }

    private static void Dragster(CarParts p, CarDesign d)
    {
        float L = d.Length, hw = d.Width / 2;
        var b = d.Body; var a = d.Accent;
        // Rear and front radii are fixed, so the design's wheel radius has no effect here and
        // BigWheels changes just the hub colour.
        float rr = 0.58f, rf = 0.26f;
        p.Hull(0.56f, 0.4f, 0.2f, 0.5f, -L * 0.3f, L * 0.45f, L * 0.3f, 0.0f, b);
        p.ConeZ(0, 0.32f, L * 0.47f, 0.16f, L * 0.08f, 6, b, true);
        p.Slab(0.45f, 0.35f, 0.8f, -L * 0.38f, -L * 0.12f, CarPalette.Trim);
        p.Slab(0.3f, 0.8f, 1.0f, -L * 0.32f, -L * 0.2f, CarPalette.Chrome);
        p.B.Sphere(new Vector3(0, 0.72f, -L * 0.02f), 0.17f, 4, 8, a);
        p.B.Box(new Vector3(0, 0.73f, L * 0.03f), new Vector3(0.22f, 0.08f, 0.1f), CarPalette.Glass);
        p.Wing(hw - 0.2f, 0.8f, 1.25f, -L / 2 + 0.3f, 0.42f, a);
        p.Mirrored(0.3f, 0.45f, -L / 2 + 0.1f, 0.1f, 0.12f, 0.2f, CarPalette.Chrome);
        p.HeadLights(L * 0.45f + 0.05f, 0.3f, 0.14f, 0.14f, 0.1f);
        p.TailLights(-L * 0.38f - 0.03f, 0.5f, 0.3f, 0.2f, 0.12f);
        var hub = HubColor(d);
        p.Axle(hw, -L * 0.3f, rr, 0.55f, hub);
        // The front wheels stand at a fixed half-track of 0.5 under the narrow nose, while the
        // rear ones follow the car's width.
        p.Axle(0.5f, L * 0.36f, rf, 0.16f, hub);
        p.Slab(hw - 0.4f, rr - 0.05f, rr + 0.05f, -L * 0.32f, -L * 0.28f, CarPalette.Trim);
        p.Mirrored(0.1f, 0.24f, L * 0.1f, 0.06f, 0.06f, L * 0.4f, a);
    }

    // ---- limousines --------------------------------------------------------------------------------

    private static void Vintage(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, H = d.Height;
        float r = WheelRadius(d), c = r * 0.9f, belt = H * 0.56f;
        var b = d.Body; var a = d.Accent;
        // The hull is 0.6 narrower than the car to leave room for the fenders and running boards
        // beside it.
        p.Hull(W - 0.6f, W - 0.66f, c, belt, -L * 0.46f, L * 0.44f, L * 0.02f, L * 0.06f, b);
        p.Cabin(belt, H, -L * 0.34f, L * 0.1f, -L * 0.32f, L * 0.08f, W - 0.64f, W - 0.74f, a, 2);
        // Sweeping fenders over each wheel and running boards between them.
        foreach (float z in new[] { L * 0.32f, -L * 0.32f })
            p.B.Frustum(new Vector3(0, r + 0.1f, z), new Vector3(W - 0.04f, 0.5f, r * 2.6f), W - 0.12f, r * 1.4f, a);
        p.Mirrored(hw - 0.16f, r * 0.7f, 0, 0.3f, 0.06f, L * 0.38f, CarPalette.Trim);
        p.Slab(0.28f, c + 0.05f, belt + 0.1f, L * 0.42f, L * 0.46f, CarPalette.Chrome);
        p.Mirrored(hw - 0.25f, r + 0.45f, L * 0.36f, 0.22f, 0.22f, 0.12f, CarPalette.HeadLight);
        p.TailLights(-L * 0.46f - 0.02f, belt - 0.12f, hw * 0.4f, 0.2f, 0.12f);
        p.Bumpers(hw - 0.1f, c + 0.05f, -L / 2 + 0.05f, L / 2 - 0.05f, CarPalette.Chrome);
        // The axle position 0.32 is the one the fenders above are centred on, so the wheels stay
        // under their arches.
        Wheels(p, d, hw - 0.04f, L * 0.32f, r, 0.26f);
        p.Mirrored(hw - 0.24f, belt - 0.05f, -L * 0.05f, 0.03f, 0.05f, L * 0.5f, CarPalette.Chrome);
        if (d.Has(CarTrim.Spoiler) || d.Has(CarTrim.RoofRack)) p.Slab(hw - 0.45f, belt, belt + 0.3f, -L / 2 + 0.02f, -L * 0.4f, CarPalette.Trim);
        if (d.Has(CarTrim.Fins)) foreach (float x in new[] { -(hw - 0.35f), hw - 0.35f }) p.Fin(x, belt - 0.02f, -L * 0.45f, -L * 0.2f, 0.3f, 0.1f, b);
    }

    // ---- specials ----------------------------------------------------------------------------------

    private static void Rocket(CarParts p, CarDesign d)
    {
        float L = d.Length, hw = d.Width / 2, r = WheelRadius(d);
        var b = d.Body; var a = d.Accent;
        // The height of the rocket's axis, which the body, nose, flame and side fins share.
        float y = r + 0.25f;
        p.TubeZ(0, y, -L * 0.05f, 0.55f, L * 0.6f, 8, b, CarPalette.Trim);
        // The tube is centred at -0.05 of the length and 0.6 long, so it ends at 0.25, just where
        // this cone begins. Changing either one opens a gap or an overlap.
        p.ConeZ(0, y, L * 0.36f, 0.55f, L * 0.22f, 8, a, true);
        p.ConeZ(0, y, -L * 0.42f, 0.3f, L * 0.16f, 8, CarPalette.Flame, false);
        p.B.Sphere(new Vector3(0, y + 0.45f, L * 0.05f), 0.38f, 4, 8, CarPalette.Glass);
        p.Fin(0, y + 0.4f, -L * 0.36f, -L * 0.1f, 0.55f, 0.08f, a);
        p.Mirrored(0.62f, y, -L * 0.22f, 0.5f, 0.08f, L * 0.22f, a);
        p.HeadLights(L * 0.3f, y - 0.05f, 0.42f, 0.16f, 0.12f);
        p.TailLights(-L * 0.35f, y + 0.15f, 0.3f, 0.16f, 0.1f);
        p.Slab(hw - 0.4f, r - 0.08f, r + 0.08f, -L * 0.32f, L * 0.32f, CarPalette.Trim);
        Wheels(p, d, hw, L * 0.3f, r, 0.26f);
    }

    private static void Hover(CarParts p, CarDesign d)
    {
        // The wheels shrink to 70% of the usual radius, and the body's height is taken from that
        // smaller radius.
        float L = d.Length, W = d.Width, hw = W / 2, r = WheelRadius(d) * 0.7f;
        var b = d.Body; var a = d.Accent;
        float c = r + 0.25f;
        p.Hull(W - 0.3f, W - 0.7f, c, c + 0.4f, -L / 2, L / 2, L * 0.3f, L * 0.08f, b);
        p.Cabin(c + 0.4f, c + 0.85f, -L * 0.15f, L * 0.2f, -L * 0.08f, L * 0.05f, W - 1.0f, W - 1.3f, a, 0);
        // Swept side fins and glowing hover pads; the small wheels stay tucked between the pads.
        foreach (float s in new[] { -1f, 1f })
        {
            p.B.Frustum(new Vector3(s * (hw - 0.2f), c + 0.2f, -L * 0.18f), new Vector3(0.4f, 0.14f, L * 0.45f), 0.4f, L * 0.15f, a, null, -L * 0.15f);
            p.Fin(s * (hw - 0.1f), c + 0.26f, -L / 2 + 0.05f, -L * 0.15f, 0.6f, 0.08f, a);
        }
        p.Slab(hw - 0.4f, c - 0.08f, c, -L * 0.2f, L * 0.2f, Color32.FromHex(0x6FF2FF));
        // Set back by 0.1 of the length because the nose slopes away over 0.3 of it.
        p.HeadLights(L / 2 - L * 0.1f, c + 0.1f, 0.5f, 0.3f, 0.08f);
        p.TailLights(-L / 2 + 0.02f, c + 0.25f, 0.55f, 0.4f, 0.1f);
        Wheels(p, d, hw - 0.2f, L * 0.3f, r, 0.2f);
    }

    private static void Jet(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, r = WheelRadius(d), c = r * 0.7f;
        var b = d.Body; var a = d.Accent;
        p.Hull(W - 0.4f, W - 0.7f, c, c + 0.42f, -L / 2, L / 2, L * 0.35f, 0.02f, b);
        p.Cabin(c + 0.42f, c + 0.8f, -L * 0.05f, L * 0.22f, 0.0f, L * 0.1f, W - 1.0f, W - 1.2f, b, 0);
        p.TubeZ(0, c + 0.72f, -L * 0.28f, 0.34f, L * 0.42f, 8, CarPalette.Chrome, CarPalette.Trim);
        p.ConeZ(0, c + 0.72f, -L * 0.5f + 0.05f, 0.24f, 0.2f, 8, CarPalette.Flame, false);
        // The wing's top is shorter and moved back by 0.09 of the length, which keeps its rear
        // edge upright and puts the whole slope at the front.
        p.B.Frustum(new Vector3(0, c + 0.25f, -L * 0.15f), new Vector3(W - 0.02f, 0.06f, L * 0.3f), W - 0.02f, L * 0.12f, a, null, -L * 0.09f);
        p.Fin(0, c + 1.0f, -L * 0.48f, -L * 0.3f, 0.4f, 0.06f, a);
        Face(p, d, c, c + 0.42f, L * 0.35f, 0.02f);
        Wheels(p, d, hw - 0.2f, L * 0.33f, r, 0.28f);
    }

    private static void Rover(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, r = WheelRadius(d), c = r * 0.9f;
        var b = d.Body; var a = d.Accent;
        p.Slab(hw - 0.36f, c, c + 0.16f, -L * 0.45f, L * 0.45f, CarPalette.Chrome);
        // This deck and the next one lie over the wheels: 0.18 to 0.44 has its middle at 0.31, the
        // axle position passed to Wheels.
        p.Slab(hw - 0.05f, r * 1.8f, r * 1.8f + 0.06f, L * 0.18f, L * 0.44f, b);
        p.Slab(hw - 0.05f, r * 1.8f, r * 1.8f + 0.06f, -L * 0.44f, -L * 0.18f, b);
        p.Slab(hw - 0.4f, c + 0.16f, c + 0.5f, -L * 0.42f, -L * 0.12f, Color32.FromHex(0xE8B84A));
        p.Mirrored(0.36f, c + 0.32f, L * 0.02f, 0.46f, 0.32f, 0.4f, a);
        p.Mirrored(0.36f, c + 0.6f, -L * 0.06f, 0.46f, 0.56f, 0.1f, a);
        p.B.Frustum(new Vector3(0, c + 0.55f, L * 0.2f), new Vector3(W - 0.8f, 0.3f, 0.1f), W - 0.9f, 0.06f, CarPalette.Glass, null, -0.04f);
        p.Slab(0.04f, c + 0.5f, c + 1.3f, -L * 0.3f, -L * 0.27f, CarPalette.Chrome);
        // The dish widens upwards from 0.05 to 0.42, and its foot sits 0.01 below the top of the
        // mast so that they join.
        p.B.Cone(new Vector3(0, c + 1.38f, -L * 0.285f), 0.05f, 0.42f, 0.18f, 8, Color32.White);
        p.HeadLights(L * 0.45f + 0.04f, c + 0.1f, 0.4f, 0.22f, 0.12f);
        p.TailLights(-L * 0.45f - 0.04f, c + 0.1f, 0.4f, 0.22f, 0.12f);
        Wheels(p, d, hw, L * 0.31f, r, 0.36f);
    }

    private static void Ufo(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, r = WheelRadius(d), c = r * 0.8f;
        var b = d.Body; var a = d.Accent;
        // Built as a separate piece of unit size because it needs uneven scaling. The second cone
        // starts where the first one ends, with the same radius of 0.8.
        var disc = p.B.Piece();
        disc.Cone(Vector3.Zero, 1f, 0.8f, 1f, 12, b, null, a);
        disc.Cone(new Vector3(0, 0.9f, 0), 0.8f, 0.3f, 0.8f, 12, a, null, a);
        // Scaling first and moving second stretches the round piece to the car's width and length
        // about its own centre, and then lifts it; reversed, the lift would be scaled as well.
        p.B.Append(disc, Matrix4x4.CreateScale(hw - 0.05f, 0.35f, L / 2 - 0.05f) * Matrix4x4.CreateTranslation(0, c + 0.2f, 0));
        var dome = p.B.Piece().Sphere(Vector3.Zero, 1f, 4, 10, CarPalette.Glass);
        p.B.Append(dome, Matrix4x4.CreateScale(0.55f, 0.45f, 0.9f) * Matrix4x4.CreateTranslation(0, c + 0.55f, L * 0.04f));
        for (int i = 0; i < 6; i++)
        {
            // Fans the six lamps evenly about straight ahead, from 0.8 radians on one side to 0.8
            // on the other, on an ellipse just inside the rim.
            float ang = MathF.PI / 2 + (i - 2.5f) * 0.32f;
            p.B.Box(new Vector3(MathF.Cos(ang) * (hw - 0.1f), c + 0.2f, MathF.Sin(ang) * (L / 2 - 0.1f)), new Vector3(0.16f, 0.12f, 0.16f),
                i % 2 == 0 ? CarPalette.HeadLight : Color32.FromHex(0x7CFF9A));
        }
        p.TailLights(-L / 2 + 0.14f, c + 0.2f, 0.35f, 0.26f, 0.1f);
        p.HeadLights(L / 2 + 0.02f, c + 0.1f, 0.3f, 0.26f, 0.1f);
        Wheels(p, d, hw - 0.35f, L * 0.28f, r, 0.26f);
    }

    private static void Shark(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, r = WheelRadius(d), c = r * 0.72f, H = d.Height;
        var b = d.Body;
        var belly = Color32.FromHex(0xF2F4F6);
        // The hull stops 0.3 short of the tail to leave room for the tail fin, which fills the
        // last 0.4 and overlaps it.
        p.Hull(W - 0.1f, W - 0.4f, c, c + 0.45f, -L / 2 + 0.3f, L / 2, L * 0.12f, L * 0.1f, b);
        p.Slab(hw - 0.06f, c, c + 0.18f, -L / 2 + 0.4f, L / 2 - 0.1f, belly);
        p.Cabin(c + 0.45f, H, -L * 0.2f, L * 0.14f, -L * 0.12f, L * 0.04f, W - 0.5f, W - 0.8f, b, 0);
        p.Fin(0, H - 0.04f, -L * 0.2f, L * 0.02f, 0.6f, 0.08f, b);
        // The tail fin splits up and down behind the body.
        p.B.Frustum(new Vector3(0, c + 0.5f, -L / 2 + 0.2f), new Vector3(0.1f, 0.7f, 0.4f), 0.06f, 0.2f, b, null, -0.15f);
        // The teeth are flat triangles pointing down, 0.005 in front of the hull's foremost point
        // so that they don't share its plane.
        for (int i = 0; i < 5; i++)
            p.B.Triangle(new Vector3(-0.5f + i * 0.25f, c + 0.2f, L / 2 + 0.005f), new Vector3(-0.375f + i * 0.25f, c + 0.2f, L / 2 + 0.005f),
                new Vector3(-0.4375f + i * 0.25f, c + 0.06f, L / 2 + 0.005f), Color32.White);
        p.Mirrored(hw - 0.1f, c + 0.28f, L * 0.2f, 0.04f, 0.2f, 0.04f, CarPalette.Trim);
        p.Mirrored(hw - 0.1f, c + 0.28f, L * 0.25f, 0.04f, 0.2f, 0.04f, CarPalette.Trim);
        p.HeadLights(L / 2 - L * 0.06f, c + 0.33f, 0.6f, 0.26f, 0.1f);
        // The hull's rear end plus half its tail slope of 0.1 lengths, so the lights sit partway
        // up the slope.
        p.TailLights(-L / 2 + 0.3f + L * 0.05f, c + 0.3f, 0.5f, 0.24f, 0.1f);
        Wheels(p, d, hw, L * 0.3f, r);
    }

    private static void HotDog(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, r = WheelRadius(d), c = r * 0.72f;
        var bun = d.Body;
        var sausage = Color32.FromHex(0xC0452E);
        var mustard = Color32.FromHex(0xFFD21F);
        p.Hull(W - 0.1f, W - 0.3f, c, c + 0.3f, -L / 2 + 0.1f, L / 2 - 0.1f, 0.3f, 0.3f, bun);
        p.Mirrored(hw - 0.28f, c + 0.42f, 0, 0.5f, 0.36f, L - 0.5f, bun.Shade(1.05f));
        // The sausage is 0.2 longer than the bun halves, so it shows 0.1 at both ends.
        p.TubeZ(0, c + 0.48f, 0, 0.3f, L - 0.3f, 8, sausage, sausage.Shade(0.85f));
        // Lays six strips from -0.35 to 0.35 of the length, turned by 0.6 radians one way and then
        // the other to make a zigzag. They rest at c + 0.78, the top of the sausage.
        for (int i = 0; i < 6; i++)
        {
            float z = -L * 0.35f + i * L * 0.14f;
            p.B.Box(new Vector3(0, c + 0.8f, z), new Vector3(0.5f, 0.04f, 0.1f), mustard,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, i % 2 == 0 ? 0.6f : -0.6f));
        }
        p.B.Frustum(new Vector3(0, c + 0.85f, L * 0.3f), new Vector3(0.9f, 0.3f, 0.16f), 0.8f, 0.06f, CarPalette.Glass, null, -0.05f);
        p.HeadLights(L / 2 - 0.14f, c + 0.14f, hw * 0.6f, 0.26f, 0.12f);
        p.TailLights(-L / 2 + 0.14f, c + 0.14f, hw * 0.6f, 0.26f, 0.12f);
        Wheels(p, d, hw, L * 0.3f, r);
    }

    private static void Ladybug(CarParts p, CarDesign d)
    {
        float L = d.Length, W = d.Width, hw = W / 2, r = WheelRadius(d), c = r * 0.72f;
        var b = d.Body;
        var black = Color32.FromHex(0x1F1F24);
        p.Hull(W - 0.1f, W - 0.2f, c, c + 0.3f, -L / 2 + 0.05f, L / 2 - 0.05f, 0.1f, 0.1f, black);
        var shell = p.B.Piece().Sphere(Vector3.Zero, 1f, 5, 10, b);
        // Stretches a unit sphere into a shell 0.75 high above its centre, which lies at the top
        // of the hull, a little behind the middle.
        p.B.Append(shell, Matrix4x4.CreateScale(hw - 0.1f, 0.75f, L * 0.36f) * Matrix4x4.CreateTranslation(0, c + 0.3f, -L * 0.08f));
        // Head with big glass eyes at the front.
        p.B.Frustum(new Vector3(0, c + 0.45f, L * 0.34f), new Vector3(W - 0.7f, 0.5f, L * 0.2f), W - 0.9f, L * 0.1f, black, null, -L * 0.04f);
        p.Mirrored(0.3f, c + 0.55f, L * 0.42f, 0.26f, 0.26f, 0.1f, CarPalette.Glass);
        p.Slab(0.03f, c + 1.0f, c + 1.06f, -L * 0.4f, L * 0.25f, black);
        // Three mirrored pairs of spots. The height falls with the square of z to follow the curve
        // of the shell: at z = 0.05 a spot sits about c + 0.94, at -0.42 about c + 0.56.
        foreach (var (x, z) in new[] { (0.45f, 0.05f), (0.5f, -0.22f), (0.25f, -0.42f) })
            p.Mirrored(x, c + 0.95f - z * z * 2.2f, z * L * 0.8f, 0.3f, 0.12f, 0.3f, black);
        p.HeadLights(L / 2 - 0.06f, c + 0.15f, hw * 0.6f, 0.26f, 0.1f);
        p.TailLights(-L / 2 + 0.06f, c + 0.15f, hw * 0.6f, 0.26f, 0.1f);
        Wheels(p, d, hw, L * 0.3f, r);
    }

    private static void Crown(CarParts p, CarDesign d)
    {
        float H = d.Height, L = d.Length;
        // The middle of the golden car's roof, which its profile runs from -0.12 to 0.
        float zc = L * -0.06f;
        p.B.Cylinder(new Vector3(0, H + 0.08f, zc), 0.28f, 0.16f, 6, CarPalette.Gold.Shade(1.1f));
        // Four points a quarter turn apart, starting at 45 degrees so that the jewel at the front
        // falls between two of them.
        for (int i = 0; i < 4; i++)
        {
            float ang = MathF.Tau * i / 4 + MathF.PI / 4;
            p.B.Cone(new Vector3(MathF.Cos(ang) * 0.22f, H + 0.25f, zc + MathF.Sin(ang) * 0.22f), 0.08f, 0.001f, 0.2f, 4, CarPalette.Gold);
        }
        p.B.Box(new Vector3(0, H + 0.22f, zc + 0.2f), new Vector3(0.12f, 0.12f, 0.06f), CarPalette.BeaconRed);
        // The wing stands at half the height, the belt fraction in the golden car's profile.
        p.Wing(d.Width / 2 - 0.12f, H * 0.5f, H * 0.5f + 0.36f, -L / 2 + 0.22f, 0.34f, Color32.White);
    }
}
