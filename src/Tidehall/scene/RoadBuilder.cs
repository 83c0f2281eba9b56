using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// Strips laid along a closed centre line on the ground: asphalt, kerbs, painted lines. Offsets are measured
/// sideways from the centre line (positive to the right of the driving direction).
/// </summary>
public static class RoadBuilder
{
    /// <summary>
    /// A flat strip between two sideways offsets at height <paramref name="y"/>; <paramref name="colorAt"/>
    /// gets the distance along the loop at the start of each piece, and null leaves the piece out (dashes).
    /// </summary>
    public static void Strip(MeshBuilder mb, IReadOnlyList<Vector3> loop, float from, float to, float y,
        Func<float, Color32?> colorAt)
    {
        var side = SideVectors(loop);
        int n = loop.Count;
        float dist = 0;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var color = colorAt(dist);
            dist += Vector3.Distance(loop[i], loop[j]);
            if (color is not { } c) continue;
            var a = Lift(loop[i] + side[i] * from, y); var b = Lift(loop[j] + side[j] * from, y);
            var cc = Lift(loop[j] + side[j] * to, y); var d = Lift(loop[i] + side[i] * to, y);
            UpQuad(mb, a, b, cc, d, c);
        }
    }

    /// <summary>
    /// A raised kerb between two offsets, coloured in blocks of <paramref name="block"/> units, with its
    /// outer wall (the side at <paramref name="to"/>) so it reads as a step from above.
    /// </summary>
    public static void Kerb(MeshBuilder mb, IReadOnlyList<Vector3> loop, float from, float to, float height, float block,
        Color32 colorA, Color32 colorB)
    {
        var side = SideVectors(loop);
        int n = loop.Count;
        float dist = 0;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var c = ((int)(dist / block) & 1) == 0 ? colorA : colorB;
            dist += Vector3.Distance(loop[i], loop[j]);
            var a = Lift(loop[i] + side[i] * from, height); var b = Lift(loop[j] + side[j] * from, height);
            var cc = Lift(loop[j] + side[j] * to, height); var d = Lift(loop[i] + side[i] * to, height);
            UpQuad(mb, a, b, cc, d, c);
            var wall = c.Shade(0.78f);
            OutQuad(mb, Lift(d, 0), Lift(cc, 0), cc, d, wall, side[i] * MathF.Sign(to - from));
            OutQuad(mb, Lift(a, 0), Lift(b, 0), b, a, wall, -side[i] * MathF.Sign(to - from));
        }
    }

    /// <summary>A chequered band across the road at loop point <paramref name="index"/>.</summary>
    public static void Chequer(MeshBuilder mb, IReadOnlyList<Vector3> loop, int index, float halfWidth, int columns, int rows,
        float y, Color32 a, Color32 b)
    {
        var side = SideVectors(loop)[index];
        var fwd = Vector3.Cross(side, Vector3.UnitY);
        float cell = 2 * halfWidth / columns;
        var origin = loop[index] - side * halfWidth;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var p = origin + side * (c * cell) + fwd * (r * cell);
                UpQuad(mb, Lift(p, y), Lift(p + side * cell, y), Lift(p + side * cell + fwd * cell, y), Lift(p + fwd * cell, y),
                    ((r + c) & 1) == 0 ? a : b);
            }
    }

    /// <summary>Unit vectors to the right of the driving direction at each loop point.</summary>
    public static Vector3[] SideVectors(IReadOnlyList<Vector3> loop)
    {
        int n = loop.Count;
        var side = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var t = loop[(i + 1) % n] - loop[(i - 1 + n) % n];
            t.Y = 0;
            t = Vector3.Normalize(t);
            side[i] = new Vector3(t.Z, 0, -t.X); // t turned a quarter toward +X, the "right" of a +Z heading
        }
        return side;
    }

    /// <summary>A quad whose normal is made to point up whichever way round the corners were given.</summary>
    public static void UpQuad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        if (Vector3.Cross(b - a, c - a).Y >= 0) mb.Quad(a, b, c, d, color);
        else mb.Quad(a, d, c, b, color);
    }

    /// <summary>A quad whose normal is made to point along <paramref name="outward"/>.</summary>
    public static void OutQuad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0) mb.Quad(a, b, c, d, color);
        else mb.Quad(a, d, c, b, color);
    }

    private static Vector3 Lift(Vector3 p, float y) => new(p.X, y, p.Z);
}
