using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Tests;

/// <summary>Flow rows laid out in the game library: the rectangles the hit test and the tests see are the ones the window draws.</summary>
public class UiFlowTests
{
    private const float Size = 20f;
    private const float Char = Size * FixedAdvanceMeasure.Advance;

    private static (Platform.Scene Scene, SceneObject Row, SceneObject[] Children) Build(params string?[] items)
    {
        var platform = new HeadlessPlatform(Path.Combine(Path.GetTempPath(), "tidehall-flow"), 1);
        var scene = new Platform.Scene(platform);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new UiCanvas());
        var row = scene.CreateObject("Row", canvas);
        row.Rect = RectTransform.At(new Vector2(0, 1), new Vector2(100, -100), new Vector2(400, 50), new Vector2(0, 1));
        row.AddComponent(new UiFlow { padding = 10, spacing = 4 });
        row.AddComponent(new UiImage { raycastTarget = true });
        var children = new List<SceneObject>();
        foreach (var item in items)
        {
            // A text, or (null) a 30-unit icon.
            var child = scene.CreateObject(item ?? "Icon", row);
            child.Rect = RectTransform.At(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30), new Vector2(0, 0.5f));
            if (item != null) child.AddComponent(new UiText { text = item, fontSize = Size });
            else child.AddComponent(new UiImage { raycastTarget = true });
            children.Add(child);
        }
        return (scene, row, children.ToArray());
    }

    [Fact]
    public void Texts_are_as_wide_as_they_read_and_the_row_shrinks_to_its_children()
    {
        var (_, row, c) = Build("1234", null, "56", null);
        var rowRect = UiSpace.RectOf(row);
        float x0 = rowRect.X + 10, textWidth = 4 * Char + 2;
        Assert.Equal(x0, UiSpace.RectOf(c[0]).X, 3);
        Assert.Equal(textWidth, UiSpace.RectOf(c[0]).Width, 3);
        Assert.Equal(x0 + textWidth + 4, UiSpace.RectOf(c[1]).X, 3);
        Assert.Equal(x0 + textWidth + 4 + 30 + 4, UiSpace.RectOf(c[2]).X, 3);
        float end = x0 + textWidth + 4 + 30 + 4 + (2 * Char + 2) + 4 + 30 + 10;
        Assert.Equal(end, rowRect.Right, 3);
    }

    [Fact]
    public void An_empty_text_leaves_out_the_icon_after_it_and_a_press_there_falls_through()
    {
        var (scene, row, c) = Build("1234", null, "", null, "7");
        var last = UiSpace.RectOf(c[4]);
        // The empty group takes no room: "7" follows the first icon directly.
        Assert.Equal(UiSpace.RectOf(c[1]).Right + 4, last.X, 3);
        Assert.Equal(last.Right + 10, UiSpace.RectOf(row).Right, 3);

        // The hit test finds the icons where the window draws them, and nothing past the shrunk row.
        var events = scene.EventSystem;
        Assert.Same(c[1], events.HitTest(UiSpace.ScreenCenterOf(c[1])));
        var rowRect = UiSpace.RectOf(row);
        float s = UiSpace.ScaleOf(row);
        Assert.Same(row, events.HitTest(new Vector2(rowRect.Right - 2, rowRect.Center.Y) * s));
        Assert.Null(events.HitTest(new Vector2(rowRect.Right + 20, rowRect.Center.Y) * s));
    }
}
