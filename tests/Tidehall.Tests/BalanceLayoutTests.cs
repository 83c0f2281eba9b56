/*
 * Checks that the coin balance covers nothing the player needs and gives way to dialogs. The first
 * test compares rectangles: it resolves the visible HUD parts and the menu windows for several
 * window shapes and looks for overlaps with the balance. The second compares the order of the
 * canvases before and while a dialog is open, and reads BalanceLayer.UnderADialog to see that
 * closing it restores the state.
 */
using Tidehall.Platform;
using Tidehall.Scene;
using Tidehall.State;

namespace Tidehall.Tests;

public class BalanceLayoutTests
{
    /// <summary>
    /// Four window shapes, one of them portrait, times three balances make twelve cases; the
    /// amounts run from one digit to fourteen.
    /// </summary>
    public static TheoryData<int, int, long> ShapesAndBalances()
    {
        var data = new TheoryData<int, int, long>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600), (720, 1280) })
            foreach (var coins in new[] { 0L, 123_456_789L, 99_999_999_999_999L })
                data.Add(w, h, coins);
        return data;
    }

    /// <summary>
    /// An inactive child is skipped with everything below it. An object without image or text is
    /// not returned itself, but its children are still searched; the root is not returned either.
    /// </summary>
    private static IEnumerable<SceneObject> Drawn(SceneObject root)
    {
        foreach (var child in root.Children)
        {
            if (!child.activeSelf) continue;
            if (child.GetComponent<UiImage>() != null || child.GetComponent<UiText>() != null) yield return child;
            foreach (var d in Drawn(child)) yield return d;
        }
    }

    /// <summary>
    /// Layout works in canvas units, so the screen size is divided by the canvas scale first: at a
    /// scale of 1.5, a window 1920 pixels wide is 1280 units.
    /// </summary>
    private static UiRect RectOf(TestGame t, SceneObject o)
    {
        float s = UiLayout.CanvasOf(o)!.ScaleFor(t.Platform.ScreenWidth, t.Platform.ScreenHeight);
        return UiLayout.Resolve(o, t.Platform.ScreenWidth / s, t.Platform.ScreenHeight / s);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [MemberData(nameof(ShapesAndBalances))]
    public void Nothing_of_the_main_screen_or_of_the_spending_menus_lies_under_the_balance(int width, int height, long coins)
    {
        // Started by hand below, so that the game already has the tested window size when it
        // starts.
        using var t = TestGame.Launch(start: false);
        t.Platform.ScreenWidth = width;
        t.Platform.ScreenHeight = height;
        t.Game.Start();
        Data.fishCoin = coins;
        t.Fish.FishCoinUI_Set();
        t.Step(0.2f);
        var hud = t.Game.Hud;
        // The flow only ever narrows the balance: its declared rectangle is the most it covers.
        var balance = RectOf(t, hud.CoinView);
        Assert.Equal(Hud.BalanceWidth, balance.Width, 0.01f);
        Assert.False(t.Game.BalanceLayer.UnderADialog);

        var under = Drawn(hud.Canvas).Where(o => Overlap(RectOf(t, o), balance)).Select(o => "HUD " + o.Name).ToList();
        var ui = t.Game.UI_Control;
        // Overlaps are collected rather than asserted at once, so one failure names them all. Each
        // menu is closed again before the next one opens.
        void Window(string name, Action open, SceneObject window)
        {
            open();
            t.Step(0.1f);
            Assert.False(t.Game.BalanceLayer.UnderADialog, name);
            if (Overlap(RectOf(t, window), balance)) under.Add(name);
            ui.MenuActiveCheckAndClose();
        }
        Window("car shop", ui.FishShop_Menu_Open, t.Game.FishShop_Menu.Panel.Find("Window")!);
        Window("collection", ui.MyFish_Menu_Open, t.Game.MyFish_Menu.Panel.Find("Window")!);
        Window("upgrades", ui.Laboratory_Menu_Open, t.Game.Laboratory_Menu.LaboratoryMenuPanel.Find("Window")!);
        Window("main menu", ui.MainMenuAppearBtn_Onclick, ui.MainMenuBtns.gameObject);
        Assert.True(under.Count == 0, $"{width}x{height}: under the balance: " + string.Join(", ", under));
    }

    [Fact]
    public void A_dimmed_dialog_or_screen_lies_over_the_balance_and_the_balance_returns_on_top_when_it_closes()
    {
        using var t = TestGame.Launch();
        var ui = t.Game.UI_Control;
        var order = new List<SceneObject>();
        int BalanceBelowMenus()
        {
            UiLayout.Canvases(t.Game.Scene, order);
            // Gives 1 when the balance's canvas comes after the menus' canvas in the list, which
            // puts it on top, and -1 when it comes before and lies under them.
            return order.IndexOf(t.Game.Hud.CoinView.Parent!).CompareTo(order.IndexOf(t.Game.Finish_Menu.Panel.Parent!));
        }
        Assert.Equal(1, BalanceBelowMenus());
        foreach (var (name, open) in new (string, Action)[]
                 {
                     ("quit", t.Game.Finish_Menu.Finish_Menu_SetActive),
                     ("reward", () => t.Game.Reward_Menu.Reward_SetActive(true)),
                     ("options", t.Game.Option_Menu.Option_Menu_Open),
                     ("coupon", t.Game.Coupon_Menu.Coupon_Menu_Open),
                     ("leaderboard", ui.PlayGameLeaderBoardShow_OnClick),
                     ("cloud selection", t.Game.Option_Menu.SaveToCloud),
                 })
        {
            open();
            // A short step lets the game react to the opened dialog before the order is read.
            t.Step(0.1f);
            Assert.True(t.Game.BalanceLayer.UnderADialog, name);
            Assert.Equal(-1, BalanceBelowMenus());
            // The same closing calls run whichever dialog was opened, so each must also work when
            // its own window is not showing.
            ui.MenuActiveCheckAndClose();
            ui.Leaderboard_Menu.gameObject.GetComponent<Ui.SavedGame_Menu>()!.ColseBtn_OnClick();
            t.Step(1f);
            t.Game.Option_Menu.CloudInfoCloseBtn_OnClick();
            ui.MenuActiveCheckAndClose();
            Assert.False(t.Game.BalanceLayer.UnderADialog, name + " closed");
        }
    }
}
