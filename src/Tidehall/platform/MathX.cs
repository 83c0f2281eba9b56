using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tidehall.Platform;

/// <summary>Rotation helpers in the game's convention: +Z forward, +Y up, +X right.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Euler angles in degrees, applied about Z, then X, then Y (a*b rotates by b first).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>The rotation whose +Z looks along <paramref name="forward"/> with +Y toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var xRaw = Vector3.Cross(up, z);
        if (xRaw.LengthSquared() < 1e-12f)
            xRaw = Vector3.Cross(MathF.Abs(z.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY, z);
        var x = Vector3.Normalize(xRaw);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Spherical interpolation with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Where +Z points after <paramref name="q"/> (a unit quaternion): its third matrix row alone.</summary>
    public static Vector3 Forward(Quaternion q) =>
        new(2 * (q.X * q.Z + q.W * q.Y), 2 * (q.Y * q.Z - q.W * q.X), 1 - 2 * (q.X * q.X + q.Y * q.Y));

    /// <summary>
    /// <see cref="LookRotation"/> with world up, from square roots alone: the turn about the
    /// vertical after the tilt about the car's right axis, each built from its half-angle vector
    /// (a turn by angle a from (0, 0, 1) to (sin a, 0, cos a) has the half-angle direction
    /// (sin a, 1 + cos a)), normalised once at the end. A direction straight up or down takes the
    /// general form.
    /// </summary>
    public static Quaternion LookRotationUp(Vector3 forward)
    {
        float flatSquared = forward.X * forward.X + forward.Z * forward.Z;
        float flat = MathF.Sqrt(flatSquared);
        float length = MathF.Sqrt(flatSquared + forward.Y * forward.Y);
        if (flat < 1e-5f * length || length == 0) return LookRotation(forward, Vector3.UnitY);
        // Heading about +Y: (sin, cos) of half the turn, up to scale. Pointing backwards, (1 + cos)
        // loses its digits, so the same direction is taken from (1 - cos, sin) instead.
        float yy, yw;
        if (forward.Z >= 0) { yy = forward.X; yw = flat + forward.Z; }
        else { yy = flat - forward.Z; yw = forward.X; }
        if (forward.Y == 0)
        {
            // Level: the turn about the vertical alone.
            float level = 1 / MathF.Sqrt(yy * yy + yw * yw);
            return new Quaternion(0, yy * level, 0, yw * level);
        }
        // Climb about +X: the tilt that lowers +Z by the rise; its cosine is never negative.
        float px = -forward.Y, pw = length + flat;
        float scale = 1 / MathF.Sqrt((yy * yy + yw * yw) * (px * px + pw * pw));
        yy *= scale;
        yw *= scale;
        return new Quaternion(yw * px, yy * pw, -yy * px, yw * pw);
    }

    // The coefficients of the polynomial slerp (D. Eberly, "A Fast and Accurate Algorithm for
    // Computing SLERP"): sin(t a) / sin(a) as a series in cos(a) - 1, eight terms, the last scaled
    // (by mu) to make up for the terms left out. Term i is (U_i t^2 - V_i)(cos a - 1).
    private const float SlerpMu = 1.85298109240830f;
    private const float U0 = 1f / (1 * 3), U1 = 1f / (2 * 5), U2 = 1f / (3 * 7), U3 = 1f / (4 * 9),
        U4 = 1f / (5 * 11), U5 = 1f / (6 * 13), U6 = 1f / (7 * 15), U7 = SlerpMu / (8 * 17);
    private const float V0 = 1f / 3, V1 = 2f / 5, V2 = 3f / 7, V3 = 4f / 9,
        V4 = 5f / 11, V5 = 6f / 13, V6 = 7f / 15, V7 = SlerpMu * 8 / 17;

    /// <summary>
    /// <see cref="Slerp"/> without an inverse cosine or sines: the same rotation to within about a
    /// ten-millionth (as close as the float sines come), for unit quaternions. Quaternions more than
    /// about 90 degrees apart (turns of more than about 90 degrees) are blended through their midpoint,
    /// where the series is at its most accurate.
    /// </summary>
    public static Quaternion SlerpFast(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float x = Quaternion.Dot(a, b);
        if (x < 0) { b = Quaternion.Negate(b); x = -x; }
        if (x < 0.7f)
        {
            var middle = Quaternion.Normalize(a + b);
            float half = MathF.Sqrt((1 + x) * 0.5f);
            return t < 0.5f ? SlerpSeries(a, middle, half, 2 * t) : SlerpSeries(middle, b, half, 2 * t - 1);
        }
        return SlerpSeries(a, b, x, t);
    }

    /// <summary>The blend of <paramref name="a"/> and <paramref name="b"/> whose dot product <paramref name="x"/> is at least 0.7.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion SlerpSeries(Quaternion a, Quaternion b, float x, float t)
    {
        float ct = Weight(t, x - 1);
        float cd = Weight(1 - t, x - 1);
        return a * cd + b * ct;
    }

    /// <summary>sin(t a) / sin(a) for cos(a) = 1 + <paramref name="xm1"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Weight(float t, float xm1)
    {
        float tt = t * t;
        float w = 1 + (U7 * tt - V7) * xm1;
        w = 1 + (U6 * tt - V6) * xm1 * w;
        w = 1 + (U5 * tt - V5) * xm1 * w;
        w = 1 + (U4 * tt - V4) * xm1 * w;
        w = 1 + (U3 * tt - V3) * xm1 * w;
        w = 1 + (U2 * tt - V2) * xm1 * w;
        w = 1 + (U1 * tt - V1) * xm1 * w;
        w = 1 + (U0 * tt - V0) * xm1 * w;
        return t * w;
    }

    /// <summary>
    /// <see cref="Weight(float, float)"/> for four blends at once: the same operations in the same
    /// order on each lane, so each lane's result is the one the single blend gives.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector128<float> Weight(Vector128<float> t, Vector128<float> xm1)
    {
        var one = Vector128.Create(1f);
        var tt = t * t;
        var w = one + (Vector128.Create(U7) * tt - Vector128.Create(V7)) * xm1;
        w = one + (Vector128.Create(U6) * tt - Vector128.Create(V6)) * xm1 * w;
        w = one + (Vector128.Create(U5) * tt - Vector128.Create(V5)) * xm1 * w;
        w = one + (Vector128.Create(U4) * tt - Vector128.Create(V4)) * xm1 * w;
        w = one + (Vector128.Create(U3) * tt - Vector128.Create(V3)) * xm1 * w;
        w = one + (Vector128.Create(U2) * tt - Vector128.Create(V2)) * xm1 * w;
        w = one + (Vector128.Create(U1) * tt - Vector128.Create(V1)) * xm1 * w;
        w = one + (Vector128.Create(U0) * tt - Vector128.Create(V0)) * xm1 * w;
        return t * w;
    }
}
