using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// A triangle list with one normal and one colour per vertex, flat-shaded by construction
/// (every triangle has its own three vertices). Immutable once built; shared by every clone. Its arrays
/// may live in a kept copy and be read when first asked for (see <see cref="Release"/>).
/// </summary>
public sealed class Mesh
{
    private Arrays? _arrays;
    private Func<Arrays>? _readBack;
    private readonly object _reading = new();

    /// <param name="seenIn">Optional, one a triangle: the view ranges it shows in at all (see <see cref="SeenIn"/>).</param>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color32[] colors, ulong[]? seenIn = null)
    {
        var arrays = new Arrays(positions, normals, colors, seenIn);
        Check(arrays, positions.Length);
        Name = name;
        _arrays = arrays;
        VertexCount = positions.Length;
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

    /// <summary>
    /// A mesh kept elsewhere (the asset cache's file): its size and bounds known, its arrays read with
    /// <paramref name="read"/> when first asked for, and let go again by <see cref="Release"/>.
    /// </summary>
    public Mesh(string name, int vertexCount, Vector3 boundsMin, Vector3 boundsMax, Func<Arrays> read)
    {
        if (vertexCount < 0 || vertexCount % 3 != 0) throw new ArgumentException("mesh arrays must be parallel triangle lists", nameof(vertexCount));
        Name = name;
        VertexCount = vertexCount;
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
        _readBack = read;
    }

    /// <summary>The vertex arrays of a mesh, side by side, and what is known of where its triangles show (see <see cref="Mesh.SeenIn"/>).</summary>
    public sealed record Arrays(Vector3[] Positions, Vector3[] Normals, Color32[] Colors, ulong[]? SeenIn = null)
    {
        public void Deconstruct(out Vector3[] positions, out Vector3[] normals, out Color32[] colors)
            => (positions, normals, colors) = (Positions, Normals, Colors);
    }

    public string Name { get; }
    public Vector3[] Positions => Data.Positions;
    public Vector3[] Normals => Data.Normals;
    public Color32[] Colors => Data.Colors;

    /// <summary>
    /// For a model drawn small, one a triangle: the <see cref="ViewRanges"/> (one bit a range) from which
    /// some of it can show at all, the model's own other faces hiding it from the rest (see
    /// <see cref="FaceVisibility"/>); none (null) when not known, as if it showed from everywhere.
    /// </summary>
    public ulong[]? SeenIn => Data.SeenIn;

    /// <summary>The three arrays at once (read back first when they were let go).</summary>
    public Arrays Data => Volatile.Read(ref _arrays) ?? ReadBack();

    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int VertexCount { get; }
    public Vector3 Size => BoundsMax - BoundsMin;

    /// <summary>True while the arrays are held in memory.</summary>
    public bool IsHeld => Volatile.Read(ref _arrays) != null;

    /// <summary>Slot for the renderer's uploaded copy; the game never reads it.</summary>
    public object? RendererHandle { get; set; }

    /// <summary>From now on the arrays can be read again with <paramref name="read"/> (a copy of them was kept), so <see cref="Release"/> may let them go.</summary>
    public void KeepCopy(Func<Arrays> read) => Volatile.Write(ref _readBack, read);

    /// <summary>
    /// Lets the arrays go when they can be read again (the renderer, holding its own copy, needs them
    /// no more); false, and kept, when they cannot. Asked for later, they are read back.
    /// </summary>
    public bool Release()
    {
        if (Volatile.Read(ref _readBack) == null) return false;
        lock (_reading) _arrays = null;
        return true;
    }

    private Arrays ReadBack()
    {
        lock (_reading)
        {
            if (_arrays is { } held) return held;
            var arrays = _readBack!();
            Check(arrays, VertexCount);
            _arrays = arrays;
            return arrays;
        }
    }

    private static void Check(Arrays arrays, int vertexCount)
    {
        if (arrays.Positions.Length != vertexCount || arrays.Normals.Length != vertexCount || arrays.Colors.Length != vertexCount || vertexCount % 3 != 0
            || (arrays.SeenIn != null && arrays.SeenIn.Length != vertexCount / 3))
            throw new ArgumentException("mesh arrays must be parallel triangle lists", nameof(arrays));
    }
}
