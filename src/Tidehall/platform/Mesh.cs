using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// A triangle list with one normal and one colour per vertex, flat-shaded by construction
/// (every triangle has its own three vertices). Immutable once built; shared by every clone.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color32[] colors)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length || positions.Length % 3 != 0)
            throw new ArgumentException("mesh arrays must be parallel triangle lists", nameof(positions));
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color32[] Colors { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int VertexCount => Positions.Length;
    public Vector3 Size => BoundsMax - BoundsMin;

    /// <summary>Slot for the renderer's uploaded copy; the game never reads it.</summary>
    public object? RendererHandle { get; set; }
}
