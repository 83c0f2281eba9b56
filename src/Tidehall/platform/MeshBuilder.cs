using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// Builds flat-shaded low-poly meshes out of boxes, wedges, cylinders, cones and quads.
/// Every primitive takes a local transform (centre, size, rotation) so models compose freely.
/// </summary>
public sealed class MeshBuilder
{
    // Vertices are kept in blocks that stay below the large-object size: a growing model never
    // copies what it has, and what is left behind once it is built is short-lived small garbage.
    private const int FirstBlock = 64;
    private const int LargestBlock = 2048;

    private struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Color32 Color;
    }

    private readonly List<Vertex[]> _blocks = new();
    private Vertex[] _last = Array.Empty<Vertex>();
    private int _inLast;
    private int _count;
    // The vertex ranges of the closed convex pieces (boxes, frusta, cones, spheres), for WithoutHiddenFaces.
    private readonly List<(int Start, int End)> _solids = new();

    public int VertexCount => _count;

    /// <summary>
    /// Builds the model for a small size on screen: round parts (cylinders, cones, spheres) get fewer
    /// sides, so that no face is much smaller than a pixel there; everything else is as asked.
    /// </summary>
    public bool LowDetail { get; init; }

    /// <summary>The sides a round part of <paramref name="segments"/> sides gets at this builder's detail.</summary>
    public int Sides(int segments) => LowDetail ? LowDetailSides(segments) : segments;

    /// <summary>
    /// Round parts of more than six sides lose about a third of them, kept even so that the part stays
    /// symmetric and keeps its full width across the first side (where every round part starts).
    /// </summary>
    public static int LowDetailSides(int segments)
    {
        if (segments <= 6) return segments;
        int even = (int)MathF.Round(segments * 2f / 3f / 2f) * 2;
        return Math.Max(6, even);
    }

    /// <summary>A new, empty builder at this one's detail (for a part built apart, then appended).</summary>
    public MeshBuilder Piece() => new() { LowDetail = LowDetail };

    private void Add(Vector3 position, Vector3 normal, Color32 color)
    {
        if (_inLast == _last.Length)
        {
            _last = new Vertex[Math.Min(LargestBlock, Math.Max(FirstBlock, 2 * _last.Length))];
            _blocks.Add(_last);
            _inLast = 0;
        }
        ref var v = ref _last[_inLast++];
        v.Position = position;
        v.Normal = normal;
        v.Color = color;
        _count++;
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
        return this;
    }

    /// <summary>A quad a-b-c-d (in order round its edge) as two triangles.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
        return this;
    }

    /// <summary>An axis-aligned box (before <paramref name="rotation"/>) centred at <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color32 color, Quaternion? rotation = null)
        => Frustum(center, size, size.X, size.Z, color, rotation);

    /// <summary>
    /// A box whose top face is narrowed to <paramref name="topWidth"/> x <paramref name="topDepth"/>
    /// (a cabin, a tapered bonnet); with the full width and depth it is a plain box.
    /// </summary>
    public MeshBuilder Frustum(Vector3 center, Vector3 size, float topWidth, float topDepth, Color32 color,
        Quaternion? rotation = null, float topShiftZ = 0f)
    {
        int start = _count;
        var q = rotation ?? Quaternion.Identity;
        float hx = size.X / 2, hy = size.Y / 2, hz = size.Z / 2;
        float tx = topWidth / 2, tz = topDepth / 2;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), q);
        // bottom corners
        var b0 = P(-hx, -hy, -hz); var b1 = P(hx, -hy, -hz); var b2 = P(hx, -hy, hz); var b3 = P(-hx, -hy, hz);
        // top corners
        var t0 = P(-tx, hy, -tz + topShiftZ); var t1 = P(tx, hy, -tz + topShiftZ);
        var t2 = P(tx, hy, tz + topShiftZ); var t3 = P(-tx, hy, tz + topShiftZ);
        var top = color;
        var side = color.Shade(0.92f);
        Quad(t0, t3, t2, t1, top);          // top (+y)
        Quad(b0, b1, b2, b3, color.Shade(0.6f)); // bottom
        Quad(b3, b2, t2, t3, side);         // front (+z)
        Quad(b1, b0, t0, t1, side);         // back (-z)
        Quad(b2, b1, t1, t2, side);         // right (+x)
        Quad(b0, b3, t3, t0, side);         // left (-x)
        _solids.Add((start, _count));
        return this;
    }

    /// <summary>A cylinder along the local axis given by <paramref name="rotation"/> applied to +Y.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, int segments, Color32 color,
        Quaternion? rotation = null, Color32? capColor = null)
        => Cone(center, radius, radius, height, segments, color, rotation, capColor);

    /// <summary>A truncated cone (radius at the bottom, radius at the top) along local +Y.</summary>
    public MeshBuilder Cone(Vector3 center, float bottomRadius, float topRadius, float height, int segments,
        Color32 color, Quaternion? rotation = null, Color32? capColor = null)
    {
        segments = Sides(segments);
        int start = _count;
        var q = rotation ?? Quaternion.Identity;
        var cap = capColor ?? color;
        float hy = height / 2;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), q);
        Vector3 Rim(int i, float radius, float y)
        {
            float a = MathF.Tau * i / segments;
            return P(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
        }
        for (int i = 0; i < segments; i++)
        {
            var b0 = Rim(i, bottomRadius, -hy); var b1 = Rim(i + 1, bottomRadius, -hy);
            var t0 = Rim(i, topRadius, hy); var t1 = Rim(i + 1, topRadius, hy);
            if (topRadius > 0) { Triangle(t0, t1, b1, color); }
            Triangle(t0, b1, b0, color);
        }
        // Each end is a flat polygon: fanned from one of its corners it takes two triangles fewer than from its centre.
        var bottomFirst = Rim(0, bottomRadius, -hy);
        var topFirst = Rim(0, topRadius, hy);
        for (int i = 1; i + 1 < segments; i++)
        {
            Triangle(bottomFirst, Rim(i, bottomRadius, -hy), Rim(i + 1, bottomRadius, -hy), cap.Shade(0.8f));
            if (topRadius > 0) Triangle(topFirst, Rim(i + 1, topRadius, hy), Rim(i, topRadius, hy), cap);
        }
        _solids.Add((start, _count));
        return this;
    }

    /// <summary>A low-poly sphere (an icosphere-like UV sphere with few rings).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int rings, int segments, Color32 color)
    {
        // A sphere keeps a multiple of four sides at low detail: its full extent along both flat axes.
        if (LowDetail && segments > 8) segments = 8;
        int start = _count;
        for (int r = 0; r < rings; r++)
        {
            float p0 = MathF.PI * r / rings - MathF.PI / 2, p1 = MathF.PI * (r + 1) / rings - MathF.PI / 2;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                Vector3 V(float p, float a) => center + radius * new Vector3(MathF.Cos(p) * MathF.Cos(a), MathF.Sin(p), MathF.Cos(p) * MathF.Sin(a));
                var v00 = V(p0, a0); var v01 = V(p0, a1); var v10 = V(p1, a0); var v11 = V(p1, a1);
                if (r > 0) Triangle(v00, v10, v01, color);
                if (r < rings - 1) Triangle(v01, v10, v11, color);
            }
        }
        _solids.Add((start, _count));
        return this;
    }

    /// <summary>Copies another builder's triangles, transformed by <paramref name="transform"/>.</summary>
    public MeshBuilder Append(MeshBuilder other, Matrix4x4 transform)
    {
        int offset = _count;
        foreach (var (start, end) in other._solids) _solids.Add((offset + start, offset + end));
        foreach (var filled in other.Filled())
            foreach (ref readonly var v in filled.Span)
            {
                var moved = Moved(v, transform);
                Add(moved.Position, moved.Normal, moved.Color);
            }
        return this;
    }

    /// <summary>The vertices so far, block by block in order (the last block only as far as it is filled).</summary>
    private IEnumerable<ReadOnlyMemory<Vertex>> Filled()
    {
        int left = _count;
        foreach (var block in _blocks)
        {
            int n = Math.Min(left, block.Length);
            yield return block.AsMemory(0, n);
            left -= n;
        }
    }

    private static Vertex Moved(in Vertex v, in Matrix4x4 transform) => new()
    {
        Position = Vector3.Transform(v.Position, transform),
        Normal = Vector3.Normalize(Vector3.TransformNormal(v.Normal, transform)),
        Color = v.Color,
    };

    /// <summary>The corners of the box that covers every vertex so far (zero with none), as <see cref="Mesh"/> reports them.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (_count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var filled in Filled())
            foreach (ref readonly var v in filled.Span)
            {
                min = Vector3.Min(min, v.Position);
                max = Vector3.Max(max, v.Position);
            }
        return (min, max);
    }

    /// <summary>
    /// A copy without the triangles no eye outside the model can ever see: those lying wholly inside another
    /// of its closed pieces (a lamp's back set into the body, a cabin's floor on the bonnet, the part of a
    /// tyre's inner side that reaches into the body). A face flat on another piece's surface is kept when it
    /// faces out of that piece (a badge, a stripe) and dropped when it faces into it. What is drawn looks the
    /// same, with fewer triangles to draw. The copy is plain triangles: it has no closed pieces of its own.
    /// With <paramref name="smallestSeenArea"/>, a triangle of which less than that area shows (the rest
    /// lying inside other pieces: the sides of a lamp standing a hair proud of the body) goes as well:
    /// for a model drawn small, where that is less than a pixel.
    /// </summary>
    public MeshBuilder WithoutHiddenFaces(float smallestSeenArea = 0f)
    {
        var all = new Vertex[_count];
        int at = 0;
        foreach (var filled in Filled())
        {
            filled.Span.CopyTo(all.AsSpan(at));
            at += filled.Length;
        }
        var solids = new ConvexPiece[_solids.Count];
        var owner = new int[_count / 3];
        Array.Fill(owner, -1);
        for (int s = 0; s < solids.Length; s++)
        {
            var (start, end) = _solids[s];
            solids[s] = ConvexPiece.Of(all.AsSpan(start, end - start));
            for (int t = start / 3; t < end / 3; t++) owner[t] = s;
        }
        var kept = new MeshBuilder();
        for (int t = 0; t < owner.Length; t++)
        {
            var a = all[3 * t].Position; var b = all[3 * t + 1].Position; var c = all[3 * t + 2].Position;
            if (IsHidden(a, b, c, owner[t], solids)) continue;
            if (smallestSeenArea > 0 && SeenArea(a, b, c, owner[t], solids, smallestSeenArea) < smallestSeenArea) continue;
            for (int k = 0; k < 3; k++) kept.Add(all[3 * t + k].Position, all[3 * t + k].Normal, all[3 * t + k].Color);
        }
        return kept;
    }

    private static bool IsHidden(Vector3 a, Vector3 b, Vector3 c, int own, ConvexPiece[] solids)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return false;
        // A point just in front of the face: inside the piece only when the face is inside it or faces into it.
        var front = (a + b + c) / 3 + Vector3.Normalize(n) * ConvexPiece.Probe;
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        for (int s = 0; s < solids.Length; s++)
        {
            if (s == own) continue;
            ref readonly var piece = ref solids[s];
            if (!piece.Covers(min, max)) continue;
            if (piece.Contains(a, ConvexPiece.Tolerance) && piece.Contains(b, ConvexPiece.Tolerance)
                && piece.Contains(c, ConvexPiece.Tolerance) && piece.Contains(front, 0f)) return true;
        }
        return false;
    }

    /// <summary>Samples a side of a triangle grid over the triangle for <see cref="SeenArea"/>: 36 points.</summary>
    private const int SeenSamples = 6;

    /// <summary>
    /// About how much of the triangle lies outside every other piece (judged at points spread evenly over
    /// it, each just in front of the face); a triangle far larger than <paramref name="bound"/> is not sampled.
    /// </summary>
    private static float SeenArea(Vector3 a, Vector3 b, Vector3 c, int own, ConvexPiece[] solids, float bound)
    {
        var n = Vector3.Cross(b - a, c - a);
        float area = n.Length() / 2;
        if (area < 1e-14f || area >= bound * SeenSamples * SeenSamples) return area;
        var probe = Vector3.Normalize(n) * ConvexPiece.Probe;
        int seen = 0, all = 0;
        // The centres of the SeenSamples^2 equal small triangles the triangle divides into.
        for (int i = 0; i < SeenSamples; i++)
            for (int j = 0; i + j < SeenSamples; j++)
                for (int up = 0; up < (i + j < SeenSamples - 1 ? 2 : 1); up++)
                {
                    float u = (i + (up == 0 ? 1f : 2f) / 3f) / SeenSamples, v = (j + (up == 0 ? 1f : 2f) / 3f) / SeenSamples;
                    var p = a + (b - a) * u + (c - a) * v + probe;
                    all++;
                    bool inside = false;
                    for (int s = 0; s < solids.Length && !inside; s++)
                        if (s != own && solids[s].Covers(p, p) && solids[s].Contains(p, 0f)) inside = true;
                    if (!inside) seen++;
                }
        return area * seen / all;
    }

    /// <summary>A closed convex piece as the planes of its faces, each facing out, and the box round it.</summary>
    private readonly struct ConvexPiece
    {
        /// <summary>How far a point may lie outside and still count as inside (model units, far below a pixel).</summary>
        public const float Tolerance = 1e-4f;
        /// <summary>How far in front of a face its probe point lies.</summary>
        public const float Probe = 1e-3f;

        private readonly Vector4[] _planes;
        private readonly Vector3 _min, _max;

        private ConvexPiece(Vector4[] planes, Vector3 min, Vector3 max) => (_planes, _min, _max) = (planes, min, max);

        public static ConvexPiece Of(ReadOnlySpan<Vertex> vertices)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var centre = Vector3.Zero;
            foreach (ref readonly var v in vertices)
            {
                min = Vector3.Min(min, v.Position);
                max = Vector3.Max(max, v.Position);
                centre += v.Position;
            }
            centre /= Math.Max(1, vertices.Length);
            var planes = new List<Vector4>();
            for (int i = 0; i + 2 < vertices.Length; i += 3)
            {
                var a = vertices[i].Position;
                var n = Vector3.Cross(vertices[i + 1].Position - a, vertices[i + 2].Position - a);
                if (n.LengthSquared() < 1e-14f) continue;
                n = Vector3.Normalize(n);
                float d = Vector3.Dot(n, a);
                // Faced away from the piece's centre, whichever way the triangle winds.
                if (Vector3.Dot(n, centre) > d) { n = -n; d = -d; }
                var plane = new Vector4(n, d);
                bool known = false;
                foreach (var p in planes)
                    if (Vector4.DistanceSquared(p, plane) < 1e-10f) { known = true; break; }
                if (!known) planes.Add(plane);
            }
            // Fewer than four planes bound no volume (a flat or broken piece): it hides nothing.
            return new ConvexPiece(planes.Count >= 4 ? planes.ToArray() : [], min, max);
        }

        public bool Covers(Vector3 min, Vector3 max)
            => _planes.Length > 0
               && min.X >= _min.X - Tolerance && min.Y >= _min.Y - Tolerance && min.Z >= _min.Z - Tolerance
               && max.X <= _max.X + Tolerance && max.Y <= _max.Y + Tolerance && max.Z <= _max.Z + Tolerance;

        public bool Contains(Vector3 p, float tolerance)
        {
            foreach (var plane in _planes)
                if (plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z - plane.W > tolerance) return false;
            return true;
        }
    }

    public Mesh Build(string name) => Build(name, null);

    /// <summary>The mesh of these triangles transformed by <paramref name="transform"/>: what <see cref="Append"/> to an empty builder would build.</summary>
    public Mesh Build(string name, Matrix4x4 transform) => Build(name, (Matrix4x4?)transform);

    private Mesh Build(string name, Matrix4x4? transform)
    {
        var pos = new Vector3[_count];
        var nrm = new Vector3[_count];
        var col = new Color32[_count];
        int at = 0;
        foreach (var filled in Filled())
            foreach (var stored in filled.Span)
            {
                var v = transform is { } t ? Moved(stored, t) : stored;
                pos[at] = v.Position;
                nrm[at] = v.Normal;
                col[at] = v.Color;
                at++;
            }
        return new Mesh(name, pos, nrm, col);
    }
}
