using System.Numerics;

namespace Tidehall.Platform;

/// <summary>Places a perspective camera of a given rotation so that a set of points fills a box of the screen.</summary>
public static class CameraFit
{
    /// <summary>
    /// The camera position, for the given rotation and view tangents (half-extents of the view at depth 1),
    /// as close as it can be while every point stays inside the screen box [-xLimit, xLimit] x
    /// [yBottom, yTop] in normalised device coordinates, the points centred in what room is left.
    /// </summary>
    public static Vector3 Fit(IReadOnlyList<Vector3> points, Quaternion rotation, float tanX, float tanY,
        float xLimit, float yBottom, float yTop)
        => Fit(rotation, tanX, tanY, new Group(points, xLimit, yBottom, yTop));

    /// <summary>Points that share one screen box [-XLimit, XLimit] x [YBottom, YTop].</summary>
    public readonly record struct Group(IReadOnlyList<Vector3> Points, float XLimit, float YBottom, float YTop);

    /// <summary>
    /// As <see cref="Fit(IReadOnlyList{Vector3}, Quaternion, float, float, float, float, float)"/>, each group of
    /// points kept inside its own screen box (the road clear of the HUD, things above it only inside the window).
    /// The first group is centred in its box as far as the others allow; the others only bound the view.
    /// </summary>
    public static Vector3 Fit(Quaternion rotation, float tanX, float tanY, params Group[] groups)
    {
        // In the camera's frame a shift s of the camera makes each bound linear in s, so for a fixed
        // depth shift the sideways and up shifts each have an interval of solutions; search the depth.
        var inv = Quaternion.Inverse(rotation);
        var local = new List<(Vector3 C, float XLimit, float YBottom, float YTop, bool Centred)>();
        float minZ = float.MaxValue;
        for (int g = 0; g < groups.Length; g++)
            foreach (var p in groups[g].Points)
            {
                var c = Vector3.Transform(p, inv);
                local.Add((c, groups[g].XLimit, groups[g].YBottom, groups[g].YTop, g == 0));
                minZ = MathF.Min(minZ, c.Z);
            }

        bool Solve(float sz, out float sx, out float sy)
        {
            float xLo = float.MinValue, xHi = float.MaxValue, yLo = float.MinValue, yHi = float.MaxValue;
            float cxLo = float.MinValue, cxHi = float.MaxValue, cyLo = float.MinValue, cyHi = float.MaxValue;
            foreach (var (c, xLimit, yBottom, yTop, centred) in local)
            {
                float d = c.Z - sz;
                float x0 = c.X - xLimit * tanX * d, x1 = c.X + xLimit * tanX * d;
                float y0 = c.Y - yTop * tanY * d, y1 = c.Y - yBottom * tanY * d;
                xLo = MathF.Max(xLo, x0); xHi = MathF.Min(xHi, x1);
                yLo = MathF.Max(yLo, y0); yHi = MathF.Min(yHi, y1);
                if (!centred) continue;
                cxLo = MathF.Max(cxLo, x0); cxHi = MathF.Min(cxHi, x1);
                cyLo = MathF.Max(cyLo, y0); cyHi = MathF.Min(cyHi, y1);
            }
            sx = Math.Clamp((cxLo + cxHi) / 2, xLo, MathF.Max(xLo, xHi));
            sy = Math.Clamp((cyLo + cyHi) / 2, yLo, MathF.Max(yLo, yHi));
            return xLo <= xHi && yLo <= yHi;
        }

        float near = minZ - 1f, far = minZ - 10000f;
        for (int i = 0; i < 80; i++)
        {
            float mid = (near + far) / 2;
            if (Solve(mid, out _, out _)) far = mid; else near = mid;
        }
        Solve(far, out var bx, out var by);
        return Vector3.Transform(new Vector3(bx, by, far), rotation);
    }
}
