/*
 * Checks how ScreenDamage gathers marked areas of a window and hands them back as pixel
 * rectangles. Tests take a sized instance from Window, mark it with Add, AddBox or AddAll, then
 * read it through Rects, EndBounds, Touches or Intersects. Marks are float edges in pixels, while
 * Rects answers in whole tiles, so AssertCovers asks only that marked pixels are covered and exact
 * areas are computed from ScreenDamage.Tile. Marks last until Reset, and several tests build on
 * the marks of their earlier steps.
 */
using System.Numerics;
using Tidehall.Desktop.Render;

namespace Tidehall.Tests.Desktop;

public class ScreenDamageTests
{
    private static ScreenDamage Window(int width = 200, int height = 120)
    {
        var d = new ScreenDamage();
        d.Reset(width, height);
        return d;
    }

    /// <summary>Every pixel of every marked tile is in some rectangle, and no rectangle leaves the window.</summary>
    private static void AssertCovers(ScreenDamage d, List<PixelRect> rects, IEnumerable<(float X0, float Y0, float X1, float Y1)> marks)
    {
        foreach (var r in rects)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= d.Width && r.Bottom <= d.Height, $"{r} leaves the window");
            Assert.True(r.Width > 0 && r.Height > 0);
        }
        // Each mark is clipped to the window and widened to whole pixels, low edges down and high
        // edges up. So (40.5, 40.5, 41, 41) demands the one pixel (40, 40), and (-30, 60, 5, 70)
        // demands columns 0 to 4.
        foreach (var (x0, y0, x1, y1) in marks)
            for (int y = Math.Max(0, (int)y0); y < Math.Min(d.Height, (int)MathF.Ceiling(y1)); y++)
                for (int x = Math.Max(0, (int)x0); x < Math.Min(d.Width, (int)MathF.Ceiling(x1)); x++)
                    Assert.True(rects.Any(r => x >= r.X && x < r.Right && y >= r.Y && y < r.Bottom), $"pixel ({x}, {y}) not covered");
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(2_000L)]
    [InlineData(1_000_000L)]
    public void Rectangles_cover_every_mark_inside_the_window_at_any_slack(long slack)
    {
        var d = Window();
        // The marks include two that cross the window's edge and one smaller than a pixel, so
        // clipping and rounding are tested along with the merging.
        var marks = new[] { (3f, 4f, 20f, 9f), (150f, 100f, 230f, 140f), (-30f, 60f, 5f, 70f), (40.5f, 40.5f, 41f, 41f), (90f, 10f, 120f, 80f) };
        foreach (var (x0, y0, x1, y1) in marks) d.Add(x0, y0, x1, y1);
        var rects = new List<PixelRect>();
        d.Rects(rects, slack);
        AssertCovers(d, rects, marks);
        // The window holds only 200 * 120 = 24,000 pixels, so a slack of a million must let all
        // the rectangles merge into one.
        if (slack >= 1_000_000) Assert.Single(rects);
    }

    [Fact]
    public void Without_slack_the_rectangles_are_the_marked_tiles_and_no_more()
    {
        var d = Window(64, 64);
        d.Add(0, 0, 10, 10);
        d.Add(40, 40, 64, 64);
        var rects = new List<PixelRect>();
        d.Rects(rects, 0);
        long area = rects.Sum(r => r.Area);
        // The tiles the two corners touch, and no others.
        const int t = ScreenDamage.Tile;
        // Tiles along one side of each square mark: the end edge rounded up to a tile, less the
        // start edge rounded down. If t were 16, first would be 1 and second 4 - 2 = 2, giving (1
        // + 4) * 256 = 1280 pixels.
        long first = (10 + t - 1) / t, second = (64 + t - 1) / t - 40 / t;
        Assert.Equal((first * first + second * second) * t * t, area);
        Assert.Equal(2, rects.Count);
    }

    [Fact]
    public void Nothing_marked_gives_no_rectangle_and_all_marked_gives_the_window()
    {
        var d = Window();
        var rects = new List<PixelRect>();
        // This mark lies wholly beyond the 200 by 120 window, so it must leave the damage empty.
        d.Add(300, 300, 400, 400);
        Assert.True(d.IsEmpty);
        d.Rects(rects, 0);
        Assert.Empty(rects);
        d.AddAll();
        d.Rects(rects, 0);
        Assert.Equal(new[] { new PixelRect(0, 0, 200, 120) }, rects);
    }

    [Fact]
    public void A_mark_that_is_not_a_number_or_a_box_behind_the_eye_marks_everything()
    {
        var d = Window();
        // Comparisons with NaN are false, so such a mark has no place that clipping could find;
        // the expected answer is to redraw everything.
        d.Add(float.NaN, 0, 10, 10);
        Assert.True(d.All);

        // Reset must also clear All, or the check for False below would fail.
        d.Reset(200, 120);
        // The eye stands at z = 10 looking towards the origin, so the first box, from z = -1 to 1,
        // lies 9 to 11 units in front of it. The second box reaches z = 20, which is 10 units
        // behind the eye.
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY);
        var toClip = view * Matrix4x4.CreatePerspectiveFieldOfView(1f, 200f / 120f, 0.3f, 100f);
        d.AddBox(new Vector3(-1), new Vector3(1), toClip);
        Assert.False(d.All);
        Assert.False(d.IsEmpty);
        // The same box reaching past the eye cannot be placed on the screen.
        d.AddBox(new Vector3(-1, -1, -1), new Vector3(1, 1, 20), toClip);
        Assert.True(d.All);
    }

    [Fact]
    public void A_box_in_view_marks_where_it_lands_on_the_screen()
    {
        var d = Window(200, 200);
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY);
        // With a 90 degree view the half-width seen equals the distance. The box's left edge falls
        // at about 100 + 100 * 4 / 10.5 = 138 and its lowest row at about 100 - 38 = 62, which
        // leaves room for rounding out to tiles before the middle at 100.
        var toClip = view * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, 1f, 0.3f, 100f);
        // A small box up and to the right of the middle lands in the upper right quarter (rows count down).
        d.AddBox(new Vector3(4, 4, -0.5f), new Vector3(5, 5, 0.5f), toClip, margin: 0);
        var rects = new List<PixelRect>();
        d.Rects(rects, 0);
        var r = Assert.Single(rects);
        Assert.True(r.X >= 100 && r.Bottom <= 100, $"{r}");
    }

    [Fact]
    public void Two_frames_join_and_a_frame_of_another_size_marks_everything()
    {
        var a = Window();
        var b = Window();
        a.Add(0, 0, 10, 10);
        b.Add(180, 100, 190, 110);
        var both = new ScreenDamage();
        // The new instance is never Reset here; it takes its size from a, and AssertCovers relies
        // on that when it reads Width and Height.
        both.CopyFrom(a);
        both.UnionWith(b);
        var rects = new List<PixelRect>();
        both.Rects(rects, 0);
        AssertCovers(both, rects, new[] { (0f, 0f, 10f, 10f), (180f, 100f, 190f, 110f) });
        Assert.Equal(2, rects.Count);

        // Only one pixel is marked, so it is the differing size, 100 by 100 against 200 by 120,
        // that must turn the union into everything.
        var other = Window(100, 100);
        other.Add(0, 0, 1, 1);
        both.UnionWith(other);
        Assert.True(both.All);
    }

    [Fact]
    public void Bounds_gather_what_was_marked_and_touching_follows_the_marked_tiles()
    {
        var d = Window();
        d.Add(100, 100, 110, 110);
        // The mark made before this call must stay out of the bounds, though it still counts for
        // Touches and Intersects below.
        d.BeginBounds();
        d.Add(10.5f, 20.5f, 30f, 25f);
        d.Add(-5f, 40f, 12f, 41f);
        var bounds = d.EndBounds();
        // Bounds are in pixels, not tiles: x runs from -5 clipped to 0 up to 30, and y from 20.5
        // rounded down to 20 up to 41, a height of 21.
        Assert.Equal(new PixelRect(0, 20, 30, 21), bounds);
        // A second gathering with no marks must start afresh and give the default rectangle, not
        // the last bounds.
        d.BeginBounds();
        Assert.Equal(default, d.EndBounds());

        // A rectangle in a marked tile touches the marks even off the marked pixels; one tile away it does not.
        Assert.True(d.Touches(new PixelRect(28, 28, 2, 2)));
        Assert.False(d.Touches(new PixelRect(60, 60, 10, 10)));
        Assert.False(d.Touches(default));
        var other = Window();
        // This mark lies inside the 100 to 110 square marked first, so the two share a tile. The
        // later one at (180, 0) is far from every mark in d.
        other.Add(105, 105, 106, 106);
        Assert.True(d.Intersects(other));
        other.Reset(200, 120);
        other.Add(180, 0, 190, 5);
        Assert.False(d.Intersects(other));
    }
}
