using System.Numerics;

namespace Tidehall.Scene;

/// <summary>
/// The frame of the placement area the tracks lie under: 130 x 45 units, turned -11 degrees about +Y,
/// centred at (88, 0, 2) on the ground. Tracks are authored in this frame (x along the area, z across it).
/// </summary>
public static class AreaFrame
{
    public const float Width = 130f;
    public const float Depth = 45f;
    public const float YawDegrees = -11f;
    public static readonly Vector3 Center = new(88f, 0f, 2f);
    public static readonly Quaternion Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, YawDegrees * MathF.PI / 180f);

    public static Vector3 ToWorld(float x, float z) => Center + Vector3.Transform(new Vector3(x, 0f, z), Rotation);

    public static Vector3 ToWorld(Vector2 p) => ToWorld(p.X, p.Y);

    public static Vector2 FromWorld(Vector3 w)
    {
        var l = Vector3.Transform(w - Center, Quaternion.Inverse(Rotation));
        return new Vector2(l.X, l.Z);
    }

    public static Vector3 AxisX => Vector3.Transform(Vector3.UnitX, Rotation);
    public static Vector3 AxisZ => Vector3.Transform(Vector3.UnitZ, Rotation);
}
