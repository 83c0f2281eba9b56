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
        => Platform.CameraFit.Fit(points, rotation, TanHalfFov * Aspect, TanHalfFov, xLimit, yBottom, yTop);
}
