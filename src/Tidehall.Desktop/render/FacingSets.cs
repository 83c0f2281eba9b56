using System.Numerics;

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
    /// <summary>Ranges of heading round the model (a full turn, the first starting behind it).</summary>
    public const int Sectors = 16;

    /// <summary>The height of the eye above the model's horizon at the edges of the ranges, in degrees.</summary>
    private static readonly float[] BandEdgesDegrees = [12f, 33f, 50f, 72f];

    /// <summary>
    /// How far (as the cosine of the angle past edge-on) a face must turn away from every direction of
    /// a range to be left out of it; an eye closer than the model's radius / margin picks no range.
    /// </summary>
    public const float Margin = 0.035f;

    private static readonly float[] BandEdges = BandEdgesDegrees.Select(d => d * MathF.PI / 180f).ToArray();
    private static readonly float[] BandSin = BandEdges.Select(MathF.Sin).ToArray();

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
    public static bool MayFace(Vector3 n, int set)
    {
        int band = set / Sectors, sector = set % Sectors;
        float a0 = -MathF.PI + sector * (MathF.Tau / Sectors), a1 = a0 + MathF.Tau / Sectors;
        float e0 = BandEdges[band], e1 = BandEdges[band + 1];
        // Over the headings, the flat part of the normal meets the direction best where it points most
        // along it: at the normal's own heading when the range holds it, else at the nearer edge.
        float h = MathF.Sqrt(n.X * n.X + n.Z * n.Z);
        float c;
        if (h < 1e-6f) c = 0f;
        else
        {
            float phi = MathF.Atan2(n.X, n.Z);
            float rel = phi - a0;
            rel -= MathF.Tau * MathF.Floor(rel / MathF.Tau);
            c = rel <= a1 - a0 ? 1f : MathF.Max(MathF.Cos(a0 - phi), MathF.Cos(a1 - phi));
        }
        // Over the heights: A cos e + B sin e, largest at e = atan2(B, A) or at an edge of the band.
        float A = h * c, B = n.Y;
        float best = MathF.Max(A * MathF.Cos(e0) + B * MathF.Sin(e0), A * MathF.Cos(e1) + B * MathF.Sin(e1));
        float peak = MathF.Atan2(B, A);
        if (peak > e0 && peak < e1) best = MathF.Max(best, MathF.Sqrt(A * A + B * B));
        return best >= -Margin;
    }

    /// <summary>
    /// The triangles of a triangle list (<paramref name="positions"/>, three corners a triangle; drawn
    /// through <paramref name="indices"/>, one a corner) that each range holds, in their order, written
    /// one range after the other into <paramref name="into"/> from <paramref name="at"/>;
    /// <paramref name="ranges"/> gets each range's start and count there. Returns where the last ends.
    /// </summary>
    public static int Build(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ushort> indices, Span<ushort> into, int at,
        Span<(int Start, int Count)> ranges)
    {
        int triangles = positions.Length / 3;
        var normals = new Vector3[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var a = positions[3 * t];
            var n = Vector3.Cross(positions[3 * t + 1] - a, positions[3 * t + 2] - a);
            // A degenerate triangle draws nothing anywhere: kept, it changes nothing.
            normals[t] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
        }
        for (int s = 0; s < ranges.Length; s++)
        {
            int start = at;
            for (int t = 0; t < triangles; t++)
            {
                if (normals[t] != Vector3.Zero && !MayFace(normals[t], s)) continue;
                indices.Slice(3 * t, 3).CopyTo(into.Slice(at, 3));
                at += 3;
            }
            ranges[s] = (start, at - start);
        }
        return at;
    }
}
