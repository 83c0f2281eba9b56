using System.Numerics;

namespace Tidehall.Scene;

/// <summary>
/// The game's main-camera projection: looks along local +Z, vertical field of view 38 degrees, 16:9.
/// Kept here so the anchors can be fitted and checked against exactly what the player will see.
/// </summary>
public static class ViewProjection
{
    public const float FieldOfViewDegrees = 38f;
    public const float Aspect = 16f / 9f;
    public static readonly float TanHalfFov = MathF.Tan(FieldOfViewDegrees * 0.5f * MathF.PI / 180f);

    /// <summary>Screen band kept free of road for the HUD: top 12 % and bottom 20 % of the height.</summary>
    public const float SafeTop = 1f - 2f * 0.12f;
    public const float SafeBottom = -1f + 2f * 0.20f;

    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => Platform.MathX.LookRotation(forward, up);

    public static Vector3 ToCamera(Vector3 p, Vector3 cameraPosition, Quaternion cameraRotation)
        => Vector3.Transform(p - cameraPosition, Quaternion.Inverse(cameraRotation));

    /// <summary>Normalised device coordinates (x right, y up, both -1..1 on screen); z is the view depth.</summary>
    public static Vector3 Project(Vector3 p, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var c = ToCamera(p, cameraPosition, cameraRotation);
        if (c.Z <= 1e-4f) return new Vector3(float.NaN, float.NaN, c.Z);
        return new Vector3(c.X / (c.Z * TanHalfFov * Aspect), c.Y / (c.Z * TanHalfFov), c.Z);
    }

    /// <summary>
    /// Places a camera with the given rotation as close as it can be while every point stays inside the
    /// screen box [-xLimit, xLimit] x [yBottom, yTop], centring the points in what room is left.
    /// </summary>
    public static Vector3 Fit(IReadOnlyList<Vector3> points, Quaternion rotation, float xLimit, float yBottom, float yTop)
    {
        // In the camera's frame a shift s of the camera makes each bound linear in s, so for a fixed
        // depth shift the sideways and up shifts each have an interval of solutions; search the depth.
        var inv = Quaternion.Inverse(rotation);
        var local = points.Select(p => Vector3.Transform(p, inv)).ToArray();
        float kx = TanHalfFov * Aspect, ky = TanHalfFov;
        float minZ = local.Min(c => c.Z);

        bool Solve(float sz, out float sx, out float sy)
        {
            float xLo = float.MinValue, xHi = float.MaxValue, yLo = float.MinValue, yHi = float.MaxValue;
            foreach (var c in local)
            {
                float d = c.Z - sz;
                // -xLimit*kx*d <= c.x - sx <= xLimit*kx*d
                xLo = MathF.Max(xLo, c.X - xLimit * kx * d);
                xHi = MathF.Min(xHi, c.X + xLimit * kx * d);
                // yBottom*ky*d <= c.y - sy <= yTop*ky*d
                yLo = MathF.Max(yLo, c.Y - yTop * ky * d);
                yHi = MathF.Min(yHi, c.Y - yBottom * ky * d);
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
