using System.Numerics;

namespace Tidehall.Platform;

/// <summary>
/// Where each triangle of a closed model drawn small can show at all: the model is drawn, faces turned
/// away skipped, into a depth buffer (a sample at each pixel's centre) from directions all round it and
/// above it, and each triangle counts the pixels it wins. A triangle that wins no pixel from the
/// directions of a <see cref="ViewRanges">view range</see> (a wheel's tread inside its arch, the far
/// side's wheels behind the body, a lamp's side) adds nothing a player can see from there at that size:
/// the range need not draw it. The views are parallel projections (a model far from the eye); each
/// view's pixel grid is shifted by a different fraction of a pixel.
/// </summary>
public static class FaceVisibility
{
    /// <summary>Samples along each side of a pixel: one, at its centre (as the drawing samples it).</summary>
    public const int SamplesPerSide = 1;

    /// <summary>Heights looked from above the highest band (in no range: a model seen from there is drawn whole).</summary>
    private static readonly float[] AboveBandsDegrees = [81f, 90f];

    /// <summary>What is known of where a model's triangles show, one entry a triangle.</summary>
    /// <param name="SeenIn">The view ranges (one bit a range) from which at least the asked part of the triangle shows.</param>
    /// <param name="Shows">True when it shows from some direction at all, no lower than the lowest band.</param>
    public readonly record struct Seen(ulong[] SeenIn, bool[] Shows);

    /// <summary>
    /// For every triangle of <paramref name="positions"/> (three corners a triangle, counter-clockwise
    /// seen from outside), the view ranges from which at least <paramref name="smallestSeenPixels"/>
    /// pixels of it show, with the model drawn at <paramref name="unitsPerPixel"/> model units a pixel.
    /// Each range is looked at from its four corners (each corner shared by the ranges that meet there).
    /// </summary>
    public static Seen Where(ReadOnlySpan<Vector3> positions, float unitsPerPixel, float smallestSeenPixels)
    {
        int triangles = positions.Length / 3;
        var seen = new Seen(new ulong[triangles], new bool[triangles]);
        if (triangles == 0 || !(unitsPerPixel > 0)) return seen;
        var normals = new Vector3[triangles];
        for (int t = 0; t < triangles; t++)
            normals[t] = Vector3.Cross(positions[3 * t + 1] - positions[3 * t], positions[3 * t + 2] - positions[3 * t]);
        var raster = new Raster(positions.Length, unitsPerPixel / SamplesPerSide);
        int enough = Math.Max(1, (int)MathF.Ceiling(smallestSeenPixels * SamplesPerSide * SamplesPerSide));
        var edges = ViewRanges.BandEdgesDegrees;
        int view = 0;
        for (int h = 0; h < edges.Length + AboveBandsDegrees.Length; h++)
        {
            float degrees = h < edges.Length ? edges[h] : AboveBandsDegrees[h - edges.Length];
            // The bands on both sides of a band edge; none above them.
            ulong bands = 0;
            if (h < edges.Length && h >= 1) bands |= 1UL << (h - 1);
            if (h < ViewRanges.Bands) bands |= 1UL << h;
            int headings = degrees >= 90f ? 1 : ViewRanges.Sectors;
            for (int a = 0; a < headings; a++, view++)
            {
                // The sectors on both sides of a sector edge.
                ulong sectors = (1UL << a) | (1UL << ((a + ViewRanges.Sectors - 1) % ViewRanges.Sectors));
                ulong ranges = 0;
                for (int band = 0; band < ViewRanges.Bands; band++)
                    if ((bands & (1UL << band)) != 0) ranges |= sectors << (band * ViewRanges.Sectors);
                var won = raster.Draw(positions, normals, Eye(ViewRanges.SectorEdge(a), degrees * MathF.PI / 180f), view);
                for (int t = 0; t < triangles; t++)
                    if (won[t] >= enough)
                    {
                        seen.SeenIn[t] |= ranges;
                        seen.Shows[t] = true;
                    }
            }
        }
        return seen;
    }

    /// <summary>
    /// The model without the triangles that show less than <paramref name="smallestSeenPixels"/> from
    /// everywhere, drawn <paramref name="pixelsAcross"/> pixels across its box's diagonal, and with each
    /// remaining triangle's ranges (<see cref="Mesh.SeenIn"/>) noted.
    /// </summary>
    public static Mesh SeenOnly(Mesh mesh, float pixelsAcross, float smallestSeenPixels)
    {
        var (positions, normals, colors) = mesh.Data;
        var seen = Where(positions, mesh.Size.Length() / pixelsAcross, smallestSeenPixels);
        int kept = 0;
        foreach (bool shows in seen.Shows) if (shows) kept++;
        var p = new Vector3[3 * kept];
        var n = new Vector3[3 * kept];
        var c = new Color32[3 * kept];
        var ranges = new ulong[kept];
        for (int t = 0, k = 0; t < seen.Shows.Length; t++)
        {
            if (!seen.Shows[t]) continue;
            Array.Copy(positions, 3 * t, p, 3 * k, 3);
            Array.Copy(normals, 3 * t, n, 3 * k, 3);
            Array.Copy(colors, 3 * t, c, 3 * k, 3);
            ranges[k++] = seen.SeenIn[t];
        }
        return new Mesh(mesh.Name, p, n, c, ranges);
    }

    /// <summary>The direction towards an eye at <paramref name="heading"/> round the model (from +Z towards +X) and <paramref name="elevation"/> above its horizon.</summary>
    public static Vector3 Eye(float heading, float elevation)
    {
        var (sinEl, cosEl) = MathF.SinCos(elevation);
        var (sinAz, cosAz) = MathF.SinCos(heading);
        return new Vector3(cosEl * sinAz, sinEl, cosEl * cosAz);
    }

    /// <summary>The view's axes on the screen: right (level) and up, for an eye in direction <paramref name="eye"/>.</summary>
    private static (Vector3 Right, Vector3 Up) Axes(Vector3 eye)
    {
        float flat = MathF.Sqrt(eye.X * eye.X + eye.Z * eye.Z);
        var right = flat > 1e-6f ? new Vector3(eye.Z / flat, 0, -eye.X / flat) : Vector3.UnitX;
        return (right, Vector3.Cross(eye, right));
    }

    /// <summary>
    /// What the model looks like from <paramref name="eye"/> (faces turned away skipped): the triangle
    /// nearest the eye at each pixel centre of a <paramref name="width"/> x <paramref name="height"/> grid
    /// of <paramref name="unitsPerPixel"/> whose first pixel starts at <paramref name="corner"/> (model
    /// units along the view's right and up), -1 where none; only the triangles <paramref name="drawn"/> takes.
    /// </summary>
    internal static int[] Picture(ReadOnlySpan<Vector3> positions, float unitsPerPixel, Vector3 eye, Vector2 corner,
        int width, int height, Func<int, bool>? drawn = null)
    {
        int triangles = positions.Length / 3;
        var normals = new Vector3[triangles];
        for (int t = 0; t < triangles; t++)
            normals[t] = Vector3.Cross(positions[3 * t + 1] - positions[3 * t], positions[3 * t + 2] - positions[3 * t]);
        var raster = new Raster(positions.Length, unitsPerPixel);
        raster.Project(positions, eye, -corner / unitsPerPixel);
        return raster.Render(normals, eye, 0, 0, width, height, drawn)[..(width * height)];
    }

    /// <summary>The box round the model on the view's screen plane from <paramref name="eye"/>, in model units along its right and up.</summary>
    internal static (Vector2 Min, Vector2 Max) Extent(ReadOnlySpan<Vector3> positions, Vector3 eye)
    {
        var (right, up) = Axes(eye);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in positions)
        {
            var s = new Vector2(Vector3.Dot(p, right), Vector3.Dot(p, up));
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return (min, max);
    }

    /// <summary>A depth buffer reused from view to view, grown as needed.</summary>
    private sealed class Raster(int corners, float sample)
    {
        private readonly Vector3[] _screen = new Vector3[corners];
        private int[] _won = new int[corners / 3];
        private float[] _depth = [];
        private int[] _owner = [];

        /// <summary>Draws the model seen from <paramref name="eye"/>; returns the samples each triangle wins.</summary>
        public int[] Draw(ReadOnlySpan<Vector3> positions, Vector3[] normals, Vector3 eye, int view)
        {
            // Each view's grid is shifted by a different part of a sample: the views between them sample
            // the faces' edges at other places too.
            var (min, max) = Project(positions, eye, new Vector2(view * 0.618034f % 1f, view * 0.381966f % 1f));
            int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y);
            int w = (int)MathF.Ceiling(max.X) - x0 + 1, h = (int)MathF.Ceiling(max.Y) - y0 + 1;
            var owner = Render(normals, eye, x0, y0, w, h, null);
            Array.Clear(_won);
            for (int i = 0; i < w * h; i++)
                if (owner[i] >= 0) _won[owner[i]]++;
            return _won;
        }

        /// <summary>Places every corner on the view's grid (shifted by <paramref name="shift"/> samples); returns the box round them there.</summary>
        public (Vector2 Min, Vector2 Max) Project(ReadOnlySpan<Vector3> positions, Vector3 eye, Vector2 shift)
        {
            var (right, up) = Axes(eye);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < positions.Length; i++)
            {
                var p = positions[i];
                var s = new Vector3(Vector3.Dot(p, right) / sample + shift.X, Vector3.Dot(p, up) / sample + shift.Y, Vector3.Dot(p, eye));
                _screen[i] = s;
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
            return (min, max);
        }

        /// <summary>Draws the projected triangles (those <paramref name="drawn"/> takes, all without it) on the grid's w x h samples from (x0, y0); returns each sample's nearest triangle, -1 for none.</summary>
        public int[] Render(Vector3[] normals, Vector3 eye, int x0, int y0, int w, int h, Func<int, bool>? drawn)
        {
            if (_depth.Length < w * h)
            {
                _depth = new float[w * h];
                _owner = new int[w * h];
            }
            _depth.AsSpan(0, w * h).Fill(float.NegativeInfinity);
            _owner.AsSpan(0, w * h).Fill(-1);
            for (int t = 0; t < normals.Length; t++)
                if (Vector3.Dot(normals[t], eye) > 0 && (drawn == null || drawn(t)))
                    Fill(_screen[3 * t], _screen[3 * t + 1], _screen[3 * t + 2], t, x0, y0, w, h);
            return _owner;
        }

        /// <summary>One triangle facing the eye (counter-clockwise on the grid): the nearer sample wins, the first drawn on a tie.</summary>
        private void Fill(Vector3 a, Vector3 b, Vector3 c, int id, int x0, int y0, int w, int h)
        {
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (!(area > 0)) return;
            int xa = Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 0.5f) - x0);
            int xb = Math.Min(w - 1, (int)MathF.Floor(MathF.Max(a.X, MathF.Max(b.X, c.X)) - 0.5f) - x0);
            int ya = Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 0.5f) - y0);
            int yb = Math.Min(h - 1, (int)MathF.Floor(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - 0.5f) - y0);
            if (xa > xb || ya > yb) return;
            float inv = 1f / area;
            // The weights of a and b at a sample, and how they step along x; c's is what is left.
            float wax = (b.Y - c.Y) * inv, wbx = (c.Y - a.Y) * inv;
            float wcx = -wax - wbx;
            // 1 / step of each weight along x (zero where it does not change along x).
            float ia = wax != 0 ? 1f / wax : 0f, ib = wbx != 0 ? 1f / wbx : 0f, ic = wcx != 0 ? 1f / wcx : 0f;
            float px0 = x0 + xa + 0.5f;
            float za = a.Z - c.Z, zb = b.Z - c.Z;
            float zx = wax * za + wbx * zb;
            for (int y = ya; y <= yb; y++)
            {
                float py = y0 + y + 0.5f;
                float wa = ((c.X - b.X) * (py - b.Y) - (c.Y - b.Y) * (px0 - b.X)) * inv;
                float wb = ((a.X - c.X) * (py - c.Y) - (a.Y - c.Y) * (px0 - c.X)) * inv;
                // The samples of the row inside all three edges: wa >= 0, wb >= 0, wa + wb <= 1.
                float lo = 0, hi = xb - xa;
                if (!Clip(wa, wax, ia, ref lo, ref hi) || !Clip(wb, wbx, ib, ref lo, ref hi) || !Clip(1f - wa - wb, wcx, ic, ref lo, ref hi)) continue;
                int from = xa + (int)MathF.Ceiling(lo), to = xa + (int)MathF.Floor(hi);
                int row = y * w;
                float z = c.Z + wa * za + wb * zb + (from - xa) * zx;
                for (int i = row + from; i <= row + to; i++, z += zx)
                    if (z > _depth[i])
                    {
                        _depth[i] = z;
                        _owner[i] = id;
                    }
            }
        }

        /// <summary>Narrows [lo, hi] to the steps k where value + k * step >= 0 (<paramref name="inverse"/> = 1 / step); false when none is left.</summary>
        private static bool Clip(float value, float step, float inverse, ref float lo, ref float hi)
        {
            if (step > 0) lo = MathF.Max(lo, -value * inverse);
            else if (step < 0) hi = MathF.Min(hi, -value * inverse);
            else if (value < 0) return false;
            return lo <= hi;
        }
    }
}
