/*
 * Exercises scrolling by wheel, by drag and by setting a position directly, and checks that the
 * list stays within its range. Two measures of the same position appear throughout: Offset grows
 * from 0 at the top to ScrollRange at the bottom, while verticalNormalizedPosition falls from 1 to
 * 0. Tests open the shop through OpenFullShop, whose best level decides how long the list is.
 * Pointer and wheel input is set on the platform first and takes effect in the frame stepped after
 * it.
 */
using System.Numerics;
using Tidehall.Platform;
using Tidehall.State;

namespace Tidehall.Tests;

/// <summary>The scroll view, driven through the car shop's list in sell mode (89 rows).</summary>
public class ScrollViewTests
{
    /// <summary>
    /// The best level is set before the menu opens, because the length of the list follows from it:
    /// 88 gives a range above 1000, 8 a list that fits without scrolling. The scroll view sits on
    /// the parent of the panel that holds the rows.
    /// </summary>
    private static ScrollView OpenFullShop(TestGame t, int best = 88)
    {
        Data.fishLevel = best;
        t.Game.UI_Control.FishShop_Menu_Open();
        return t.Game.FishShop_Menu.FishShopPanel.Parent!.GetComponent<ScrollView>()!;
    }

    /// <summary>
    /// Places the pointer over the middle of the view, turns the wheel and steps one frame.
    /// Negative notches move down the list: -2 from the top gives an offset of two wheel steps.
    /// </summary>
    private static void Wheel(TestGame t, ScrollView view, float notches)
    {
        t.Platform.Input.pointerPosition = UiProbe.CenterOf(t, view.gameObject);
        t.Platform.Input.wheel = notches;
        t.Step(TestGame.Frame);
    }

    [Fact]
    public void The_list_opens_at_the_top_and_the_wheel_scrolls_it_within_its_range()
    {
        using var t = TestGame.Launch();
        var view = OpenFullShop(t);
        Assert.Equal(1f, view.verticalNormalizedPosition);
        Assert.True(view.ScrollRange() > 1000);

        Wheel(t, view, -2);
        Assert.Equal(2 * view.wheelStep, view.Offset, 3);
        Assert.True(view.verticalNormalizedPosition < 1f);

        // Five notches up from an offset of two steps would end three steps above the top, so the
        // offset has to stop at 0.
        Wheel(t, view, 5);
        Assert.Equal(0f, view.Offset);
        Assert.Equal(1f, view.verticalNormalizedPosition);

        Wheel(t, view, -1000);
        Assert.Equal(view.ScrollRange(), view.Offset, 3);
        Assert.Equal(0f, view.verticalNormalizedPosition);

        view.ScrollToTop();
        Assert.Equal(0f, view.Offset);
    }

    [Fact]
    public void The_normalised_position_maps_onto_the_range_and_is_clamped()
    {
        using var t = TestGame.Launch();
        var view = OpenFullShop(t);
        // The scale is inverted: 0.25 lies a quarter of the range above the bottom, which is an
        // offset of 0.75 of the range.
        view.verticalNormalizedPosition = 0.25f;
        Assert.Equal(0.75f * view.ScrollRange(), view.Offset, 2);
        Assert.Equal(0.25f, view.verticalNormalizedPosition, 4);
        // Values outside 0 to 1 are clamped, so -3 lands at the bottom and 7 at the top.
        view.verticalNormalizedPosition = -3f;
        Assert.Equal(view.ScrollRange(), view.Offset, 3);
        view.verticalNormalizedPosition = 7f;
        Assert.Equal(0f, view.Offset);
    }

    [Fact]
    public void Dragging_over_a_row_scrolls_and_does_not_press_its_buy_button()
    {
        using var t = TestGame.Launch();
        // Room for more cars and plenty of coins, so that a press on the button could succeed.
        // Otherwise the unchanged balance at the end would prove nothing about the drag.
        Data.fishcountLimit = 20;
        Data.fishCoin = 10_000_000;
        t.Fish.FishCountUI_Set();
        var view = OpenFullShop(t);
        var buy = t.Game.FishShop_Menu.FishShopItem_Class_List[4].UpBtn;
        var start = UiProbe.CenterOf(t, buy.gameObject);
        float scale = UiSpace.ScaleOf(view.gameObject);

        t.Platform.PressPointer(start);
        t.Step(TestGame.Frame);
        // Moves 20 pixels a frame to smaller Y values, 200 in all. The release happens at the last
        // position and adds no distance.
        for (int i = 1; i <= 10; i++)
        {
            t.Platform.Input.pointerPosition = start - new Vector2(0, 20 * i);
            t.Step(TestGame.Frame);
        }
        t.Platform.Input.ReleasePointer(start - new Vector2(0, 200));
        t.Step(TestGame.Frame);

        // The pointer moves in window pixels and the offset is in interface units, hence the
        // division by the scale.
        Assert.Equal(200 / scale, view.Offset, 1);
        Assert.Equal(10_000_000, Data.fishCoin);
        Assert.Equal(6, t.ShownCars().Count());
    }

    [Fact]
    public void A_list_that_shrinks_pulls_its_position_back_into_range()
    {
        using var t = TestGame.Launch();
        var view = OpenFullShop(t);
        // Leaves the long list at its bottom, so that the old offset is far outside the range of
        // the short list opened next.
        view.verticalNormalizedPosition = 0;
        t.Game.FishShop_Menu.SetActiveFalse();
        OpenFullShop(t, 8);
        Assert.Equal(0f, view.ScrollRange());
        Assert.Equal(0f, view.Offset);
        // With a range of 0 there is no fraction to work out, and the position must read as 1, the
        // top.
        Assert.Equal(1f, view.verticalNormalizedPosition);
    }

    [Fact]
    public void Shop_rows_sit_in_two_columns_on_a_wide_screen_and_one_on_a_tall_one()
    {
        using var wide = TestGame.Launch();
        OpenFullShop(wide);
        Assert.Equal(2, wide.Game.FishShop_Menu.FishShopPanel.GetComponent<GridLayout>()!.ColumnCount);

        using var tall = TestGame.Launch();
        // The size changes after the launch but before the shop opens, so the layout must follow
        // the current window and not the one it started with.
        tall.Platform.ScreenWidth = 720;
        tall.Platform.ScreenHeight = 1280;
        OpenFullShop(tall);
        Assert.Equal(1, tall.Game.FishShop_Menu.FishShopPanel.GetComponent<GridLayout>()!.ColumnCount);
        var rows = tall.Game.FishShop_Menu.FishShopItem_Class_List;
        var viewport = UiSpace.RectOf(tall.Game.FishShop_Menu.FishShopPanel.Parent!);
        var first = UiSpace.RectOf(rows[0].gameObject);
        Assert.True(first.X >= viewport.X && first.Right <= viewport.Right);
    }
}
