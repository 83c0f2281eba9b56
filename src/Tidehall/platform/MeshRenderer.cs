namespace Tidehall.Platform;

/// <summary>Draws a mesh with the owner's world transform; the renderer reads it, the game never draws.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;

    /// <summary>
    /// A lighter model of the same design, drawn in the world instead of <see cref="mesh"/> while the
    /// object is small on screen (see <see cref="MeshDetail"/>); menus always draw the full one.
    /// </summary>
    public Mesh? lowDetailMesh;
    public Color32 color = Color32.White;

    /// <summary>Blob shadow under the object (width x length in local units); zero for none.</summary>
    public float shadowWidth;
    public float shadowLength;

    /// <summary>Drawn after opaque geometry with alpha blending.</summary>
    public bool transparent;

    /// <summary>
    /// Never moves while the camera stands still (the track scenery): the renderer may draw it once
    /// into a cached picture and redraw it only when the view changes.
    /// </summary>
    public bool isStatic;

    /// <summary>Slowly spins about the local vertical axis when drawn (markers), degrees per second.</summary>
    public float spinSpeed;

    /// <summary>Breathes in size by this fraction (markers that must catch the eye); 0 for none.</summary>
    public float pulse;
}
