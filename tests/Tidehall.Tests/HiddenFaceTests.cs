using System.Numerics;
using Tidehall.Platform;
using Tidehall.Scene;

namespace Tidehall.Tests;

public class HiddenFaceTests
{
    private static readonly Color32 Red = new(200, 30, 30), Blue = new(30, 30, 200), Green = new(30, 200, 30);

    private static List<Color32> ColorsOf(MeshBuilder b)
    {
        var mesh = b.Build("test");
        var colors = new List<Color32>();
        for (int i = 0; i < mesh.VertexCount; i += 3) colors.Add(mesh.Colors[i]);
        return colors;
    }

    /// <summary>The triangles of a box of colour <paramref name="c"/> (its top, its sides, its floor).</summary>
    private static int CountOf(List<Color32> colors, Color32 c)
        => colors.Count(x => x == c || x == c.Shade(0.92f) || x == c.Shade(0.6f));

    [Fact]
    public void Faces_inside_another_piece_go_and_faces_that_show_stay()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(2, 2, 2), Red);
        // Wholly inside the red box: all twelve of its triangles go.
        b.Box(new Vector3(0.2f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), Blue);
        // Half out through the red box's +x face: only its -x face (inside) goes.
        b.Box(new Vector3(1, 0, 0), new Vector3(0.4f, 0.4f, 0.4f), Green);
        var kept = ColorsOf(b.WithoutHiddenFaces());
        Assert.Equal(12, CountOf(kept, Red));
        Assert.Equal(0, CountOf(kept, Blue));
        Assert.Equal(10, CountOf(kept, Green));
    }

    [Fact]
    public void A_face_flat_on_a_piece_goes_when_it_faces_into_it_and_stays_when_it_faces_out()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), Red);
        // A smaller box standing on the red one: its floor lies on the red top, facing into it.
        b.Box(new Vector3(0, 1.25f, 0), new Vector3(1, 0.5f, 1), Blue);
        // Loose quads on the red top: a badge facing up (out) and one facing down (in).
        b.Quad(new(0.6f, 1, 0.6f), new(0.6f, 1, 0.9f), new(0.9f, 1, 0.9f), new(0.9f, 1, 0.6f), Green);
        b.Quad(new(-0.6f, 1, -0.6f), new(-0.9f, 1, -0.6f), new(-0.9f, 1, -0.9f), new(-0.6f, 1, -0.9f), Color32.White);
        var before = b.Build("before");
        Assert.Equal(Vector3.UnitY, before.Normals[before.VertexCount - 12]);
        Assert.Equal(-Vector3.UnitY, before.Normals[before.VertexCount - 6]);

        var colors = ColorsOf(b.WithoutHiddenFaces());
        Assert.Equal(12, CountOf(colors, Red));
        Assert.Equal(10, CountOf(colors, Blue));
        Assert.DoesNotContain(Blue.Shade(0.6f), colors);
        Assert.Equal(2, colors.Count(c => c == Green));
        Assert.DoesNotContain(Color32.White, colors);
    }

    [Fact]
    public void Given_a_smallest_area_the_faces_that_show_less_go_too()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(2, 2, 2), Red);
        // A lamp set into the +z face, standing 0.01 proud: its sides show a sliver 0.01 x 0.4.
        b.Box(new Vector3(0, 0, 0.96f), new Vector3(0.4f, 0.4f, 0.1f), Green);
        // A tiny box out in the open: every face shows all of its 0.05 x 0.05.
        b.Box(new Vector3(0, 1.5f, 0), new Vector3(0.05f, 0.05f, 0.05f), Blue);

        var all = ColorsOf(b.WithoutHiddenFaces());
        Assert.Equal(10, CountOf(all, Green));
        Assert.Equal(12, CountOf(all, Blue));
        // Slivers of 0.004 a side: under the bound; the lamp's face (0.16) and the red box stay.
        var kept = ColorsOf(b.WithoutHiddenFaces(smallestSeenArea: 0.005f));
        Assert.Equal(12, CountOf(kept, Red));
        Assert.Equal(2, CountOf(kept, Green));
        Assert.Equal(2, kept.Count(c => c == Green.Shade(0.92f))); // the front, a side of the box
        Assert.Equal(0, CountOf(kept, Blue));
    }

    [Fact]
    public void Pieces_that_only_overlap_keep_every_face()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(2, 2, 2), Red);
        b.Box(new Vector3(1.2f, 1.2f, 0), new Vector3(2, 2, 0.5f), Blue);
        // Its faces nearest the box reach from inside it to outside.
        b.Cylinder(new Vector3(0, 0, 1.5f), 0.6f, 1.4f, 8, Green);
        var before = b.Build("before");
        var after = b.WithoutHiddenFaces().Build("after");
        Assert.Equal(before.Positions, after.Positions);
    }

    /// <summary>
    /// Every car, seen along rays from all round it (and from below), hits the same surface with and
    /// without its hidden faces: same distance, same colour, faces turned away from the eye culled as
    /// in the game.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarModelTests.Levels), MemberType = typeof(CarModelTests))]
    public void Every_car_looks_the_same_without_its_hidden_faces(int level)
    {
        var design = CarDesign.For(level);
        var full = CarMeshFactory.Build(design, keepHiddenFaces: true);
        var lean = CarModels.Get(level);

        var centre = (full.BoundsMin + full.BoundsMax) / 2;
        float radius = (full.BoundsMax - full.BoundsMin).Length() / 2;
        var rng = new Random(level);
        var views = new List<Vector3> { -Vector3.UnitY, Vector3.Normalize(new Vector3(0.3f, 1, 0.2f)) };
        foreach (float elevation in new[] { 0.35f, 1.1f })
            for (int k = 0; k < 5; k++)
            {
                float az = 0.3f + k * MathF.Tau / 5;
                views.Add(-new Vector3(MathF.Cos(elevation) * MathF.Cos(az), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(az)));
            }
        int rays = 0, hits = 0;
        var wrong = new List<string>();
        foreach (var dir in views)
        {
            var u = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var v = Vector3.Cross(u, dir);
            const int grid = 20;
            for (int i = 0; i < grid; i++)
                for (int j = 0; j < grid; j++)
                {
                    float s = (i + (float)rng.NextDouble()) / grid * 2 - 1, t = (j + (float)rng.NextDouble()) / grid * 2 - 1;
                    var origin = centre - dir * (2 * radius) + (s * u + t * v) * radius;
                    var a = FirstHit(full, origin, dir);
                    var b = FirstHit(lean, origin, dir);
                    rays++;
                    if (a.Hit) hits++;
                    if (a.Hit != b.Hit || (a.Hit && (MathF.Abs(a.Distance - b.Distance) > 2e-3f || a.Color != b.Color)))
                        wrong.Add($"ray {origin} -> {dir}: {a} against {b}");
                }
        }
        Assert.True(hits > rays / 10, $"only {hits} of {rays} rays met the car");
        Assert.True(wrong.Count == 0, $"{wrong.Count} of {rays} rays differ, first: {wrong.FirstOrDefault()}");
    }

    private readonly record struct RayHit(bool Hit, float Distance, Color32 Color);

    /// <summary>The nearest face turned towards the ray's origin that the ray meets (Möller-Trumbore).</summary>
    private static RayHit FirstHit(Mesh mesh, Vector3 origin, Vector3 dir)
    {
        var best = new RayHit(false, float.MaxValue, default);
        var p = mesh.Positions;
        for (int i = 0; i < p.Length; i += 3)
        {
            var e1 = p[i + 1] - p[i];
            var e2 = p[i + 2] - p[i];
            if (Vector3.Dot(Vector3.Cross(e1, e2), dir) >= 0) continue;
            var h = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, h);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1 / det;
            var sv = origin - p[i];
            float bu = Vector3.Dot(sv, h) * inv;
            if (bu < 0 || bu > 1) continue;
            var q = Vector3.Cross(sv, e1);
            float bv = Vector3.Dot(dir, q) * inv;
            if (bv < 0 || bu + bv > 1) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t > 0 && t < best.Distance) best = new RayHit(true, t, mesh.Colors[i]);
        }
        return best;
    }
}
