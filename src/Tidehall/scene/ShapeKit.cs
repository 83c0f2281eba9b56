/*
 * Appends simple coloured shapes to a mesh builder supplied by the caller, keeping no state of its
 * own. The three shapes are independent of one another. Ring leaves the facing of its quads to
 * RoadBuilder, while Disc and Pennant choose the corner order of their triangles themselves.
 */
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>Extra low-poly shapes the world needs beyond the basic builder: flat rings, discs, blobs, pennants.</summary>
public static class ShapeKit
{
    /// <summary>A flat ring (a washer) lying in the XZ plane, centred at <paramref name="center"/>.</summary>
    public static void Ring(MeshBuilder mb, Vector3 center, float innerRadius, float outerRadius, float thickness, int segments,
        Color32 top, Color32? side = null)
    {
        // Without a side colour the walls use a darker top colour; the underside is darker still.
        var s = side ?? top.Shade(0.85f);
        float hy = thickness / 2;
        for (int i = 0; i < segments; i++)
        {
            // Needs at least three segments: with two, d0 and d1 are opposite and the wall
            // directions below cancel to zero.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var up = new Vector3(0, hy, 0);
            Vector3 I0 = center + d0 * innerRadius, I1 = center + d1 * innerRadius;
            Vector3 O0 = center + d0 * outerRadius, O1 = center + d1 * outerRadius;
            RoadBuilder.UpQuad(mb, I0 + up, I1 + up, O1 + up, O0 + up, top);
            RoadBuilder.OutQuad(mb, I0 - up, I1 - up, O1 - up, O0 - up, s.Shade(0.7f), -Vector3.UnitY);
            RoadBuilder.OutQuad(mb, O0 - up, O1 - up, O1 + up, O0 + up, s, (d0 + d1) / 2);
            // The inner wall faces the hole, hence the negated mid-segment direction.
            RoadBuilder.OutQuad(mb, I0 - up, I1 - up, I1 + up, I0 + up, s, -(d0 + d1) / 2);
        }
    }

    /// <summary>A flat polygon disc facing up, stretched to an ellipse by <paramref name="radii"/>.</summary>
    public static void Disc(MeshBuilder mb, Vector3 center, Vector2 radii, int segments, Color32 color, float wobble = 0f, int seed = 0)
    {
        var pts = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            // Scales the radius by between 1 - wobble and 1 + wobble; at 0 the seed has no effect.
            float k = 1f + wobble * MathF.Sin(a * 3 + seed) * MathF.Cos(a * 2 - seed * 0.7f);
            pts[i] = center + new Vector3(MathF.Cos(a) * radii.X * k, 0, MathF.Sin(a) * radii.Y * k);
        }
        for (int i = 0; i < segments; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % segments];
            // Picks the order whose normal points up. From rim point (1,0,0) to (0,0,1) the cross
            // product's Y is -1, so b and a are swapped.
            if (Vector3.Cross(a - center, b - center).Y >= 0) mb.Triangle(center, a, b, color);
            else mb.Triangle(center, b, a, color);
        }
    }

    /// <summary>A triangular flag on a pole; both faces so it reads from either side.</summary>
    public static void Pennant(MeshBuilder mb, Vector3 foot, float poleHeight, Vector3 along, float length, Color32 cloth, Color32 pole)
    {
        mb.Cylinder(foot + new Vector3(0, poleHeight / 2, 0), 0.08f, poleHeight, 5, pole);
        mb.Sphere(foot + new Vector3(0, poleHeight + 0.1f, 0), 0.14f, 3, 5, Color32.FromHex(0xFFD23F));
        var top = foot + new Vector3(0, poleHeight - 0.1f, 0);
        var bottom = top - new Vector3(0, length * 0.6f, 0);
        // The direction must not be zero, since it is normalised. With height 3 and length 1, top
        // is at 2.9, bottom at 2.3 and the tip at 2.45.
        var tip = (top + bottom) / 2 + Vector3.Normalize(along) * length + new Vector3(0, -0.15f, 0);
        mb.Triangle(top, bottom, tip, cloth);
        // The same corners in reverse order give the opposite face, slightly darker.
        mb.Triangle(top, tip, bottom, cloth.Shade(0.85f));
    }
}
