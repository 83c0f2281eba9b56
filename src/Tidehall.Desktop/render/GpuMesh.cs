using System.Numerics;

namespace Tidehall.Desktop.Render;

/// <summary>The uploaded copy of a game mesh, kept in <c>Mesh.RendererHandle</c>.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(Raylib_cs.Mesh mesh, bool indexed, int corners)
    {
        Mesh = mesh;
        Indexed = indexed;
        Corners = corners;
    }

    public Raylib_cs.Mesh Mesh;

    /// <summary>Drawn through its index list (else as the plain triangle list).</summary>
    public readonly bool Indexed;

    /// <summary>Triangle corners of the whole mesh: the first of its index list.</summary>
    public readonly int Corners;

    /// <summary>Where in the index list each of the <see cref="FacingSets"/> starts and how long it is (none: the mesh is always drawn whole).</summary>
    public (int Start, int Count)[]? Facing;

    /// <summary>
    /// Uploaded to be drawn flat, lit at the corners (the culled pass): only a triangle's last corner
    /// carries its normal and colour (see <see cref="SharedCorners.ShareByPlace"/>).
    /// </summary>
    public bool FlatOnly;

    /// <summary>The mesh uploaded as it is, for drawing a <see cref="FlatOnly"/> one otherwise (made when first needed).</summary>
    public GpuMesh? Plain;

    /// <summary>The centre of the mesh's box and the farthest any corner lies from it (model units).</summary>
    public Vector3 Centre;
    public float Radius;
}
