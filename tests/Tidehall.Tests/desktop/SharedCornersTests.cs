/*
 * Checks the merging of equal mesh vertices into shared corners, over car and track meshes and a
 * small handmade one. SharedCorners.Find fills two tables: remap takes a vertex to its corner,
 * firstOf takes a corner to a vertex that stands for it. ShareByPlace then rewrites both tables in
 * place for flat drawing, so it has to run after Find and take its count.
 */
using System.Numerics;
using Tidehall.Desktop.Render;
using Tidehall.Platform;
using Tidehall.Scene;

namespace Tidehall.Tests.Desktop;

public class SharedCornersTests
{
    public static TheoryData<string> Meshes => new() { "car 0", "car 61", "small track kerbs", "signed zeros" };

    /// <summary>
    /// The handmade mesh compares equal where only the sign of a zero differs: vertex 3 repeats
    /// vertex 0 and vertex 4 repeats vertex 1, while vertex 5 has the place of vertex 2 but another
    /// colour. Six vertices thus give four corners.
    /// </summary>
    private static Mesh MeshOf(string name) => name switch
    {
        "car 0" => CarModels.Get(0),
        "car 61" => CarModels.Get(61),
        "small track kerbs" => TrackMaps.Small.Scenery.First(m => m.Name.EndsWith("kerbs")),
        _ => new Mesh("zeros",
            [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(-0f, 0, 0), new(1, 0, 0), new(0, 1, -0f)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Color32.White, Color32.White, Color32.White, Color32.White, Color32.White, new(1, 2, 3)]),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_vertex_maps_to_the_one_corner_with_its_place_normal_and_colour(string name)
    {
        var mesh = MeshOf(name);
        int n = mesh.VertexCount;
        var remap = new int[n];
        var firstOf = new int[n];
        int corners = SharedCorners.Find(mesh.Positions, mesh.Normals, mesh.Colors, remap, firstOf);

        // The set counts the corners independently; its equality takes 0 and -0 as the same, so
        // Find must too.
        var distinct = new HashSet<(Vector3, Vector3, Color32)>();
        for (int i = 0; i < n; i++) distinct.Add((mesh.Positions[i], mesh.Normals[i], mesh.Colors[i]));
        Assert.Equal(distinct.Count, corners);
        for (int i = 0; i < n; i++)
        {
            int j = firstOf[remap[i]];
            Assert.True(j <= i, $"vertex {i} maps to a corner first seen later");
            Assert.Equal((mesh.Positions[i], mesh.Normals[i], mesh.Colors[i]), (mesh.Positions[j], mesh.Normals[j], mesh.Colors[j]));
        }
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Drawn_flat_each_triangle_keeps_its_last_corner_and_its_other_corners_only_their_places(string name)
    {
        var mesh = MeshOf(name);
        int n = mesh.VertexCount;
        var remap = new int[n];
        var firstOf = new int[n];
        int found = SharedCorners.Find(mesh.Positions, mesh.Normals, mesh.Colors, remap, firstOf);
        int corners = SharedCorners.ShareByPlace(mesh.Positions, remap, firstOf, found);

        Assert.InRange(corners, 1, found);
        // Marks the corners some vertex uses, since a count with unused numbers in it would pass
        // the range check alone.
        var named = new bool[corners];
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(remap[i], 0, corners - 1);
            named[remap[i]] = true;
            int j = firstOf[remap[i]];
            Assert.Equal(mesh.Positions[i], mesh.Positions[j]);
            // The third vertex of a triangle gives the whole face its normal and colour, so only
            // that one must keep them.
            if (i % 3 == 2) Assert.Equal((mesh.Normals[i], mesh.Colors[i]), (mesh.Normals[j], mesh.Colors[j]));
        }
        Assert.All(named, Assert.True);
        // A car's quads and fans share their first corners with their neighbours' last ones.
        if (name.StartsWith("car")) Assert.True(corners < found * 0.85, $"{corners} corners of {found}");
    }
}
