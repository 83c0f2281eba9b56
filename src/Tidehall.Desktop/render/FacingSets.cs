using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Desktop.Render;

/// <summary>
/// Splits the directions an eye can see a model from (in the model's own space, from the centre of its
/// box) into a few ranges of heading and height, and tells which faces of the model can face an eye in
/// each: a model seen from one of them is drawn with only those, so the faces that would be culled as
/// turned away are not even shaded. A range holds a face when it can face the eye from anywhere in the
/// range, with <see cref="Margin"/> to spare for an eye at a finite distance (<see cref="SetFor"/> picks
/// no range when the eye is too close for that). Directions below the lowest range or above the highest
/// (nearly straight down on the model) have none: the model is drawn whole.
/// </summary>
public static class FacingSets
{
    /// <summary>Ranges of heading round the model (a full turn, the first starting behind it): see <see cref="ViewRanges"/>.</summary>
    public const int Sectors = ViewRanges.Sectors;

    /// <summary>The height of the eye above the model's horizon at the edges of the ranges, in degrees.</summary>
    private static readonly float[] BandEdgesDegrees = ViewRanges.BandEdgesDegrees;

    /// <summary>
    /// How far (as the cosine of the angle past edge-on) a face must turn away from every direction of
    /// a range to be left out of it; an eye closer than the model's radius / margin picks no range.
    /// </summary>
    public const float Margin = 0.035f;

    // The tables are made with plain loops: the query operators over these value types are compiled
    // on the spot, not ahead of time, and cost the first car the window draws some 4 ms.
    private static readonly float[] BandEdges = Radians(BandEdgesDegrees);
    private static readonly float[] BandSin = Sines(BandEdges);

    public static int Count => Sectors * (BandEdges.Length - 1);

    /// <summary>
    /// The range the eye at <paramref name="eye"/> (from the model's centre, model units) lies in, or -1
    /// when it lies in none or is too close for the margin (the model reaches <paramref name="radius"/> from its centre).
    /// </summary>
    public static int SetFor(Vector3 eye, float radius)
    {
        float d = eye.Length();
        if (!(d > 0) || radius > Margin * d) return -1;
        float sinEl = eye.Y / d;
        if (sinEl < BandSin[0] || sinEl >= BandSin[^1]) return -1;
        int band = 0;
        while (sinEl >= BandSin[band + 1]) band++;
        float az = MathF.Atan2(eye.X, eye.Z);
        int sector = (int)((az + MathF.PI) * (Sectors / MathF.Tau));
        return band * Sectors + Math.Clamp(sector, 0, Sectors - 1);
    }

    /// <summary>
    /// True when a face of outward unit normal <paramref name="n"/> can face an eye in range
    /// <paramref name="set"/>: the largest dot product of the normal with a direction of the range
    /// (heading a, height e: (cos e sin a, sin e, cos e cos a)) is at least -<see cref="Margin"/>.
    /// </summary>
    public static bool MayFace(Vector3 n, int set) => (Faces(n) & (1UL << set)) != 0;

    /// <summary>The ranges a face of outward unit normal <paramref name="n"/> can face, one bit a range (see <see cref="MayFace"/>).</summary>
    private static ulong Faces(Vector3 n)
    {
        ulong bits = 0;
        float h = MathF.Sqrt(n.X * n.X + n.Z * n.Z);
        float sx = h >= 1e-6f ? n.X / h : 0f, cz = h >= 1e-6f ? n.Z / h : 0f;
        int bands = BandEdges.Length - 1;
        for (int sector = 0; sector < Sectors; sector++)
        {
            // Over the headings, the flat part of the normal meets the direction best where it points
            // most along it: at the normal's own heading when the range holds it, else at the nearer edge
            // (the ranges are narrower than half a turn, so "between the edges" is two signs).
            float c = 0f;
            if (h >= 1e-6f)
            {
                var (s0, c0) = SectorEdges[sector];
                var (s1, c1) = SectorEdges[sector + 1];
                bool inside = sx * c0 - cz * s0 >= 0 && s1 * cz - c1 * sx >= 0;
                c = inside ? 1f : MathF.Max(c0 * cz + s0 * sx, c1 * cz + s1 * sx);
            }
            // Over the heights: A cos e + B sin e, largest at e = atan2(B, A) when that lies inside the
            // band, else at one of its edges.
            float A = h * c, B = n.Y;
            for (int band = 0; band < bands; band++)
            {
                var (sin0, cos0) = BandEdgeSinCos[band];
                var (sin1, cos1) = BandEdgeSinCos[band + 1];
                float best = MathF.Max(A * cos0 + B * sin0, A * cos1 + B * sin1);
                if (A > 0 && B * cos0 > A * sin0 && B * cos1 < A * sin1) best = MathF.Sqrt(A * A + B * B);
                if (best >= -Margin) bits |= 1UL << (band * Sectors + sector);
            }
        }
        return bits;
    }

    private static readonly (float Sin, float Cos)[] SectorEdges = SectorEdgeSinCos();

    private static readonly (float Sin, float Cos)[] BandEdgeSinCos = SinCos(BandEdges);

    private static float[] Radians(float[] degrees)
    {
        var radians = new float[degrees.Length];
        for (int i = 0; i < degrees.Length; i++) radians[i] = degrees[i] * MathF.PI / 180f;
        return radians;
    }

    private static float[] Sines(float[] angles)
    {
        var sines = new float[angles.Length];
        for (int i = 0; i < angles.Length; i++) sines[i] = MathF.Sin(angles[i]);
        return sines;
    }

    private static (float Sin, float Cos)[] SinCos(float[] angles)
    {
        var sc = new (float Sin, float Cos)[angles.Length];
        for (int i = 0; i < angles.Length; i++) sc[i] = MathF.SinCos(angles[i]);
        return sc;
    }

    private static (float Sin, float Cos)[] SectorEdgeSinCos()
    {
        var sc = new (float Sin, float Cos)[Sectors + 1];
        for (int i = 0; i <= Sectors; i++) sc[i] = MathF.SinCos(ViewRanges.SectorEdge(i));
        return sc;
    }

    /// <summary>
    /// The triangles of a triangle list (<paramref name="positions"/>, three corners a triangle; drawn
    /// through <paramref name="indices"/>, one a corner) that each range holds, in their order, written
    /// one range after the other into <paramref name="into"/> from <paramref name="at"/>;
    /// <paramref name="ranges"/> gets each range's start and count there. Returns where the last ends.
    /// With <paramref name="seenIn"/> (a triangle's ranges it shows in at all, one bit a range: see
    /// <see cref="Mesh.SeenIn"/>), a range holds only the triangles that also show in it.
    /// </summary>
    public static int Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ushort> indices, Span<ushort> into, int at,
        Span<(int Start, int Count)> ranges, ReadOnlySpan<ulong> seenIn = default)
    {
        int triangles = positions.Length / 3;
        var faces = new ulong[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var a = positions[3 * t];
            var n = Vector3.Cross(positions[3 * t + 1] - a, positions[3 * t + 2] - a);
            // A degenerate triangle draws nothing anywhere: kept, it changes nothing.
            faces[t] = n.LengthSquared() > 1e-20f ? Faces(Vector3.Normalize(n)) : ulong.MaxValue;
            if (!seenIn.IsEmpty) faces[t] &= seenIn[t];
        }
        for (int s = 0; s < ranges.Length; s++)
        {
            int start = at;
            ulong bit = 1UL << s;
            for (int t = 0; t < triangles; t++)
            {
                if ((faces[t] & bit) == 0) continue;
                into[at] = indices[3 * t];
                into[at + 1] = indices[3 * t + 1];
                into[at + 2] = indices[3 * t + 2];
                at += 3;
            }
            ranges[s] = (start, at - start);
        }
        return at;
    }
}
