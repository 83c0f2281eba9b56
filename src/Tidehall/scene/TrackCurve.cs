using System.Numerics;

namespace Tidehall.Scene;

/// <summary>
/// A closed smooth centre line through hand-placed control points (centripetal Catmull-Rom), sampled densely
/// so the road mesh is smooth while the cars get an evenly spaced coarse set of path points.
/// </summary>
public sealed class TrackCurve
{
    private readonly Vector2[] _dense;
    private readonly float[] _arc; // arc length at each dense point; _arc[^1] closes the loop

    public TrackCurve(IReadOnlyList<Vector2> controls, float step = 0.5f)
    {
        if (controls.Count < 4) throw new ArgumentException("a closed track needs at least four control points", nameof(controls));
        var raw = new List<Vector2>();
        int n = controls.Count;
        for (int i = 0; i < n; i++)
        {
            var p0 = controls[(i - 1 + n) % n]; var p1 = controls[i];
            var p2 = controls[(i + 1) % n]; var p3 = controls[(i + 2) % n];
            int steps = Math.Max(2, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / (step * 0.5f)));
            for (int s = 0; s < steps; s++) raw.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        _dense = Resample(raw, step, out _arc);
    }

    public float Length => _arc[^1];

    /// <summary>Evenly spaced points along the loop (the last segment closes back to the first).</summary>
    public IReadOnlyList<Vector2> Dense => _dense;

    public Vector2[] EvenPoints(float targetSpacing)
    {
        int count = Math.Max(4, (int)MathF.Round(Length / targetSpacing));
        var pts = new Vector2[count];
        for (int i = 0; i < count; i++) pts[i] = At(Length * i / count);
        return pts;
    }

    public Vector2 At(float distance)
    {
        float d = ((distance % Length) + Length) % Length;
        int i = Array.BinarySearch(_arc, d);
        if (i >= 0) return _dense[i % _dense.Length];
        i = ~i; // first arc > d
        int a = i - 1, b = i % _dense.Length;
        float t = (d - _arc[a]) / (_arc[i] - _arc[a]);
        return Vector2.Lerp(_dense[a], _dense[b], t);
    }

    /// <summary>Unit direction of travel at dense point <paramref name="i"/>.</summary>
    public Vector2 TangentAt(int i)
    {
        int n = _dense.Length;
        var t = _dense[(i + 1) % n] - _dense[(i - 1 + n) % n];
        return Vector2.Normalize(t);
    }

    /// <summary>Distance from <paramref name="p"/> to the nearest point of the centre line.</summary>
    public float DistanceTo(Vector2 p)
    {
        float best = float.MaxValue;
        int n = _dense.Length;
        for (int i = 0; i < n; i++)
        {
            var a = _dense[i]; var b = _dense[(i + 1) % n];
            best = MathF.Min(best, SegmentDistance(p, a, b));
        }
        return best;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u)
    {
        // Centripetal parametrisation keeps tight groups of control points from overshooting into loops.
        static float Knot(float t, Vector2 a, Vector2 b) => t + MathF.Max(1e-3f, MathF.Sqrt(Vector2.Distance(a, b)));
        float t0 = 0, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }

    private static Vector2[] Resample(List<Vector2> raw, float step, out float[] arc)
    {
        int n = raw.Count;
        var cum = new float[n + 1];
        for (int i = 0; i < n; i++) cum[i + 1] = cum[i] + Vector2.Distance(raw[i], raw[(i + 1) % n]);
        float total = cum[n];
        int count = Math.Max(8, (int)MathF.Round(total / step));
        var pts = new Vector2[count];
        int seg = 0;
        for (int k = 0; k < count; k++)
        {
            float d = total * k / count;
            while (cum[seg + 1] < d) seg++;
            float len = cum[seg + 1] - cum[seg];
            float t = len > 1e-9f ? (d - cum[seg]) / len : 0f;
            pts[k] = Vector2.Lerp(raw[seg], raw[(seg + 1) % n], t);
        }
        arc = new float[count + 1];
        for (int i = 0; i < count; i++) arc[i + 1] = arc[i] + Vector2.Distance(pts[i], pts[(i + 1) % count]);
        return pts;
    }
}
