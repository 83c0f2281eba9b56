/*
 * Finds the box a ray enters first. Raycast moves the ray into each active collider's local space,
 * where the box is axis-aligned, and leaves the slab test to IntersectAabb. The entry point then
 * goes back to world space, so boxes under different scales compare by world distance.
 */
using System.Numerics;

namespace Tidehall.Platform;

public static class Physics
{
    /// <summary>The nearest hit of <paramref name="ray"/> among the active colliders (unlimited length).</summary>
    public static bool Raycast(IReadOnlyList<BoxCollider> colliders, Ray ray, out RaycastHit hit)
    {
        hit = default;
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var box = colliders[i];
            var obj = box.gameObject;
            if (!obj.activeInHierarchy) continue;
            // A matrix without an inverse, such as one scaled to zero on an axis, rules the
            // collider out.
            if (!Matrix4x4.Invert(obj.WorldMatrix, out var inv)) continue;
            var o = Vector3.Transform(ray.origin, inv);
            // Not normalized: at scale 2, a ray from z = -10 along +z becomes o = -5, d = 0.5, and
            // enters a unit box at t = 9.
            var d = Vector3.TransformNormal(ray.direction, inv);
            if (!IntersectAabb(o, d, box.center - box.size * 0.5f, box.center + box.size * 0.5f, out float tLocal))
                continue;
            var worldPoint = Vector3.Transform(o + d * tLocal, obj.WorldMatrix);
            float dist = Vector3.Distance(ray.origin, worldPoint);
            // Strict, so the earlier collider in the list wins a tie.
            if (dist < best)
            {
                best = dist;
                hit = new RaycastHit { collider = box, point = worldPoint, distance = dist };
                found = true;
            }
        }
        return found;
    }

    /// <summary>Slab test; t is the entry parameter (0 when the origin is inside).</summary>
    public static bool IntersectAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        // Starting at 0 rejects boxes behind the origin, whose tMax is negative.
        float tMin = 0f, tMax = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A ray parallel to the slab must already lie between its planes; dividing by da would
            // be meaningless.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < mn || oa > mx) { t = 0; return false; }
                continue;
            }
            float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { t = 0; return false; }
        }
        t = tMin;
        return true;
    }
}
