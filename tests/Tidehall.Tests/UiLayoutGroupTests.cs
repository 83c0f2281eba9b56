/*
 * Checks the vertical and the grid layout on a bare scene with a single canvas, without a game.
 * Canvas supplies an element 1000 units wide, Child fills it, and each test then adds a layout and
 * calls Rebuild itself before reading ContentHeight and the resolved rectangles. Children added or
 * shown later count only after another Rebuild.
 */
using System.Numerics;
using Tidehall.Platform;

namespace Tidehall.Tests;

public class UiLayoutGroupTests
{
    private static (Platform.Scene scene, SceneObject content) Canvas()
    {
        var platform = new HeadlessPlatform(Path.Combine(Path.GetTempPath(), "tidehall-layout"), 1);
        var scene = new Platform.Scene(platform);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var content = scene.CreateObject("Content", canvas);
        // The anchors span the full canvas width and sizeDelta takes 280 off, so on 1280 units the
        // element is 1000 wide; the centred pivot puts its left edge at 140.
        content.Rect = new RectTransform { anchorMin = Vector2.Zero, anchorMax = new Vector2(1, 0), pivot = new Vector2(0.5f, 0), sizeDelta = new Vector2(-280, 0) };
        return (scene, content);
    }

    private static SceneObject Child(SceneObject parent, float w, float h, bool shown = true)
    {
        var o = parent.Scene.CreateObject("Child", parent);
        o.Rect = RectTransform.At(Vector2.Zero, Vector2.Zero, new Vector2(w, h));
        o.SetActive(shown);
        return o;
    }

    [Fact]
    public void A_vertical_layout_stacks_shown_children_and_sizes_its_element()
    {
        var (_, content) = Canvas();
        var a = Child(content, 10, 50);
        var hidden = Child(content, 10, 30, shown: false);
        var b = Child(content, 10, 70);
        var layout = content.AddComponent(new VerticalLayout { paddingLeft = 20, paddingTop = 5, paddingRight = 10, paddingBottom = 5, spacing = 10 });
        layout.Rebuild();

        // 5 + 50 + 10 + 70 + 5. The hidden child adds neither its height nor a gap.
        Assert.Equal(140f, layout.ContentHeight);
        Assert.Equal(140f, content.Rect!.sizeDelta.Y);
        var ra = UiSpace.RectOf(a);
        var rb = UiSpace.RectOf(b);
        // Children keep their height, but their width of 10 gives way to the padded width, 1000 -
        // 20 - 10.
        Assert.Equal(new UiRect(140 + 20, 5, 1000 - 30, 50), ra);
        Assert.Equal(new UiRect(140 + 20, 65, 1000 - 30, 70), rb);

        hidden.SetActive(true);
        layout.Rebuild();
        // Showing the child adds its 30 and one more gap of 10, which also moves the last child
        // from 65 to 105.
        Assert.Equal(180f, layout.ContentHeight);
        Assert.Equal(105f, UiSpace.RectOf(b).Y);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_and_centres_the_block()
    {
        var (_, content) = Canvas();
        var cells = Enumerable.Range(0, 5).Select(_ => Child(content, 1, 1)).ToList();
        var grid = content.AddComponent(new GridLayout { cellSize = new Vector2(100, 50), spacing = new Vector2(10, 20), columns = 3, paddingTop = 4 });
        grid.Rebuild();

        Assert.Equal(3, grid.ColumnCount);
        Assert.Equal(4 + 50 + 20 + 50f, grid.ContentHeight);
        // The element is 1000 wide, centred on the 1280 wide canvas.
        float left = 140 + (1000 - 320) / 2f;
        Assert.Equal(new UiRect(left, 4, 100, 50), UiSpace.RectOf(cells[0]));
        Assert.Equal(new UiRect(left + 220, 4, 100, 50), UiSpace.RectOf(cells[2]));
        // Cell 4 is the second in the second row, at 4 + 50 + 20 = 74. The short row starts at the
        // block's left edge and is not centred by itself.
        Assert.Equal(new UiRect(left + 110, 74, 100, 50), UiSpace.RectOf(cells[4]));
    }

    [Fact]
    public void A_grid_without_a_column_count_fits_as_many_as_the_width_allows()
    {
        var (_, content) = Canvas();
        for (int i = 0; i < 10; i++) Child(content, 1, 1);
        var grid = content.AddComponent(new GridLayout { cellSize = new Vector2(190, 50), spacing = new Vector2(12, 12) });
        grid.Rebuild();
        // Five columns need 5 * 190 + 4 * 12 = 998 of the 1000 units, six would need 1200. Ten
        // cells therefore make two rows.
        Assert.Equal(5, grid.ColumnCount);
        Assert.Equal(2 * 50 + 12f, grid.ContentHeight);
    }
}
