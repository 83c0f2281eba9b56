using System.Numerics;
using Tidehall.Desktop.Render;

namespace Tidehall.Tests.Desktop;

/// <summary>Where the next frame clears the depth: every box drawn, or all of the window.</summary>
public class ScreenBoxesTests
{
    private static ScreenBoxes Window(int width = 200, int height = 100)
    {
        var boxes = new ScreenBoxes();
        boxes.Reset(width, height);
        return boxes;
    }

    [Fact]
    public void A_box_in_view_is_one_rectangle_over_its_corners_with_the_margin_within_the_window()
    {
        var boxes = Window();
        // Clip space straight onto the window: x -0.5..0.25 is pixels 50..125, y 0.25..0.5 (upwards) rows 25..37.5.
        boxes.AddBox(new Vector3(-0.5f, 0.25f, 0), new Vector3(0.25f, 0.5f, 0.5f), Matrix4x4.Identity);
        // Reaching past the window's right edge: clipped to it.
        boxes.AddBox(new Vector3(0.9f, -1.5f, 0), new Vector3(1.5f, -0.9f, 0), Matrix4x4.Identity);
        // Wholly outside: nothing.
        boxes.AddBox(new Vector3(2f, 2f, 0), new Vector3(3f, 3f, 0), Matrix4x4.Identity);
        Assert.False(boxes.All);
        Assert.Equal(new[] { new PixelRect(48, 23, 79, 17), new PixelRect(188, 93, 12, 7) }, boxes.Rects);
    }

    [Fact]
    public void A_box_reaching_behind_the_eye_or_boxes_covering_much_of_the_window_take_all_of_it()
    {
        // w = z: a box from z -1 to 1 reaches behind the eye.
        var perspective = Matrix4x4.Identity;
        perspective.M34 = 1;
        perspective.M44 = 0;
        var behind = Window();
        behind.AddBox(new Vector3(-0.1f, -0.1f, 1), new Vector3(0.1f, 0.1f, 2), perspective);
        Assert.False(behind.All);
        behind.AddBox(new Vector3(-0.1f, -0.1f, -1), new Vector3(0.1f, 0.1f, 1), perspective);
        Assert.True(behind.All);
        Assert.Empty(behind.Rects);

        var large = Window();
        for (int i = 0; i < 10; i++) large.AddBox(new Vector3(-0.2f, -0.2f, 0), new Vector3(0.2f, 0.2f, 0), Matrix4x4.Identity);
        Assert.True(large.All, "ten boxes of 44x24 pixels are half the window");

        var many = Window(4000, 4000);
        for (int i = 0; i <= ScreenBoxes.MaxCount; i++) many.AddBox(Vector3.Zero, new Vector3(0.001f), Matrix4x4.Identity);
        Assert.True(many.All);
    }
}
