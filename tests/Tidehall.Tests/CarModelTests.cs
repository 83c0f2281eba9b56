/*
 * Checks the meshes, collider boxes, body colours and family names that CarModels gives for car
 * levels. Levels feeds one row per level to the theories that judge a model by itself, while the
 * other tests set levels against each other. LightPositions finds the lamps of a mesh by vertex
 * colour, and Outline turns a mesh into two silhouettes so that shapes can be compared without
 * colour. No game is launched: the tests call CarModels directly and expect repeated calls for a
 * level to return the same mesh instance.
 */
using System.Numerics;
using Tidehall.Platform;
using Tidehall.Scene;

namespace Tidehall.Tests;

public class CarModelTests
{
    /// <summary>
    /// The rows come from LevelCount, so a level added to CarModels is picked up by these theories
    /// without an edit here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CarModels.LevelCount; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Mesh_is_a_low_poly_car_standing_on_the_ground_at_the_origin(int level)
    {
        var mesh = CarModels.Get(level);
        Assert.True(mesh.VertexCount > 0);
        // Outline reads vertices in threes, so 36 vertices are 12 triangles, enough for a closed
        // box, and 1500 are 500 triangles.
        Assert.InRange(mesh.VertexCount, 36, 1500);
        // The third argument rounds to three decimals before comparing. A lowest Y of 0 puts the
        // car on the ground, and the two midpoints of 0 centre it in X and Z.
        Assert.Equal(0f, mesh.BoundsMin.Y, 3);
        Assert.Equal(0f, (mesh.BoundsMin.X + mesh.BoundsMax.X) / 2, 3);
        Assert.Equal(0f, (mesh.BoundsMin.Z + mesh.BoundsMax.Z) / 2, 3);
        // Same compares references, so a second call has to return the stored mesh, not an equal
        // copy.
        Assert.Same(mesh, CarModels.Get(level));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Collider_covers_the_mesh_and_fits_the_road(int level)
    {
        var mesh = CarModels.Get(level);
        var size = CarModels.ColliderSize(level);
        var center = CarModels.ColliderCenter(level);
        var min = center - size / 2;
        var max = center + size / 2;
        // Centre plus or minus half the size can round slightly inside the mesh bounds; the
        // tolerance keeps that from failing the test.
        const float eps = 1e-4f;
        Assert.True(mesh.BoundsMin.X >= min.X - eps && mesh.BoundsMin.Y >= min.Y - eps && mesh.BoundsMin.Z >= min.Z - eps);
        Assert.True(mesh.BoundsMax.X <= max.X + eps && mesh.BoundsMax.Y <= max.Y + eps && mesh.BoundsMax.Z <= max.Z + eps);
        // The cover check alone would accept a box of any greater size; these ranges bound it in
        // length, width and height.
        Assert.InRange(size.Z, 3.4f, 7.0f);
        Assert.InRange(size.X, 1.8f, 3.0f);
        Assert.InRange(size.Y, 0.8f, 3.2f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Head_lights_face_forward_and_tail_lights_backward(int level)
    {
        var mesh = CarModels.Get(level);
        var head = LightPositions(mesh, CarPalette.HeadLight);
        var tail = LightPositions(mesh, CarPalette.TailLight);
        Assert.NotEmpty(head);
        Assert.NotEmpty(tail);
        // The mesh is centred on z 0, so half its length is the distance to either end. For a car
        // 4 long, head lights must average beyond z 0.8 and tail lights below -0.8, which makes +Z
        // the front.
        float half = mesh.Size.Z / 2;
        Assert.True(head.Average(p => p.Z) > half * 0.4f, $"head lights sit at z {head.Average(p => p.Z):F2}");
        Assert.True(tail.Average(p => p.Z) < -half * 0.4f, $"tail lights sit at z {tail.Average(p => p.Z):F2}");
    }

    [Theory]
    [InlineData(20, 11, 19)]
    [InlineData(47, 50, 57)]
    [InlineData(77, 70, 76)]
    [InlineData(14, 11, 13)]
    public void Big_models_are_larger_than_the_cars_around_them(int big, int from, int to)
    {
        // Range takes a start and a count, so the + 1 includes the last level: 11 to 19 gives 9
        // levels. The big model must be over 5 percent wider than their average.
        float others = Enumerable.Range(from, to - from + 1).Average(l => CarModels.ColliderSize(l).X);
        Assert.True(CarModels.ColliderSize(big).X > others * 1.05f);
    }

    [Fact]
    public void Neighbouring_levels_differ_in_colour_and_shape()
    {
        for (int level = 1; level < CarModels.LevelCount; level++)
        {
            var a = CarModels.BodyColor(level - 1);
            var b = CarModels.BodyColor(level);
            // Sums the differences of the three channels: (200, 40, 40) against (40, 40, 200)
            // gives 320 and passes, while 30 in each channel gives exactly 90 and fails.
            int distance = Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
            Assert.True(distance > 90, $"levels {level - 1} and {level} have too similar colours ({distance})");
            Mesh ma = CarModels.Get(level - 1), mb = CarModels.Get(level);
            // Neighbours may share a vertex count or a size, but not both.
            Assert.False(ma.VertexCount == mb.VertexCount && ma.Size == mb.Size, $"levels {level - 1} and {level} share a mesh");
        }
    }

    /// <summary>
    /// What a car shows of itself in outline when drawn 40 pixels long: its shadow seen from the side
    /// (length by height) and from above (length by width), one cell a pixel, each car at its own scale.
    /// </summary>
    private static bool[] Outline(Mesh mesh)
    {
        const int cols = 40, rows = 24;
        // Cells are square and scaled to the car's length. A car 4 long has cells of 0.1, so the
        // 24 rows reach 2.4 in height or width and anything beyond is cut off.
        float cell = mesh.Size.Z / cols;
        // Both views lie in one array, the side view first; the view from above starts at index 24
        // * 40 = 960.
        var grid = new bool[2 * cols * rows];
        var min = mesh.BoundsMin;
        for (int view = 0; view < 2; view++)
        {
            Vector2 At(Vector3 p) => new((p.Z - min.Z) / cell, view == 0 ? (p.Y - min.Y) / cell : (p.X - min.X) / cell);
            // Three successive positions form a triangle; the t + 2 test keeps the loop from
            // reading past the end.
            for (int t = 0; t + 2 < mesh.VertexCount; t += 3)
            {
                Vector2 a = At(mesh.Positions[t]), b = At(mesh.Positions[t + 1]), c = At(mesh.Positions[t + 2]);
                float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
                float area = Cross(a, b, c);
                // A triangle seen edge-on covers nothing in this view, and its near-zero area
                // would spoil the divisions below.
                if (MathF.Abs(area) < 1e-6f) continue;
                // The triangle's bounding box limits the cells to test. The clamp is needed at the
                // far end of the car, where the coordinate reaches 40 but the last column is 39.
                int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(cols - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
                int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(rows - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var q = new Vector2(x + 0.5f, y + 0.5f);
                        // Weights of the cell's centre against the three corners. Dividing by the
                        // signed area makes them non-negative inside the triangle for either
                        // winding, so faces turned away fill the silhouette too.
                        float w0 = Cross(b, c, q) / area, w1 = Cross(c, a, q) / area, w2 = Cross(a, b, q) / area;
                        if (w0 >= 0 && w1 >= 0 && w2 >= 0) grid[(view * rows + y) * cols + x] = true;
                    }
            }
        }
        return grid;
    }

    [Fact]
    public void Each_of_the_first_cars_has_an_outline_of_its_own_at_40_pixels_long()
    {
        const int first = 12;
        var outlines = Enumerable.Range(0, first).Select(l => Outline(CarModels.Get(l))).ToArray();
        for (int i = 0; i < first; i++)
            for (int j = i + 1; j < first; j++)
            {
                // Covered counts cells filled in either outline, differ those filled in just one.
                // The limit is an integer division: with 605 covered it is 60, so 61 must differ.
                int differ = 0, covered = 0;
                for (int k = 0; k < outlines[i].Length; k++)
                {
                    if (outlines[i][k] != outlines[j][k]) differ++;
                    if (outlines[i][k] || outlines[j][k]) covered++;
                }
                // Beside a colour of its own, at least a tenth of the two outlines' pixels are one car's only.
                Assert.True(differ > covered / 10, $"levels {i} and {j} share an outline ({differ} of {covered} pixels differ)");
            }
    }

    [Fact]
    public void Families_grow_with_the_level()
    {
        // Serves as the set of permitted names; growth is checked below through the collider
        // lengths of levels 0, 11 and 70.
        string[] order = { "compact", "sedan", "sports", "van", "truck", "racer", "limousine", "special" };
        Assert.Equal("compact", CarModels.FamilyName(0));
        Assert.Equal("special", CarModels.FamilyName(88));
        Assert.All(Enumerable.Range(0, CarModels.LevelCount), l => Assert.Contains(CarModels.FamilyName(l), order));
        Assert.True(CarModels.ColliderSize(0).Z < CarModels.ColliderSize(11).Z);
        Assert.True(CarModels.ColliderSize(11).Z < CarModels.ColliderSize(70).Z);
    }

    [Fact]
    public void Building_from_many_threads_yields_one_mesh_per_level()
    {
        var meshes = new Mesh[16];
        // Even slots ask for level 60 and odd ones for 61, so calls for the same level and for
        // different levels can overlap. The even slots are then compared with slot 0.
        Parallel.For(0, meshes.Length, i => meshes[i] = CarModels.Get(60 + i % 2));
        Assert.All(meshes.Where((_, i) => i % 2 == 0), m => Assert.Same(meshes[0], m));
    }

    /// <summary>
    /// These are the values just outside the valid range 0 to 88; adding a level means moving the
    /// upper one.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(89)]
    public void Unknown_levels_are_rejected(int level)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CarModels.Get(level));
        Assert.Throws<ArgumentOutOfRangeException>(() => CarModels.BodyColor(level));
    }

    private static List<Vector3> LightPositions(Mesh mesh, Color32 color)
    {
        var list = new List<Vector3>();
        // Matches the exact colour and keeps repeated positions, so a corner shared by several
        // lamp triangles weighs more in the averages taken by the caller.
        for (int i = 0; i < mesh.VertexCount; i++)
            if (mesh.Colors[i] == color) list.Add(mesh.Positions[i]);
        return list;
    }
}
