/*
 * Checks how a model's triangles are sorted into sets by viewing direction, so that only those an
 * eye could see need drawing. SetFor picks a set number from the eye's offset and the model's
 * radius, or -1 for the whole model; Build writes each set's indices into one shared array and
 * notes its start and count. The tests read those ranges back as triangle numbers and compare them
 * with box faces, rendered pictures and plain geometry on real car models. Random eyes come from
 * fixed seeds, so a failure repeats.
 */
using System.Numerics;
using Tidehall.Desktop.Render;
using Tidehall.Platform;
using Tidehall.Scene;

namespace Tidehall.Tests.Desktop;

/// <summary>The facing sets: which of a model's faces are drawn for an eye in each range of directions.</summary>
public class FacingSetsTests
{
    /// <summary>
    /// Unit vector towards the eye. Heading 0 looks from +Z and turns towards +X at 90; height 90
    /// is straight up +Y.
    /// </summary>
    private static Vector3 Direction(float headingDegrees, float heightDegrees)
    {
        float a = headingDegrees * MathF.PI / 180f, e = heightDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
    }

    /// <summary>
    /// Faces seen edge-on, or nearly so, are named in neither list. At heading 0 those are left and
    /// right, which a range reaching to both sides may keep.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, new[] { "top", "front" }, new[] { "bottom", "back" })]
    [InlineData(135f, 40f, new[] { "top", "back", "right" }, new[] { "bottom", "front", "left" })]
    [InlineData(-100f, 60f, new[] { "top", "left" }, new[] { "bottom", "right" })]
    [InlineData(180f, 20f, new[] { "top", "back" }, new[] { "bottom", "front" })]
    public void A_box_seen_from_a_range_keeps_the_faces_turned_towards_it(float heading, float height, string[] kept, string[] left)
    {
        var faces = new Dictionary<string, Vector3>
        {
            ["top"] = Vector3.UnitY, ["bottom"] = -Vector3.UnitY, ["front"] = Vector3.UnitZ,
            ["back"] = -Vector3.UnitZ, ["right"] = Vector3.UnitX, ["left"] = -Vector3.UnitX,
        };
        // A distance of 100 against a radius of 1 keeps the margin out of it, so direction alone
        // decides the set.
        int set = FacingSets.SetFor(Direction(heading, height) * 100f, 1f);
        Assert.InRange(set, 0, FacingSets.Count - 1);
        foreach (var k in kept) Assert.True(FacingSets.MayFace(faces[k], set), k);
        foreach (var l in left) Assert.False(FacingSets.MayFace(faces[l], set), l);
    }

    [Theory]
    [InlineData(0f, 89f)]   // straight down on the model
    [InlineData(30f, 2f)]   // level with it
    [InlineData(30f, -40f)] // from below
    public void An_eye_in_no_range_draws_the_whole_model(float heading, float height)
        => Assert.Equal(-1, FacingSets.SetFor(Direction(heading, height) * 100f, 1f));

    [Fact]
    public void An_eye_too_close_for_the_margin_draws_the_whole_model()
    {
        var eye = Direction(20f, 40f);
        // The same direction does have a range from far off, so the -1 below can come only from
        // the distance.
        Assert.True(FacingSets.SetFor(eye * 100f, 1f) >= 0);
        // For radius 1 the nearest usable distance is 1 / Margin; this eye stands at nine tenths
        // of it.
        Assert.Equal(-1, FacingSets.SetFor(eye * (0.9f / FacingSets.Margin), 1f));
    }

    /// <summary>
    /// A low-detail car's ranges leave out the faces its own other faces hide from there as well (see
    /// <see cref="Mesh.SeenIn"/>): drawn from an eye in a range, as large as that model is ever drawn, a
    /// range's triangles show what all of them show but for a pixel here and there, with fewer triangles.
    /// </summary>
    [Fact]
    public void A_low_detail_cars_range_draws_what_the_whole_car_shows_from_there()
    {
        var random = new Random(7);
        foreach (int level in new[] { 0, 15, 33, 60, 88 })
        {
            var mesh = CarModels.GetLowDetail(level);
            // Without this data both builds below would be alike and the comparison would prove
            // nothing.
            Assert.NotNull(mesh.SeenIn);
            // Each vertex belongs to one triangle, so index i is vertex i and dividing an index by
            // 3 gives its triangle. The cast would wrap for a mesh of more than 65,536 vertices.
            var indices = Enumerable.Range(0, mesh.VertexCount).Select(i => (ushort)i).ToArray();
            var sets = new (int Start, int Count)[FacingSets.Count];
            // Each set can hold at most the whole mesh, so this leaves room for every set in full
            // and one more copy.
            var into = new ushort[mesh.VertexCount * (1 + sets.Length)];
            FacingSets.Build(mesh.Positions, indices, into, 0, sets, mesh.SeenIn);
            var facing = new (int Start, int Count)[FacingSets.Count];
            // The baseline: sets chosen by facing alone. Only its counts are used, so the index
            // array is thrown away.
            FacingSets.Build(mesh.Positions, indices, new ushort[into.Length], 0, facing);
            var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2;
            // Scales the bounding diagonal to the pixel limit for low detail, the largest this
            // model is drawn and so where a missing face would show most.
            float unitsPerPixel = mesh.Size.Length() / MeshDetail.LowDetailBelowPixels;
            int shown = 0, differ = 0, drawnTriangles = 0, facingTriangles = 0;
            for (int eyes = 0; eyes < 40; eyes++)
            {
                // Heights stay between 15 and 70 degrees, where every heading is expected to have
                // a range; the assert below holds that.
                var dir = Direction(random.NextSingle() * 360f - 180f, 15f + random.NextSingle() * 55f);
                int set = FacingSets.SetFor(dir * 1000f, 1f);
                Assert.InRange(set, 0, FacingSets.Count - 1);
                var drawn = new HashSet<int>();
                for (int i = sets[set].Start; i < sets[set].Start + sets[set].Count; i += 3) drawn.Add(into[i] / 3);
                drawnTriangles += drawn.Count;
                facingTriangles += facing[set].Count / 3;
                var positions = mesh.Positions.Select(p => p - centre).ToArray();
                var (min, max) = FaceVisibility.Extent(positions, dir);
                // Both pictures share this size and the same corner, so equal positions in the two
                // arrays are the same pixel.
                int w = (int)MathF.Ceiling((max.X - min.X) / unitsPerPixel) + 1, h = (int)MathF.Ceiling((max.Y - min.Y) / unitsPerPixel) + 1;
                var all = FaceVisibility.Picture(positions, unitsPerPixel, dir, min, w, h);
                var part = FaceVisibility.Picture(positions, unitsPerPixel, dir, min, w, h, drawn.Contains);
                for (int i = 0; i < all.Length; i++)
                {
                    // Negative means nothing was drawn there. Pixels empty in both are skipped so
                    // that background does not water down the share that differs.
                    if (all[i] < 0 && part[i] < 0) continue;
                    shown++;
                    if (all[i] != part[i]) differ++;
                }
            }
            // At most a quarter of one percent: of 40,000 shown pixels, 100 may differ.
            Assert.True(differ <= 0.0025f * shown, $"level {level}: {differ} of {shown} pixels differ");
            // Summed over all 40 eyes, the hidden faces must save more than 15 percent beyond what
            // facing alone leaves out.
            Assert.True(drawnTriangles < 0.85f * facingTriangles, $"level {level}: {drawnTriangles} triangles drawn of {facingTriangles} facing");
        }
    }

    /// <summary>
    /// Every triangle of real car models that faces an eye (seen from anywhere it picks a range, near
    /// or far) is in that eye's set, so what is drawn is what culling the turned-away faces would draw.
    /// </summary>
    [Fact]
    public void No_triangle_that_faces_the_eye_is_left_out()
    {
        var random = new Random(25);
        foreach (var mesh in new[] { CarModels.GetLowDetail(0), CarModels.GetLowDetail(15), CarModels.Get(20), CarModels.GetLowDetail(33) })
        {
            var indices = Enumerable.Range(0, mesh.VertexCount).Select(i => (ushort)i).ToArray();
            var sets = new (int Start, int Count)[FacingSets.Count];
            var into = new ushort[mesh.VertexCount * (1 + sets.Length)];
            // Built without SeenIn, so a triangle may be missing only for being turned away, never
            // for being hidden.
            FacingSets.Build(mesh.Positions, indices, into, 0, sets);
            var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2;
            float radius = mesh.Positions.Max(p => Vector3.Distance(p, centre));
            int checkedEyes = 0;
            while (checkedEyes < 400)
            {
                var dir = Direction(random.NextSingle() * 360f - 180f, random.NextSingle() * 90f);
                // One to five times the nearest distance that still gets a range, so the tightest
                // case is covered too.
                float distance = radius / FacingSets.Margin * (1f + 4f * random.NextSingle());
                int set = FacingSets.SetFor(dir * distance, radius);
                // Steep or level eyes may have no range; they are drawn again and not counted, so
                // 400 real checks are made.
                if (set < 0) continue;
                checkedEyes++;
                var eye = centre + dir * distance;
                var drawn = new HashSet<int>();
                for (int i = sets[set].Start; i < sets[set].Start + sets[set].Count; i += 3) drawn.Add(into[i] / 3);
                for (int t = 0; t < mesh.VertexCount / 3; t++)
                {
                    var a = mesh.Positions[3 * t];
                    var n = Vector3.Cross(mesh.Positions[3 * t + 1] - a, mesh.Positions[3 * t + 2] - a);
                    // A positive product puts the eye in front of the triangle's plane. The
                    // tolerance grows with the normal's length, so it is the same distance for
                    // large and small triangles, and edge-on ones are not demanded.
                    if (Vector3.Dot(n, eye - a) > 1e-6f * n.Length()) Assert.Contains(t, drawn);
                }
                // A set holding everything would pass the check above, so each one must also be
                // smaller than the mesh.
                Assert.True(drawn.Count < mesh.VertexCount / 3, "a set leaves out the faces turned away");
            }
        }
    }
}
