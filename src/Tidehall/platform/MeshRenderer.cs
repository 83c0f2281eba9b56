namespace Tidehall.Platform;

/// <summary>Draws a mesh with the owner's world transform; the renderer reads it, the game never draws.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;

    /// <summary>
    /// A lighter model of the same design, drawn in the world instead of <see cref="mesh"/> while the
    /// object is small on screen (see <see cref="MeshDetail"/>); menus always draw the full one.
    /// Given or, through <see cref="lowDetailSource"/>, made when first asked for.
    /// </summary>
    public Mesh? lowDetailMesh
    {
        get => _lowDetailMesh ??= _lowDetailSource?.Invoke();
        set => _lowDetailMesh = value;
    }

    /// <summary>
    /// Where <see cref="lowDetailMesh"/> comes from when it is first asked for: a model that takes
    /// long to build need not be ready before an object showing it is made.
    /// </summary>
    public Func<Mesh>? lowDetailSource
    {
        set => _lowDetailSource = value;
    }

    /// <summary>True while <see cref="lowDetailMesh"/> is still to be made from its source.</summary>
    internal bool LowDetailPending => _lowDetailMesh == null && _lowDetailSource != null;

    private Mesh? _lowDetailMesh;
    private Func<Mesh>? _lowDetailSource;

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
