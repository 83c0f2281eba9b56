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
    {
        // In the camera's frame a shift s of the camera makes each bound linear in s, so for a fixed
        // depth shift the sideways and up shifts each have an interval of solutions; search the depth.
        var inv = Quaternion.Inverse(rotation);
        var local = new Vector3[points.Count];
        float minZ = float.MaxValue;
        for (int i = 0; i < local.Length; i++)
        {
            local[i] = Vector3.Transform(points[i], inv);
            minZ = MathF.Min(minZ, local[i].Z);
        }

        bool Solve(float sz, out float sx, out float sy)
        {
            float xLo = float.MinValue, xHi = float.MaxValue, yLo = float.MinValue, yHi = float.MaxValue;
            foreach (var c in local)
            {
                float d = c.Z - sz;
                xLo = MathF.Max(xLo, c.X - xLimit * tanX * d);
                xHi = MathF.Min(xHi, c.X + xLimit * tanX * d);
                yLo = MathF.Max(yLo, c.Y - yTop * tanY * d);
                yHi = MathF.Min(yHi, c.Y - yBottom * tanY * d);
            }
            sx = (xLo + xHi) / 2; sy = (yLo + yHi) / 2;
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
