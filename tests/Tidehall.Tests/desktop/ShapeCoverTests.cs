using Tidehall.Desktop.Render;

namespace Tidehall.Tests.Desktop;

/// <summary>The pixels a kept rounded shape's copy leaves out: only where what it would draw cannot show.</summary>
public class ShapeCoverTests
{
    /// <summary>Whether a point of the screen lies in the rounded rectangle, a ring of thickness <paramref name="t"/> or filled for 0, as its corners and straight parts draw it.</summary>
    private static bool InShape(float px, float py, float x, float y, float w, float h, float r, float t)
    {
        if (px < x || py < y || px >= x + w || py >= y + h) return false;
        // Every corner is the top-left one turned over: the distances from the nearer edges.
        return ShapeAtlas.Covered(MathF.Min(px - x, x + w - px), MathF.Min(py - y, y + h - py), r, t);
    }

    /// <summary>Calls <paramref name="check"/> with the samples of every pixel of <paramref name="rect"/> and of its neighbours (a smoothed read takes texels a pixel away).</summary>
    private static void ForSamplesAround(PixelRect rect, Action<float, float> check)
    {
        for (int py = rect.Y - 1; py <= rect.Bottom; py++)
            for (int px = rect.X - 1; px <= rect.Right; px++)
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        check(px + (sx + 0.5f) / 4f, py + (sy + 0.5f) / 4f);
    }

    [Theory]
    [InlineData(565f, 552f, 150f, 150f, 75f)]
    [InlineData(734f, 578f, 112f, 112f, 56f)]
    [InlineData(520f, 16f, 240f, 68f, 22f)]
    [InlineData(16.25f, 16.5f, 166.25f, 68f, 22f)]
    [InlineData(16f, 620f, 84f, 84f, 0f)]
    public void What_a_filled_shape_covers_wholly_lies_inside_it_with_its_neighbours(float x, float y, float w, float h, float r)
    {
        var inside = ShapeAtlas.FullInside(x, y, w, h, r);
        Assert.True(inside.Area > w * h / 4, $"{inside} is a small part of the shape");
        ForSamplesAround(inside, (px, py) => Assert.True(InShape(px, py, x, y, w, h, r, 0), $"({px}, {py}) of {inside} is outside the shape"));
    }

    [Theory]
    [InlineData(565f, 552f, 150f, 150f, 75f, 5f)]
    [InlineData(734f, 578f, 112f, 112f, 56f, 4f)]
    [InlineData(1188f, 542f, 76f, 76f, 38f, 3f)]
    [InlineData(40.5f, 30.25f, 200f, 90f, 12f, 10f)]
    [InlineData(0f, 0f, 120f, 120f, 8f, 8f)]
    public void The_hole_a_ring_leaves_holds_none_of_its_samples(float x, float y, float w, float h, float r, float t)
    {
        var hole = ShapeAtlas.ClearInside(x, y, w, h, r, t);
        Assert.True(hole.Area > 0, "no hole");
        ForSamplesAround(hole, (px, py) => Assert.False(InShape(px, py, x, y, w, h, r, t), $"({px}, {py}) of {hole} is on the ring"));
    }

    [Fact]
    public void A_ring_too_thin_inside_or_too_small_leaves_no_hole()
    {
        Assert.Equal(0, ShapeAtlas.ClearInside(0, 0, 12, 12, 6, 5).Area);
        Assert.Equal(0, ShapeAtlas.FullInside(0, 0, 4, 40, 2).Area);
    }

    [Theory]
    [InlineData(0, 0, 100, 100, 20, 20, 60, 60, 20, 20, 60, 60)]
    [InlineData(0, 0, 100, 100, -10, 30, 50, 50, 0, 30, 40, 50)]
    [InlineData(0, 0, 100, 100, 10, 10, 30, 30, 0, 0, 0, 0)]
    [InlineData(0, 0, 100, 100, 200, 10, 60, 60, 0, 0, 0, 0)]
    public void A_copy_leaves_out_only_what_lies_within_it_and_only_when_it_is_many_pixels(
        int qx, int qy, int qw, int qh, int sx, int sy, int sw, int sh, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new PixelRect(ex, ey, ew, eh), ShapeStamps.LeftOut(new PixelRect(qx, qy, qw, qh), new PixelRect(sx, sy, sw, sh)));
    }
}
