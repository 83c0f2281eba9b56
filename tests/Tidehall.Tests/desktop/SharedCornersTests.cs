/*
 * Checks that SharedCorners.Find merges vertices exactly when position, normal and colour all
 * agree. Find fills remap, from vertex to corner, and firstOf, from corner to a vertex that has
 * its values; the test follows both and compares the count with a set of distinct triples.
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
    /// In the hand-made mesh, vertices 0 and 3 differ only in the sign of a zero, which compares
    /// equal, while 2 and 5 differ in colour, so six vertices give four corners.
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
        // Without any sharing there are as many corners as vertices, hence length n.
        var firstOf = new int[n];
        int corners = SharedCorners.Find(mesh.Positions, mesh.Normals, mesh.Colors, remap, firstOf);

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
}
