/*
 * Checks the shape of the two track maps as numbers, without running a game: spacing and length of
 * the loop, its place in the camera's view, distance between stretches of road, and the scenery's
 * size. Map turns a theory row's name into a layout whose PathPoints are read as a closed loop,
 * with the index wrapped by the point count. The private helpers at the end do flat geometry on X
 * and Z for the crossing test. Two further tests check the effect models and burst styles.
 */
using System.Numerics;
using Tidehall.Scene;

namespace Tidehall.Tests;

public class TrackMapTests
{
    public static TheoryData<string> Maps => new() { "small", "large" };

    /// <summary>
    /// A name other than "small" gives the large map, so a misspelt row would test that one without
    /// failing.
    /// </summary>
    private static TrackLayout Map(string name) => name == "small" ? TrackMaps.Small : TrackMaps.Large;

    [Theory]
    [MemberData(nameof(Maps))]
    public void PathIsAClosedLoopOnTheGroundWithEvenSpacing(string name)
    {
        var pts = Map(name).PathPoints;
        Assert.True(pts.Count >= 20, $"{pts.Count} points");
        for (int i = 0; i < pts.Count; i++)
        {
            Assert.Equal(0f, pts[i].Y);
            // The wrap-around step counts too: the last point must lead back to the first.
            float d = Vector3.Distance(pts[i], pts[(i + 1) % pts.Count]);
            // The range bounds the longest step to less than twice the shortest, and rules out
            // doubled points, which would leave a segment without a direction.
            Assert.InRange(d, 5f, 9f);
        }
    }

    [Theory]
    [InlineData("small", 6, 19)]
    [InlineData("large", 20, 35)]
    public void LoopIsLongEnoughForItsCarsToKeepTheirGap(string name, int fewest, int most)
    {
        var pts = Map(name).PathPoints;
        // The modulo adds the closing step from the last point to the first.
        float length = pts.Select((p, i) => Vector3.Distance(p, pts[(i + 1) % pts.Count])).Sum();
        // At least 7 units for each car at the highest count, at most 80 at the lowest: the small
        // loop must measure 133 to 480 units, the large one 245 to 1600.
        Assert.True(length >= most * 7f, $"{length} units for {most} cars");
        Assert.True(length <= fewest * 80f, $"{length} units would leave {fewest} cars lost");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void WholeRoadShowsInsideTheHudSafeScreen(string name)
    {
        var map = Map(name);
        var pts = map.PathPoints;
        // Distance from the centre line to the outer side of the kerb.
        float edge = TrackMaps.RoadWidth / 2 + TrackMaps.KerbWidth;
        for (int i = 0; i < pts.Count; i++)
        {
            var next = pts[(i + 1) % pts.Count];
            var dir = Vector3.Normalize(next - pts[i]);
            // The direction turned a quarter on the ground: (1, 0, 0) gives (0, 0, -1). It keeps
            // length 1 because the path is level, so multiplying by edge gives true units.
            var side = new Vector3(dir.Z, 0, -dir.X);
            foreach (var p in new[] { pts[i], pts[i] + side * edge, pts[i] - side * edge, (pts[i] + next) / 2 })
            {
                var ndc = ViewProjection.Project(p, map.CameraPosition, map.CameraRotation);
                // Depth is checked first, since a point behind the camera can still project to X
                // and Y values inside the ranges.
                Assert.True(ndc.Z > 0, $"point {i} behind the camera");
                Assert.InRange(ndc.X, -1f, 1f);
                // Narrower than the full -1 to 1: 0.4 stays free at the low end and 0.24 at the
                // high end for the HUD.
                Assert.InRange(ndc.Y, -0.6f, 0.76f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void CameraLooksDownFromTheFrontWithNewCarsEnteringOnTheLeft(string name)
    {
        var map = Map(name);
        var fwd = Vector3.Transform(Vector3.UnitZ, map.CameraRotation);
        // The sine of the downward angle is -Y of a unit vector: a Y of -0.766 means about 50
        // degrees.
        float down = MathF.Asin(-fwd.Y) * 180f / MathF.PI;
        Assert.InRange(down, 45f, 55f);
        Assert.True(Vector3.Dot(fwd, AreaFrame.AxisZ) > 0.5f, "camera should face across the area from its -z side");
        var left = ViewProjection.Project(new Vector3(10, 0, 0), map.CameraPosition, map.CameraRotation);
        var right = ViewProjection.Project(new Vector3(150, 0, 20), map.CameraPosition, map.CameraRotation);
        Assert.True(left.X < right.X);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void RoadNeverCrossesOrCrowdsItself(string name)
    {
        var pts = Map(name).PathPoints.Select(p => new Vector2(p.X, p.Z)).ToArray();
        int n = pts.Length;
        // Stretches of road far apart along the loop must keep a full road width plus both kerbs of grass apart.
        float clearance = TrackMaps.RoadWidth + 2 * TrackMaps.KerbWidth + 1f;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                // Steps between the segments the shorter way round: with 40 points, segments 0 and
                // 39 are 1 apart, not 39.
                int gap = Math.Min(j - i, n - (j - i));
                // Neighbours share an end point, so they are not compared.
                if (gap < 2) continue;
                Assert.False(SegmentsCross(pts[i], pts[(i + 1) % n], pts[j], pts[(j + 1) % n]), $"segments {i} and {j} cross");
                // Segments 2 to 4 steps apart lie near each other simply by following the road, so
                // they are tested for crossing but not for distance.
                if (gap < 5) continue;
                // Measured between centre lines: half a road and one kerb belong to each side,
                // which leaves at least 1 unit between the kerbs.
                float d = SegmentGap(pts[i], pts[(i + 1) % n], pts[j], pts[(j + 1) % n]);
                Assert.True(d >= clearance, $"segments {i} and {j} only {d:0.0} apart");
            }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void SceneryIsAFewMeshesWithinTheVertexBudget(string name)
    {
        var scenery = Map(name).Scenery;
        Assert.InRange(scenery.Count, 3, 12);
        // Drawn once into the scenery picture, not every frame; the budget keeps its first draw short.
        Assert.True(scenery.Sum(m => m.VertexCount) < 180_000, $"{scenery.Sum(m => m.VertexCount)} vertices");
        // The ground is taken to be the widest mesh, not looked up by name.
        var ground = scenery.Max(m => m.Size.X);
        Assert.True(ground > 600f, "the ground should reach far past the view");
    }

    [Fact]
    public void MarkersFitAUnitBoxAndTheGiftStandsOnTheGround()
    {
        foreach (var m in new[] { EffectModels.SelectionMarker, EffectModels.RingMarker })
        {
            Assert.True(m.VertexCount > 0);
            // Both corners within 0.5 of the origin on all axes means that a marker scaled by 4 is
            // at most 4 units across.
            Assert.All(new[] { m.BoundsMin, m.BoundsMax }, b => Assert.True(MathF.Abs(b.X) <= 0.5f && MathF.Abs(b.Y) <= 0.5f && MathF.Abs(b.Z) <= 0.5f, $"{m.Name} {b}"));
        }
        var box = EffectModels.NewCarBox;
        Assert.Equal(0f, box.BoundsMin.Y, 3);
        Assert.InRange(box.Size.X, 2.2f, 2.8f);
    }

    [Fact]
    public void JumpBurstsAreDistinct()
    {
        var styles = new[] { EffectModels.Jump0, EffectModels.Jump1, EffectModels.Jump2, EffectModels.Appear };
        Assert.Equal(styles.Length, styles.Distinct().Count());
        Assert.All(styles, s => Assert.True(s.Count > 0 && s.Lifetime > 0 && s.Duration > 0 && s.Spread is >= 0 and <= 1));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Each segment's ends must lie on opposite sides of the other's line, which makes both
    /// products negative. The diagonals (0,0)-(2,2) and (0,2)-(2,0) give -16 twice. Touching ends
    /// or segments on one line give a zero and do not count as crossing.
    /// </summary>
    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        return d1 * d2 < 0 && d3 * d4 < 0;
    }

    /// <summary>
    /// When two segments do not cross, the shortest distance between them starts at one of the four
    /// ends, so four point checks are enough.
    /// </summary>
    private static float SegmentGap(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (SegmentsCross(a, b, c, d)) return 0;
        return new[] { PointGap(a, c, d), PointGap(b, c, d), PointGap(c, a, b), PointGap(d, a, b) }.Min();
    }

    private static float PointGap(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the nearest point on the segment: for (5,3) against (0,0)-(4,0), 20/16 =
        // 1.25 becomes 1, and the distance is taken to (4,0). The ends must differ, or this
        // divides by zero; the path's spacing ensures that.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
