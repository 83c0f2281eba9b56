namespace Tidehall.Desktop.Render;

/// <summary>The uploaded copy of a game mesh, kept in <c>Mesh.RendererHandle</c>.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(Raylib_cs.Mesh mesh) => Mesh = mesh;

    public Raylib_cs.Mesh Mesh;
}
