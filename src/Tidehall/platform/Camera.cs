using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// A perspective camera: looks along its +Z, +X is screen right, +Y screen up. Screen points are
/// pixels with the origin at the top left. All projection maths lives here so picking is exact
/// headless as in the window.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees at the reference aspect.</summary>
    public float fieldOfView = 38f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1500f;

    /// <summary>Views narrower than this aspect widen vertically so the horizontal extent stays.</summary>
    public float referenceAspect = 16f / 9f;

    /// <summary>Multiplies the view extent (1 = as authored; above 1 zooms out).</summary>
    public float zoom = 1f;

    /// <summary>Viewport in screen fractions (x, y, width, height).</summary>
    public Vector4 rect = new(0, 0, 1, 1);

    public float TanHalfFovY(float aspect)
    {
        float t = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad) * zoom;
        return aspect < referenceAspect ? t * referenceAspect / aspect : t;
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(gameObject.rotation) * Matrix4x4.CreateTranslation(gameObject.position);
            return Matrix4x4.Invert(world, out var v) ? v : Matrix4x4.Identity;
        }
    }

    /// <summary>Left-handed perspective in OpenGL clip space (z in [-1, 1]), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / TanHalfFovY(aspect);
        float n = nearClipPlane, fa = farClipPlane;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2 * fa * n / (fa - n), 0);
    }

    public Ray ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        float vw = rect.Z * screenWidth, vh = rect.W * screenHeight;
        float vx = rect.X * screenWidth, vy = rect.Y * screenHeight;
        float aspect = vw / vh;
        float ndcX = (screen.X - vx) / vw * 2f - 1f;
        float ndcY = 1f - (screen.Y - vy) / vh * 2f;
        float t = TanHalfFovY(aspect);
        var local = Vector3.Normalize(new Vector3(ndcX * t * aspect, ndcY * t, 1f));
        var rot = gameObject.rotation;
        var dir = Vector3.Transform(local, rot);
        var origin = gameObject.position + dir * (nearClipPlane / local.Z);
        return new Ray(origin, dir);
    }

    /// <summary>Screen pixel position of a world point; z is the depth along the view (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        float vw = rect.Z * screenWidth, vh = rect.W * screenHeight;
        float aspect = vw / vh;
        var c = Vector3.Transform(world - gameObject.position, Quaternion.Inverse(gameObject.rotation));
        float t = TanHalfFovY(aspect);
        float ndcX = c.X / (c.Z * t * aspect);
        float ndcY = c.Y / (c.Z * t);
        return new Vector3(rect.X * screenWidth + (ndcX + 1f) * 0.5f * vw,
                           rect.Y * screenHeight + (1f - ndcY) * 0.5f * vh, c.Z);
    }
}
