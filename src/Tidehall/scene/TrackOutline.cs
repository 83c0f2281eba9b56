/*
 * Rounds each corner of a closed polygon into an arc and strings the arcs together with points
 * along the straights, giving one ordered loop. Controls first makes an arc per corner, then joins
 * each arc to the next, and last drops points that nearly coincide. Neighbouring corners must
 * differ in position, since an edge of zero length has no direction, and their fillets must fit on
 * the edge they share.
 */
using System.Numerics;

namespace Tidehall.Scene;

/// <summary>
/// Turns a corner polygon (each corner with its own fillet radius) into control points for a smooth
/// <see cref="TrackCurve"/>: straights stay straight and corners become circular arcs.
/// </summary>
public static class TrackOutline
{
    public readonly record struct Corner(float X, float Z, float Radius);

    public static List<Vector2> Controls(IReadOnlyList<Corner> corners, float straightStep = 8f)
    {
        int n = corners.Count;
        var arcs = new List<Vector2>[n];
        for (int i = 0; i < n; i++)
        {
            var p = Pos(corners[(i - 1 + n) % n]); var v = Pos(corners[i]); var q = Pos(corners[(i + 1) % n]);
            var dIn = Vector2.Normalize(v - p); var dOut = Vector2.Normalize(q - v);
            float cross = dIn.X * dOut.Y - dIn.Y * dOut.X;
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(dIn, dOut), -1f, 1f));
            float r = corners[i].Radius;
            // Distance from the corner to where the arc touches each edge: a right-angle turn of
            // radius 10 starts 10 before the corner.
            float t = r * MathF.Tan(turn / 2);
            var a = v - dIn * t;
            var normal = cross >= 0 ? new Vector2(-dIn.Y, dIn.X) : new Vector2(dIn.Y, -dIn.X);
            var centre = a + normal * r;
            int steps = Math.Max(2, (int)MathF.Ceiling(turn / (MathF.PI / 10)));
            var list = new List<Vector2>();
            var start = a - centre;
            for (int s = 0; s <= steps; s++)
            {
                float ang = (cross >= 0 ? 1 : -1) * turn * s / steps;
                float c = MathF.Cos(ang), si = MathF.Sin(ang);
                list.Add(centre + new Vector2(start.X * c - start.Y * si, start.X * si + start.Y * c));
            }
            arcs[i] = list;
        }
        var controls = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            controls.AddRange(arcs[i]);
            var from = arcs[i][^1]; var to = arcs[(i + 1) % n][0];
            float len = Vector2.Distance(from, to);
            int k = (int)MathF.Floor(len / straightStep);
            for (int s = 1; s <= k; s++)
            {
                // Dividing by k + 1 leaves out both arc ends, which are already listed: a gap of
                // 20 gives k = 2 and points at one and two thirds.
                float u = s / (float)(k + 1);
                controls.Add(Vector2.Lerp(from, to, u));
            }
        }
        // Arc ends that meet their neighbour's start would give the spline a zero-length step.
        var clean = new List<Vector2>();
        foreach (var c in controls)
            if (clean.Count == 0 || Vector2.Distance(clean[^1], c) > 0.3f) clean.Add(c);
        // The list is a loop, so its last point must also keep clear of the first.
        if (Vector2.Distance(clean[^1], clean[0]) <= 0.3f) clean.RemoveAt(clean.Count - 1);
        return clean;
    }

    private static Vector2 Pos(Corner c) => new(c.X, c.Z);
}
