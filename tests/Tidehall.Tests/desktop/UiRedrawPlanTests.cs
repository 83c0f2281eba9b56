using Tidehall.Desktop.Render;
using Tidehall.Platform;

namespace Tidehall.Tests.Desktop;

/// <summary>The menus' redraw plan, driven headless with element lists of two frames.</summary>
public class UiRedrawPlanTests
{
    private const int Width = 320, Height = 240;

    /// <summary>
    /// Elements by their boxes (pixels); which of them show otherwise in the second frame; where the
    /// world lies in this frame and in the last; the elements the plan draws again (null: all).
    /// </summary>
    public static TheoryData<string, int[][], int[], int[]?, int[]?, int[]?> Cases() => new()
    {
        { "nothing changed", Boxes(), new int[0], null, null, new int[0] },
        { "a changed text is drawn again, nothing else", Boxes(), new[] { 0 }, null, null, new[] { 0 } },
        { "an element overlapping a changed one goes back with it", Boxes(), new[] { 5 }, null, null, new[] { 5, 6 } },
        { "overlaps spread element to element", Boxes(), new[] { 2 }, null, null, new[] { 2, 3, 4 } },
        { "and spread either way", Boxes(), new[] { 4 }, null, null, new[] { 2, 3, 4 } },
        { "the world of this frame reaches under an element", Boxes(), new int[0], new[] { 256, 16, 16, 16 }, null, new[] { 1 } },
        { "the world of the last frame lay under an element", Boxes(), new int[0], null, new[] { 256, 16, 16, 16 }, new[] { 1 } },
        { "the world elsewhere leaves every element", Boxes(), new int[0], new[] { 160, 208, 16, 16 }, new[] { 160, 208, 16, 16 }, new int[0] },
    };

    // On whole 16-pixel tiles (the damage's grain): 0 top left, 1 top right; 2, 3 and 4 a chain,
    // each overlapping the next, 2 and 4 apart; 5 and 6 a pair.
    private static int[][] Boxes() => new[]
    {
        new[] { 16, 16, 48, 32 }, new[] { 240, 16, 48, 32 },
        new[] { 32, 112, 48, 32 }, new[] { 64, 128, 48, 32 }, new[] { 96, 144, 48, 32 },
        new[] { 208, 176, 32, 32 }, new[] { 224, 192, 48, 32 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frame_draws_again_what_looks_otherwise_and_what_touches_it_or_the_world(
        string name, int[][] boxes, int[] changed, int[]? worldNow, int[]? worldBefore, int[]? expected)
    {
        var scene = new Platform.Scene(new HeadlessPlatform(Path.Combine(Path.GetTempPath(), "tidehall-plan"), 1));
        var elements = boxes.Select((_, i) => scene.CreateObject($"Element {i}")).ToArray();
        var plan = new UiRedrawPlan();
        var shown = Window();
        var ahead = Window(worldNow);
        var before = Window(worldBefore);

        Frame(plan, elements, boxes, changed: new int[0]);
        Frame(plan, elements, boxes, changed);
        bool planned = plan.Plan(Width, Height, ahead, before, shown);

        Assert.True(planned, name);
        var redrawn = Enumerable.Range(0, plan.Count).Where(plan.Redraws).ToArray();
        Assert.Equal(expected, redrawn);
        // What goes back from the scenery covers every element drawn again and the last frame's world;
        // an element left on the screen is never under a restored rectangle.
        var restore = new List<PixelRect>();
        plan.PlanRestore(true, before, shown, new ScreenDamage(), restore);
        for (int i = 0; i < plan.Count; i++)
        {
            var box = Rect(boxes[i]);
            bool under = restore.Any(r => r.X < box.Right && box.X < r.Right && r.Y < box.Bottom && box.Y < r.Bottom);
            if (plan.Redraws(i)) Assert.True(restore.Any(r => r.X <= box.X && r.Y <= box.Y && r.Right >= box.Right && r.Bottom >= box.Bottom), $"{name}: element {i} not restored");
            else Assert.False(under, $"{name}: element {i} is left on the screen under a restored rectangle");
        }
        if (worldBefore != null)
        {
            var w = Rect(worldBefore);
            Assert.Contains(restore, r => r.X <= w.X && r.Y <= w.Y && r.Right >= w.Right && r.Bottom >= w.Bottom);
        }
    }

    [Fact]
    public void Other_elements_than_the_last_frame_s_or_a_screen_not_holding_it_draw_everything()
    {
        var scene = new Platform.Scene(new HeadlessPlatform(Path.Combine(Path.GetTempPath(), "tidehall-plan"), 1));
        var boxes = Boxes();
        var elements = boxes.Select((_, i) => scene.CreateObject($"Element {i}")).ToArray();
        var plan = new UiRedrawPlan();

        // The first frame has nothing to compare with.
        Frame(plan, elements, boxes, new int[0]);
        Assert.False(plan.Plan(Width, Height, Window(), Window(), Window()));
        // One element fewer.
        Frame(plan, elements[..^1], boxes[..^1], new int[0]);
        Assert.False(plan.Plan(Width, Height, Window(), Window(), Window()));
        // As many, but another element in one place.
        Frame(plan, elements[..^1], boxes[..^1], new int[0]);
        Frame(plan, elements[..^2].Append(elements[^1]).ToArray(), boxes[..^1], new int[0]);
        Assert.False(plan.Plan(Width, Height, Window(), Window(), Window()));
        // The same elements, but the screen was resized or drawn whole (the menus' marks cover it all).
        Frame(plan, elements, boxes, new int[0]);
        Frame(plan, elements, boxes, new int[0]);
        var all = Window();
        all.AddAll();
        Assert.False(plan.Plan(Width, Height, Window(), Window(), all));
        Assert.False(plan.Plan(Width + 16, Height, Window(), Window(), Window()));
        Assert.True(plan.Plan(Width, Height, Window(), Window(), Window()));
    }

    private static void Frame(UiRedrawPlan plan, SceneObject[] elements, int[][] boxes, int[] changed)
    {
        plan.BeginFrame();
        for (int i = 0; i < elements.Length; i++)
        {
            var r = Rect(boxes[i]);
            var rect = new UiRect(r.X, r.Y, r.Width, r.Height);
            var stamp = new UiStamp(elements[i], rect, default, Color32.White, default, 0, 0, 0, 0,
                changed.Contains(i) ? "changed" : "text", null);
            plan.Add(stamp, r);
        }
    }

    private static PixelRect Rect(int[] r) => new(r[0], r[1], r[2], r[3]);

    private static ScreenDamage Window(int[]? marked = null)
    {
        var d = new ScreenDamage();
        d.Reset(Width, Height);
        if (marked != null) d.Add(Rect(marked));
        return d;
    }
}
