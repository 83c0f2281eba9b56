using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// Builds one track's world: the centre line, the camera anchor fitted to it, then road, kerbs and
/// scenery. Props are only kept where they neither touch the road nor stand between the camera and it.
/// </summary>
internal sealed class TrackWorldBuilder
{
    /// <summary>
    /// A target only: EvenPoints rounds to a whole number of points, so the real spacing differs a
    /// little.
    /// </summary>
    private const float PathSpacing = 7f;
    private const float Pitch = 50f * MathF.PI / 180f;
    private readonly TrackCurve _curve;
    // Props by grid cell, so the overlap check looks at neighbours only.
    private const float Cell = 8f;
    /// <summary>
    /// Each prop is filed once, under the cell holding its centre, however many cells its radius
    /// covers. Free makes up for this by widening its search.
    /// </summary>
    private readonly Dictionary<(int, int), List<(Vector2 At, float Radius)>> _taken = new();
    /// <summary>
    /// Largest radius passed to Take so far; Free needs it to reach big props filed in distant
    /// cells.
    /// </summary>
    private float _largestTaken;
    /// <summary>
    /// Box round the dense centre line. It starts inside out so that the first point sets both
    /// corners.
    /// </summary>
    private Vector2 _curveMin = new(float.MaxValue), _curveMax = new(float.MinValue);
    private readonly MeshBuilder _trees = new();
    private readonly MeshBuilder _props = new();
    /// <summary>
    /// State of the xorshift generator. It must not start at zero, because shifts and xors of zero
    /// stay zero.
    /// </summary>
    private uint _seed;

    public TrackWorldBuilder(string name, IReadOnlyList<TrackOutline.Corner> corners, uint seed)
    {
        Name = name;
        _seed = seed;
        _curve = new TrackCurve(TrackOutline.Controls(corners));
        foreach (var p in _curve.Dense) { _curveMin = Vector2.Min(_curveMin, p); _curveMax = Vector2.Max(_curveMax, p); }
        Path = _curve.EvenPoints(PathSpacing).Select(AreaFrame.ToWorld).ToArray();
        Dense = _curve.Dense.Select(AreaFrame.ToWorld).ToArray();
        CameraRotation = ViewProjection.LookRotation(
            AreaFrame.AxisZ * MathF.Cos(Pitch) - Vector3.UnitY * MathF.Sin(Pitch), Vector3.UnitY);
        // The views the game frames at run time (the road clear of the HUD, the airplane's path inside
        // the window): the authored one, and a portrait window's, which looks along the track's long
        // side. Scenery covers both out to the widest zoom.
        float t = ViewProjection.TanHalfFov, portrait = 9f / 16f, air = 1f - AirplaneEdge;
        var airPoints = AirplanePoints();
        var framing = FramingPoints();
        CameraPosition = CameraFit.Fit(CameraRotation, t * ViewProjection.Aspect, t,
            new CameraFit.Group(framing, 0.95f, ViewProjection.SafeBottom + 0.03f, ViewProjection.SafeTop - 0.03f),
            new CameraFit.Group(airPoints, air, -air, air));
        var turned = MathX.AngleAxis(90f, Vector3.UnitY) * CameraRotation;
        var turnedAt = CameraFit.Fit(turned, t, t / portrait,
            new CameraFit.Group(framing, 0.95f, -0.7f, 0.7f), new CameraFit.Group(airPoints, air, -air, air));
        _views = new[]
        {
            new View(CameraPosition, CameraRotation, t * ViewProjection.Aspect, t),
            new View(turnedAt, turned, t, t / portrait),
        };
    }

    /// <summary>How far out the widest view-size preset zooms (the camera's zoom factor).</summary>
    public const float WidestZoom = 1.45f;

    /// <summary>
    /// A camera pose with the tangents of its half angles, enough to project points without the
    /// renderer.
    /// </summary>
    private readonly record struct View(Vector3 Position, Quaternion Rotation, float TanX, float TanY)
    {
        /// <summary>
        /// Gives screen coordinates where -1 and 1 are the edges of the view: at depth 10 with TanX
        /// 0.5, a point 5 to the side lands on 1.
        /// </summary>
        public Vector2 Project(Vector3 p)
        {
            var c = Vector3.Transform(p - Position, Quaternion.Inverse(Rotation));
            // Points at or behind the camera become NaN. Comparisons with NaN are false, so InView
            // treats them as not visible.
            if (c.Z <= 1e-3f) return new Vector2(float.NaN);
            return new Vector2(c.X / (c.Z * TanX), c.Y / (c.Z * TanY));
        }
    }

    private readonly View[] _views;

    public string Name { get; }
    public Vector3[] Path { get; }
    public Vector3[] Dense { get; }
    public Quaternion CameraRotation { get; }
    public Vector3 CameraPosition { get; }

    /// <summary>The outer edge of the kerbs from the centre line.</summary>
    public static float Verge => TrackMaps.RoadWidth / 2 + TrackMaps.KerbWidth;

    /// <summary>The room the framing keeps between the window's edge and the bonus airplane, in normalised screen units.</summary>
    public const float AirplaneEdge = 0.03f;

    /// <summary>The corners of the box the bonus airplane fills over each path point.</summary>
    private List<Vector3> AirplanePoints() => Path.SelectMany(p => Services.LuckyItem.FlightBox(p, AirplaneModels.Reach)).ToList();

    /// <summary>
    /// The camera must keep these in frame: the outer kerb edges on both sides, at ground and roof
    /// height, for every second dense point. Dense has to be set first.
    /// </summary>
    private IReadOnlyList<Vector3> FramingPoints()
    {
        var side = RoadBuilder.SideVectors(Dense);
        var pts = new List<Vector3>();
        for (int i = 0; i < Dense.Length; i += 2)
            foreach (float off in new[] { -Verge, Verge })
                foreach (float y in new[] { 0f, 2f }) // cars stand about 2 high: keep their roofs out of the HUD too
                    pts.Add(Dense[i] + side[i] * off + new Vector3(0, y, 0));
        return pts;
    }

    /// <summary>
    /// Call it once per builder, because the taken spots and the random state carry over from one
    /// run to the next.
    /// </summary>
    public TrackLayout Build(Action<TrackWorldBuilder> features)
    {
        // These three meshes draw no random numbers, so changing them leaves the scattered props
        // where they are.
        var scenery = new List<Mesh> { Ground(), Road(), Kerbs() };
        // Features go before the forest so that trees fill in round them; the other way round,
        // trees could already hold a stand's or a tent's place.
        features(this);
        Forest();
        scenery.Add(_trees.Build(Name + "-trees"));
        scenery.Add(_props.Build(Name + "-props"));
        return new TrackLayout
        {
            Name = Name,
            PathPoints = Path,
            Scenery = scenery,
            CameraPosition = CameraPosition,
            CameraRotation = CameraRotation,
        };
    }

    // ---- ground and road ----

    private Mesh Ground()
    {
        var mb = new MeshBuilder();
        Vector3 W(float x, float z) => AreaFrame.ToWorld(x, z);
        RoadBuilder.UpQuad(mb, W(-3000, -3000), W(3000, -3000), W(3000, 3000), W(-3000, 3000), WorldPalette.Ground);
        // Mowing stripes give the big field some rhythm without any texture.
        for (float z = -160; z < 200; z += 16)
        {
            // Each stripe is 8 deep and they start 16 apart, so striped and plain bands are
            // equally wide.
            var a = W(-700, z); var b = W(700, z); var c = W(700, z + 8); var d = W(-700, z + 8);
            RoadBuilder.UpQuad(mb, Y(a, 0.02f), Y(b, 0.02f), Y(c, 0.02f), Y(d, 0.02f), WorldPalette.GroundStripe);
        }
        // A darker verge hugging the track frames the kerbs.
        RoadBuilder.Strip(mb, Dense, -Verge - 1.2f, Verge + 1.2f, 0.035f, _ => WorldPalette.GroundDark);
        return mb.Build(Name + "-ground");
    }

    private Mesh Road()
    {
        var mb = new MeshBuilder();
        float h = TrackMaps.RoadWidth / 2;
        RoadBuilder.Strip(mb, Dense, -h, h, 0.06f, _ => WorldPalette.Road);
        // Edge lines are 0.3 wide and begin 0.35 inside the road edge: with a half width of 3.5
        // they run from 3.15 to 2.85 off the centre.
        RoadBuilder.Strip(mb, Dense, -h + 0.35f, -h + 0.65f, 0.1f, _ => WorldPalette.RoadLine);
        RoadBuilder.Strip(mb, Dense, h - 0.65f, h - 0.35f, 0.1f, _ => WorldPalette.RoadLine);
        // The colour depends on the distance along the track: 2.5 units of line, then 2.5 units of
        // null, repeating every 5.
        RoadBuilder.Strip(mb, Dense, -0.18f, 0.18f, 0.1f, d => d % 5f < 2.5f ? WorldPalette.RoadLine : null);
        RoadBuilder.Chequer(mb, Dense, 0, h, 8, 2, 0.12f, Color32.FromHex(0x202226), WorldPalette.KerbWhite);
        return mb.Build(Name + "-road");
    }

    private Mesh Kerbs()
    {
        var mb = new MeshBuilder();
        float h = TrackMaps.RoadWidth / 2;
        // The third argument is the road edge and the fourth the outer edge; the second call
        // mirrors both by sign.
        RoadBuilder.Kerb(mb, Dense, h, Verge, 0.16f, 1.6f, WorldPalette.KerbRed, WorldPalette.KerbWhite);
        RoadBuilder.Kerb(mb, Dense, -h, -Verge, 0.16f, 1.6f, WorldPalette.KerbRed, WorldPalette.KerbWhite);
        return mb.Build(Name + "-kerbs");
    }

    // ---- placement rules ----

    /// <summary>
    /// True when a prop of this footprint and height at area point <paramref name="at"/> stays off the road
    /// and does not cover any of it from the camera, and does not overlap another prop.
    /// </summary>
    public bool Free(Vector2 at, float radius, float height)
    {
        // Two props can touch only if their centres are closer than both radii together, so
        // looking this far finds every possible overlap. A bush of 1.6 beside a stand filed with
        // radius 16 must search 17.6 out.
        float reachOut = radius + _largestTaken;
        int cx0 = (int)MathF.Floor((at.X - reachOut) / Cell), cx1 = (int)MathF.Floor((at.X + reachOut) / Cell);
        int cz0 = (int)MathF.Floor((at.Y - reachOut) / Cell), cz1 = (int)MathF.Floor((at.Y + reachOut) / Cell);
        for (int cx = cx0; cx <= cx1; cx++)
            for (int cz = cz0; cz <= cz1; cz++)
                if (_taken.TryGetValue((cx, cz), out var list))
                    foreach (var (p, r) in list)
                        if (Vector2.Distance(p, at) < r + radius) return false;
        // Clearance from the centre line: with a verge of 4.5, a prop of radius 1.6 must stand at
        // least 6.9 away.
        float need = Verge + 0.8f + radius;
        if (NearRoad(at, need)) return false;
        // Something this low hides practically nothing, so the sight-line test is skipped.
        if (height <= 0.3f) return true;
        // Where the ray from the camera over the prop's top comes down to the ground: all of the ground
        // between the foot and there is hidden behind the prop.
        var foot = AreaFrame.ToWorld(at);
        foreach (var view in _views)
        {
            var flat = foot - view.Position; flat.Y = 0;
            // Similar triangles: a camera 60 up and 50 away, looking over a prop 5 high, loses 50
            // * 5 / 55, about 4.5 units of ground behind it. The floor of 0.5 keeps the divisor
            // positive when the prop is as tall as the camera is high.
            float reach = height / MathF.Max(0.5f, view.Position.Y - height);
            var shadowEnd = AreaFrame.FromWorld(foot + flat * reach);
            // Samples the hidden strip at six even steps up to its far end; the foot itself was
            // tested above.
            for (int s = 1; s <= 6; s++)
                if (NearRoad(Vector2.Lerp(at, shadowEnd, s / 6f), need)) return false;
        }
        return true;
    }

    /// <summary>Whether a point is within <paramref name="distance"/> of the road's centre line (far points skip the walk).</summary>
    private bool NearRoad(Vector2 p, float distance)
    {
        // Offset from the point to the bounding box, zero when inside. The centre line lies within
        // the box, so it can't be nearer than this, and a point 12 outside needs no walk when 6.9
        // is asked.
        var outside = Vector2.Max(Vector2.Zero, Vector2.Max(_curveMin - p, p - _curveMax));
        if (outside.Length() >= distance) return false;
        return _curve.DistanceTo(p) < distance;
    }

    /// <summary>
    /// Records the spot without testing it; callers that care about overlap ask Free first.
    /// </summary>
    public void Take(Vector2 at, float radius)
    {
        var key = ((int)MathF.Floor(at.X / Cell), (int)MathF.Floor(at.Y / Cell));
        if (!_taken.TryGetValue(key, out var list)) _taken[key] = list = new List<(Vector2, float)>();
        list.Add((at, radius));
        _largestTaken = MathF.Max(_largestTaken, radius);
    }

    /// <summary>Reserves a flat area (a pond, a plaza) that trees must leave alone.</summary>
    public void Reserve(Vector2 at, float radius) => Take(at, radius);

    /// <summary>
    /// Steps the state and scales its low 24 bits, so the result is at least 0 and below 1. Every
    /// call moves the sequence on: one more or one fewer shifts everything placed later.
    /// </summary>
    private float Rand() { _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5; return (_seed & 0xFFFFFF) / (float)0x1000000; }
    private float Rand(float a, float b) => a + (b - a) * Rand();

    /// <summary>
    /// Replaces the height of a point and keeps its ground position.
    /// </summary>
    private static Vector3 Y(Vector3 p, float y) => new(p.X, y, p.Z);

    // ---- features the maps place by hand ----

    public void Pond(float x, float z, float rx, float rz)
    {
        // A pond is placed without asking Free, so the map must choose a spot clear of the road.
        var c = AreaFrame.ToWorld(x, z);
        var yaw = AreaFrame.Rotation;
        // Built round the origin, then turned and moved as a whole. The discs rise in steps of
        // 0.02 to 0.03 so that each one shows above the last.
        var sand = new MeshBuilder();
        ShapeKit.Disc(sand, Vector3.Zero, new Vector2(rx + 1.3f, rz + 1.3f), 20, WorldPalette.Sand, 0.08f, 3);
        ShapeKit.Disc(sand, new Vector3(0, 0.03f, 0), new Vector2(rx, rz), 20, WorldPalette.Water, 0.08f, 3);
        ShapeKit.Disc(sand, new Vector3(-rx * 0.25f, 0.05f, rz * 0.2f), new Vector2(rx * 0.35f, rz * 0.22f), 10, WorldPalette.WaterLight);
        for (int i = 0; i < 4; i++)
        {
            float a = Rand(0, MathF.Tau);
            // Centres lie at 0.6 of the water's radii, which keeps these small discs off the sand
            // on ponds of the sizes used here.
            ShapeKit.Disc(sand, new Vector3(MathF.Cos(a) * rx * 0.6f, 0.07f, MathF.Sin(a) * rz * 0.6f), new Vector2(0.7f, 0.7f), 7, Color32.FromHex(0x3FB54A));
        }
        _props.Append(sand, Matrix4x4.CreateFromQuaternion(yaw) * Matrix4x4.CreateTranslation(c + new Vector3(0, 0.03f, 0)));
        // The reserved area is a circle on the longer radius, so a 9 by 3.6 pond keeps trees 10.5
        // away on its narrow sides too.
        Reserve(new Vector2(x, z), MathF.Max(rx, rz) + 1.5f);
    }

    /// <summary>A covered stand facing the camera side; meant for behind the far straight.</summary>
    public void Grandstand(float x, float z, float length)
    {
        // Tested with radius 0, as if it were a thin post: the clearance needed is then 5.3, and
        // the small map's stand, 9.5 from the far straight, passes. Half its length plus the
        // margin would ask for over 17.
        if (!Free(new Vector2(x, z), 0, 6.5f)) return;
        var mb = new MeshBuilder();
        const int tiers = 4;
        const float step = 1.3f, rise = 0.9f;
        for (int t = 0; t < tiers; t++)
        {
            // Centres the four tiers on the origin, from -1.95 to 1.95. The lowest is at -z,
            // towards the camera, so the higher rows show behind it.
            float zc = (t + 0.5f) * step - tiers * step / 2;
            mb.Box(new Vector3(0, (t + 1) * rise / 2, zc), new Vector3(length, (t + 1) * rise, step),
                WorldPalette.Stand.Shade(1f - t * 0.04f));
            // The crowd: little coloured blocks along each tier.
            for (float px = -length / 2 + 0.8f; px < length / 2 - 0.5f; px += 0.9f)
            {
                // Leaves about 15 in 100 seats empty. An empty seat uses one random number and a
                // filled one three.
                if (Rand() < 0.15f) continue;
                var col = WorldPalette.Festive[(int)(Rand() * WorldPalette.Festive.Length) % WorldPalette.Festive.Length];
                mb.Box(new Vector3(px + Rand(-0.1f, 0.1f), (t + 1) * rise + 0.3f, zc),
                    new Vector3(0.5f, 0.6f, 0.45f), col);
            }
        }
        float roofY = tiers * rise + 2.2f;
        // Two end posts and a middle one, all near the back edge so that they stay behind the
        // crowd.
        foreach (float px in new[] { -length / 2 + 0.4f, length / 2 - 0.4f, 0f })
            mb.Box(new Vector3(px, roofY / 2, tiers * step / 2 - 0.3f), new Vector3(0.3f, roofY, 0.3f), WorldPalette.Stand.Shade(0.8f));
        mb.Frustum(new Vector3(0, roofY + 0.2f, 0), new Vector3(length + 1f, 0.4f, tiers * step + 1.6f), length + 0.4f, tiers * step + 1f, WorldPalette.Roof);
        for (int i = 0; i < 5; i++)
        {
            // Midpoints of five equal parts: a stand 30 long gets pennants at -12, -6, 0, 6 and
            // 12.
            float px = -length / 2 + length * (i + 0.5f) / 5;
            ShapeKit.Pennant(mb, new Vector3(px, roofY + 0.4f, 0), 1.8f, Vector3.UnitX, 1.2f, WorldPalette.Festive[i % WorldPalette.Festive.Length], Color32.White);
        }
        _props.Append(mb, Matrix4x4.CreateFromQuaternion(AreaFrame.Rotation) * Matrix4x4.CreateTranslation(AreaFrame.ToWorld(x, z)));
        // Claims a circle over the whole length, although the stand is only 5.2 deep, so the
        // ground before and behind it stays free of trees.
        Take(new Vector2(x, z), length / 2 + 1f);
    }

    public void Tent(float x, float z, float size, Color32 color)
    {
        // 0.75 of the size just covers the half diagonal of the square floor, about 0.71,
        // whichever way the tent is turned. The height is walls plus roof, 0.6 of the size each.
        if (!Free(new Vector2(x, z), size * 0.75f, size * 1.2f)) return;
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, size * 0.3f, 0), new Vector3(size, size * 0.6f, size), Color32.FromHex(0xFBFBF5));
        // The panel rests on the outside of the front wall, 0.02 thick, so the two faces do not
        // coincide.
        mb.Box(new Vector3(0, size * 0.3f, -size / 2 - 0.01f), new Vector3(size * 0.55f, size * 0.6f, 0.02f), color.Shade(0.85f));
        // Four sides make a pyramid, turned by 45 degrees to line up with the walls; its 0.78
        // radius overhangs their 0.71 corners.
        mb.Cone(new Vector3(0, size * 0.6f + size * 0.3f, 0), size * 0.78f, 0f, size * 0.6f, 4, color,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        ShapeKit.Pennant(mb, new Vector3(0, size * 1.2f - 0.05f, 0), 0.9f, Vector3.UnitX, 0.7f, WorldPalette.Festive[1], Color32.White);
        _props.Append(mb, Matrix4x4.CreateFromQuaternion(AreaFrame.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rand(-0.3f, 0.3f)))
            * Matrix4x4.CreateTranslation(AreaFrame.ToWorld(x, z)));
        Take(new Vector2(x, z), size * 0.8f);
    }

    public void Flag(float x, float z, int colour)
    {
        // The test uses the thin pole, while Take below claims a wider 0.8.
        if (!Free(new Vector2(x, z), 0.3f, 4.2f)) return;
        var mb = new MeshBuilder();
        // The index wraps round the palette, so colour may exceed its length but must not be
        // negative.
        ShapeKit.Pennant(mb, Vector3.Zero, 4f, new Vector3(1, 0, 0.3f), 1.8f, WorldPalette.Festive[colour % WorldPalette.Festive.Length], Color32.White);
        _props.Append(mb, Matrix4x4.CreateFromQuaternion(AreaFrame.Rotation) * Matrix4x4.CreateTranslation(AreaFrame.ToWorld(x, z)));
        Take(new Vector2(x, z), 0.8f);
    }

    /// <summary>A little pyramid of tyres, the kind stacked outside corners.</summary>
    public void Tyres(float x, float z)
    {
        if (!Free(new Vector2(x, z), 1.2f, 1.2f)) return;
        var mb = new MeshBuilder();
        // Painted tyres, red and white in turn, so the stacks read as track furniture from above.
        Vector2[] spots = { new(-0.6f, -0.35f), new(0.6f, -0.35f), new(0, 0.7f) };
        // k counts tyres across all three spots, and the loop test reads it as it grows. Traced
        // through, the stacks come out 3, 2 and 2 high, the first red and the other two white.
        int k = 0;
        foreach (var s in spots)
            for (int level = 0; level < 3 - (k % 2); level++)
                ShapeKit.Ring(mb, new Vector3(s.X, 0.22f + level * 0.44f, s.Y), 0.22f, 0.56f, 0.42f, 10,
                    ((level + k++) & 1) == 0 ? WorldPalette.KerbRed : WorldPalette.KerbWhite, WorldPalette.Tyre);
        _props.Append(mb, Matrix4x4.CreateFromQuaternion(AreaFrame.Rotation) * Matrix4x4.CreateTranslation(AreaFrame.ToWorld(x, z)));
        Take(new Vector2(x, z), 1.6f);
    }

    // ---- trees, bushes, rocks ----

    private void Forest()
    {
        // Scatter over the ground the authored camera can see, with a slow wave deciding thick and thin patches.
        var (min, max) = VisibleGround(_views[..1], 1f);
        // Grid of 3.4 with up to 1.4 of jitter each way, which breaks up the rows. Neighbours may
        // land close together; Free then turns the later one away.
        for (float x = min.X; x < max.X; x += 3.4f)
            for (float z = min.Y; z < max.Y; z += 3.4f)
            {
                var at = new Vector2(x + Rand(-1.4f, 1.4f), z + Rand(-1.4f, 1.4f));
                float patch = Patch(at);
                // Thins planting inside the placement area: where patch is 0.8, a spot passes 80
                // times in 100 outside but only 35 inside.
                float inside = MathF.Abs(at.X) < AreaFrame.Width / 2 && MathF.Abs(at.Y) < AreaFrame.Depth / 2 ? 0.45f : 0f;
                float roll = Rand();
                if (roll > patch - inside) continue;
                float kind = Rand();
                // The thresholds add up: 40% pines, 38% round trees, 15% bushes and 7% rocks,
                // before any are turned away for lack of space or view.
                if (kind < 0.4f) Pine(at, Rand(0.8f, 1.35f));
                else if (kind < 0.78f) RoundTree(at, Rand(0.8f, 1.3f));
                else if (kind < 0.93f) BushClump(at);
                else Rocks(at);
            }

        // Then, more thinly and in less detail, the rest of what a portrait window or the widest zoom
        // shows, so no view ends in bare ground.
        var (wideMin, wideMax) = VisibleGround(_views, WidestZoom);
        // The portrait view looks along +x, so the far side reaches furthest; trees thin out with distance there.
        wideMin = Vector2.Max(wideMin, new Vector2(-AreaFrame.Width / 2 - 110, -AreaFrame.Depth / 2 - 110));
        wideMax = Vector2.Min(wideMax, new Vector2(AreaFrame.Width / 2 + 260, AreaFrame.Depth / 2 + 110));
        // Beyond this x the grid widens from 7.5 to 11 and the jitter from 3 to 4.5, which keeps
        // the mesh smaller where props look small.
        float near = AreaFrame.Width / 2 + 110;
        for (float x = wideMin.X; x < wideMax.X; x += x < near ? 7.5f : 11f)
            for (float z = wideMin.Y; z < wideMax.Y; z += x < near ? 7.5f : 11f)
            {
                float jitter = x < near ? 3f : 4.5f;
                var at = new Vector2(x + Rand(-jitter, jitter), z + Rand(-jitter, jitter));
                // Skips ground the first pass has covered. Spots inside its rectangle but out of
                // the authored view were refused there, so they get their chance here.
                if (at.X > min.X && at.X < max.X && at.Y > min.Y && at.Y < max.Y && InView(at, 4f)) continue;
                if (Rand() > Patch(at) + 0.15f) continue;
                if (Rand() < 0.5f) Pine(at, Rand(1.1f, 1.6f), far: true);
                else RoundTree(at, Rand(1.1f, 1.5f), far: true);
            }
    }

    /// <summary>
    /// Density from position alone, between -0.25 and 1.25, so both passes agree on where the thick
    /// patches are. Values below 0 plant nothing and values above 1 always pass the roll. The main
    /// wave repeats about every 70 units in x and 57 in z.
    /// </summary>
    private static float Patch(Vector2 at) =>
        0.5f + 0.5f * MathF.Sin(at.X * 0.09f + 1.3f) * MathF.Cos(at.Y * 0.11f - 0.4f) + 0.25f * MathF.Sin(at.X * 0.23f + at.Y * 0.19f);

    /// <summary>
    /// Casts rays through four points just outside each view's corners and returns the area-frame
    /// rectangle round their ground hits. It also holds ground that no view shows, so callers still
    /// need InView.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) VisibleGround(ReadOnlySpan<View> views, float zoom)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var view in views)
            foreach (var (sx, sy) in new[] { (-1.15f, -1.2f), (1.15f, -1.2f), (-1.15f, 1.15f), (1.15f, 1.15f) })
            {
                float kx = view.TanX * zoom, ky = view.TanY * zoom;
                var dir = Vector3.Transform(Vector3.Normalize(new Vector3(sx * kx, sy * ky, 1)), view.Rotation);
                // A ray level with or above the horizon would never reach the ground, so it is
                // bent slightly down: from 60 up it then lands about 600 away.
                if (dir.Y > -0.1f) dir = Vector3.Normalize(dir with { Y = -0.1f });
                float t = -view.Position.Y / dir.Y;
                var hit = AreaFrame.FromWorld(view.Position + dir * t);
                min = Vector2.Min(min, hit); max = Vector2.Max(max, hit);
            }
        return (min, max);
    }

    /// <summary>Whether a prop at the point shows in the authored view, or (far props) in any view out to the widest zoom.</summary>
    private bool InView(Vector2 at, float height, bool far = false)
    {
        var w = AreaFrame.ToWorld(at);
        for (int i = 0; i < (far ? _views.Length : 1); i++)
        {
            float zoom = far ? WidestZoom : 1f;
            // Widening the view by the zoom is the same as shrinking the projected position by it.
            var a = _views[i].Project(w) / zoom;
            var b = _views[i].Project(w + new Vector3(0, height, 0)) / zoom;
            // The limits reach past the edges so that wide crowns and tall props with their foot
            // just below the screen still count. A prop whose top rises beyond 1.15 is left out.
            if (MathF.Abs(a.X) < 1.12f && a.Y > -1.3f && b.Y < 1.15f) return true;
        }
        return false;
    }

    private void Pine(Vector2 at, float s, bool far = false)
    {
        float h = 4.6f * s, r = 1.6f * s;
        // The cheap view test comes first. Refused trees still used up their size roll in Forest,
        // but not the colour roll below.
        if (!InView(at, h, far) || !Free(at, r, h)) return;
        int sides = far ? 5 : 7;
        var p = AreaFrame.ToWorld(at);
        var leaf = Color32.Lerp(WorldPalette.LeafPine, WorldPalette.LeafRound, Rand(0, 0.4f));
        if (far)
        {
            // Seen from afar a pine is one cone.
            _trees.Cone(p + new Vector3(0, h * 0.45f, 0), r, 0f, h * 0.9f, sides, leaf);
            Take(at, r);
            return;
        }
        _trees.Cylinder(p + new Vector3(0, 0.6f * s, 0), 0.26f * s, 1.2f * s, 5, WorldPalette.Trunk);
        // The lower cone spans 1.0 to 3.4 times s and the upper one 2.6 to 4.6, so they overlap
        // without a gap and end at h, the height Free tested.
        _trees.Cone(p + new Vector3(0, 2.2f * s, 0), r, 0.25f * s, 2.4f * s, sides, leaf);
        _trees.Cone(p + new Vector3(0, 3.6f * s, 0), 1.1f * s, 0f, 2.0f * s, sides, leaf.Shade(1.08f));
        Take(at, r);
    }

    private void RoundTree(Vector2 at, float s, bool far = false)
    {
        float h = 4.3f * s, r = 1.7f * s;
        if (!InView(at, h, far) || !Free(at, r, h)) return;
        var p = AreaFrame.ToWorld(at);
        var leaf = Color32.Lerp(WorldPalette.LeafRound, WorldPalette.LeafLight, Rand(0, 0.7f));
        if (!far) _trees.Cylinder(p + new Vector3(0, 0.9f * s, 0), 0.3f * s, 1.8f * s, 5, WorldPalette.Trunk);
        if (far)
        {
            // This ball reaches down to 0.2 times s above the ground, so a far tree does without a
            // trunk.
            _trees.Sphere(p + new Vector3(0, 1.9f * s, 0), 1.7f * s, 3, 5, leaf);
            Take(at, r);
            return;
        }
        _trees.Sphere(p + new Vector3(0, 2.75f * s, 0), 1.55f * s, 4, 7, leaf);
        // Half of the near trees get a second, smaller ball; it stays within the r and h already
        // tested.
        if (Rand() < 0.5f)
            _trees.Sphere(p + new Vector3(0.7f * s, 3.3f * s, -0.3f * s), 0.9f * s, 3, 6, leaf.Shade(1.1f));
        Take(at, r);
    }

    private void BushClump(Vector2 at)
    {
        if (!InView(at, 1.3f) || !Free(at, 1.6f, 1.3f)) return;
        var p = AreaFrame.ToWorld(at);
        // Two or three balls, as Rand stays below 1. Each centre sits at 0.55 of its radius, so
        // the underside sinks into the ground.
        int n = 2 + (int)(Rand() * 2);
        for (int i = 0; i < n; i++)
        {
            float r = Rand(0.6f, 0.95f);
            var o = new Vector3(Rand(-0.9f, 0.9f), r * 0.55f, Rand(-0.9f, 0.9f));
            _trees.Sphere(p + o, r, 3, 6, Color32.Lerp(WorldPalette.Bush, WorldPalette.LeafLight, Rand(0, 0.4f)));
        }
        // About a third get a small coloured dot. The fixed 6 needs at least six entries in
        // Festive.
        if (Rand() < 0.35f) _trees.Sphere(p + new Vector3(0.2f, 1.1f, 0.1f), 0.16f, 2, 4, WorldPalette.Festive[(int)(Rand() * 6) % 6]);
        Take(at, 1.6f);
    }

    private void Rocks(Vector2 at)
    {
        if (!InView(at, 1.2f) || !Free(at, 1.4f, 1.2f)) return;
        var p = AreaFrame.ToWorld(at);
        // One to three stones, which go into the props mesh rather than the trees mesh.
        int n = 1 + (int)(Rand() * 3);
        for (int i = 0; i < n; i++)
        {
            float s = Rand(0.5f, 1.1f);
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rand(0, MathF.PI)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rand(-0.2f, 0.2f));
            // The centre is at 0.4 times s but half the height is 0.45, so the base sits slightly
            // underground and the small tilt leaves less of a gap.
            _props.Frustum(p + new Vector3(Rand(-0.8f, 0.8f), s * 0.4f, Rand(-0.8f, 0.8f)), new Vector3(1.4f * s, 0.9f * s, 1.1f * s),
                0.8f * s, 0.6f * s, Color32.Lerp(WorldPalette.Rock, Color32.FromHex(0xC4C0B8), Rand()), q);
        }
        Take(at, 1.4f);
    }
}
