/*
 * Checks the hub that opens and closes the menus: the sweep that closes everything open, the Back
 * key, full screen, the camera presets, and buttons taking a press ahead of the car beneath them.
 * Each test launches its own game and drives it by calling the hub directly or by simulated taps
 * and keys, then reads the active flags of the panels and the static members of Data. The
 * first-play hint is open after a launch and counts as an open menu, so tests that need nothing
 * open close it first.
 */
using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class UiHubTests
{
    private static UI_Control Hub(TestGame t) => t.Game.UI_Control;

    /// <summary>Moves an element so that the centre of <paramref name="target"/> lands on a screen point.</summary>
    private static void MoveOnto(TestGame t, SceneObject movable, SceneObject target, System.Numerics.Vector2 screenPoint)
    {
        // Screen points are in pixels and anchoredPosition is in canvas units, so the offset is
        // divided by the canvas scale: 100 pixels at scale 2 move the element by 50. The target
        // has to be the moved element or something that moves along with it, or its centre would
        // not land on the point.
        float s = UiLayout.CanvasOf(movable)!.ScaleFor(t.Platform.ScreenWidth, t.Platform.ScreenHeight);
        movable.Rect!.anchoredPosition += (screenPoint - UiProbe.CenterOf(t, target)) / s;
    }

    private static void PressBack(TestGame t)
    {
        // The key press takes effect only when a frame runs, hence the single step after it.
        t.Platform.PressKey(Key.Escape);
        t.Step(TestGame.Frame);
    }

    private static SceneObject[] SweptPanels(TestGame t)
    {
        // The panels that one sweep must close. The full-screen view and the expanded main buttons
        // are also closed by it, but they are not panels of this kind and are checked separately.
        var g = t.Game;
        return new[]
        {
            g.MyFish_Menu.Panel, g.FishShop_Menu.Panel, g.Boast_Menu.Panel, g.Reward_Menu.Panel, g.Option_Menu.Panel,
            g.Coupon_Menu.Panel, g.Finish_Menu.Panel, g.Picture_Menu.Panel, g.DisplayTextPanel.Panel,
            g.UI_Control.UrlFallbackPanel.Panel,
        };
    }

    [Fact]
    public void The_sweep_closes_every_open_menu_in_one_call_and_reports_it()
    {
        using var t = TestGame.Launch();
        var ui = Hub(t);
        t.Game.DisplayTextPanel.DisplayTextPanel_Close(); // the first-play hint is up at launch
        // With the hint gone nothing is open and the sweep has to report false; with it still up
        // the result would be true.
        Assert.False(ui.MenuActiveCheckAndClose());

        // Full screen is entered before the rest is opened, since going there from its button
        // closes menus and collapses the main buttons, which could undo the set-up.
        ui.FullSizeScreen_Set();
        foreach (var p in SweptPanels(t)) p.SetActive(true);
        ui.MainMenuAppearBtn_Onclick();
        Assert.True(ui.MenuActiveCheckAndClose());

        Assert.All(SweptPanels(t), p => Assert.False(p.activeSelf));
        Assert.False(ui.FullSizeScreen.activeSelf);
        Assert.False(Data.FullSizeScreen);
        Assert.False(ui.MainMenuBtns.gameObject.activeSelf);
        Assert.True(ui.MainMenuAppearBtn.gameObject.activeSelf);
        // Only the expanded buttons go away; the bar that holds them stays, with the expand button
        // showing again.
        Assert.True(ui.Main_Menu.activeSelf);
        // A second sweep finds nothing left, which shows that the first one closed everything it
        // looks at.
        Assert.False(ui.MenuActiveCheckAndClose());
    }

    [Fact]
    public void Closing_the_car_shop_through_the_sweep_saves_like_its_close_button()
    {
        using var t = TestGame.Launch();
        t.Game.FishShop_Menu.FishShop_MenuSetAndActive();
        // The balance is changed in memory after the shop has opened, so finding 424242 in the
        // stored record proves that closing the shop saved it.
        Data.fishCoin = 424242;
        Assert.True(Hub(t).MenuActiveCheckAndClose());
        Assert.Contains("\"fishCoin\":424242", t.StoredRecord);
    }

    [Fact]
    public void Back_with_nothing_open_opens_the_quit_dialog_and_back_again_closes_it()
    {
        using var t = TestGame.Launch();
        t.Game.DisplayTextPanel.DisplayTextPanel_Close(); // the first-play hint is up at launch
        PressBack(t);
        Assert.True(t.Game.Finish_Menu.ActiveStateGet());
        // The quit dialog is itself one of the swept panels, so the second Back closes it instead
        // of opening it anew.
        PressBack(t);
        Assert.False(t.Game.Finish_Menu.ActiveStateGet());
    }

    [Fact]
    public void Back_with_the_buttons_expanded_only_collapses_them()
    {
        using var t = TestGame.Launch();
        UiProbe.Tap(t, Hub(t).MainMenuAppearBtn.gameObject);
        Assert.True(Hub(t).MainMenuBtns.gameObject.activeSelf);
        PressBack(t);
        Assert.False(Hub(t).MainMenuBtns.gameObject.activeSelf);
        Assert.True(Hub(t).MainMenuAppearBtn.gameObject.activeSelf);
        // Back opens the quit dialog only when there was nothing to close, and collapsing the
        // buttons counts as closing something.
        Assert.False(t.Game.Finish_Menu.ActiveStateGet());
    }

    [Fact]
    public void Back_closes_the_car_shop_and_a_hint_panel_in_the_same_press()
    {
        using var t = TestGame.Launch();
        Hub(t).FishShop_Menu_Open();
        // The hint is switched on directly, so it is up here whatever opening the shop did to the
        // one from the launch.
        t.Game.DisplayTextPanel.Panel.SetActive(true);
        PressBack(t);
        Assert.False(t.Game.FishShop_Menu.ActiveStateGet());
        Assert.False(t.Game.DisplayTextPanel.ActiveStateGet());
        Assert.False(t.Game.Finish_Menu.ActiveStateGet());
    }

    [Fact]
    public void Back_in_full_screen_ends_it_and_brings_the_bar_and_balance_back()
    {
        using var t = TestGame.Launch();
        Hub(t).FullSizeScreen_Set();
        Assert.False(Hub(t).Main_Menu.activeSelf);
        Assert.False(t.Game.Hud.CoinView.activeSelf);
        // Full screen counts as something open, so this press ends it and must not go on to the
        // quit dialog.
        PressBack(t);
        Assert.False(Data.FullSizeScreen);
        Assert.False(Hub(t).FullSizeScreen.activeSelf);
        Assert.True(Hub(t).Main_Menu.activeSelf);
        Assert.True(t.Game.Hud.CoinView.activeSelf);
        Assert.False(t.Game.Finish_Menu.ActiveStateGet());
    }

    [Fact]
    public void The_full_screen_button_closes_menus_and_hides_the_bar_and_balance()
    {
        using var t = TestGame.Launch();
        var ui = Hub(t);
        UiProbe.Tap(t, ui.MainMenuAppearBtn.gameObject);
        UiProbe.Tap(t, ui.Main_Menu.Find("Car Shop Button")!);
        Assert.True(t.Game.FishShop_Menu.ActiveStateGet());
        // The shop is left open on purpose: the tap has to close it and collapse the buttons as
        // well as hide the bar.
        UiProbe.Tap(t, ui.Main_Menu.Find("Full Screen Button")!);
        Assert.True(Data.FullSizeScreen);
        Assert.True(ui.FullSizeScreen.activeSelf);
        Assert.False(t.Game.FishShop_Menu.ActiveStateGet());
        Assert.False(ui.MainMenuBtns.gameObject.activeSelf);
        Assert.False(ui.Main_Menu.activeSelf);
        Assert.False(ui.CoinView.activeSelf);

        UiProbe.Tap(t, ui.FullSizeScreen.Find("Full Size Screen Close")!);
        Assert.False(Data.FullSizeScreen);
        Assert.True(ui.Main_Menu.activeSelf);
        Assert.True(ui.CoinView.activeSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Full_screen_hides_the_doubling_badge_and_shows_it_again_only_while_doubling(bool stillDoubling, bool shownAfter)
    {
        using var t = TestGame.Launch();
        // Doubling is switched on first, so that there is a badge for full screen to hide.
        t.Fish.FishCoin_Double_Set();
        Hub(t).FullSizeScreen_Set();
        Assert.False(t.Fish.FishCoinDouble_Img.activeSelf);
        // Changes the flag while the badge is hidden, as when doubling runs out during full
        // screen. Closing has to go by the flag's value at that moment, not by what was shown on
        // entry.
        Data.FishCoin_Double = stillDoubling;
        Hub(t).FullSizeScreen_Close();
        Assert.Equal(shownAfter, t.Fish.FishCoinDouble_Img.activeSelf);
    }

    [Fact]
    public void Opening_a_main_menu_leaves_other_open_menus_and_the_buttons_alone()
    {
        using var t = TestGame.Launch();
        var ui = Hub(t);
        UiProbe.Tap(t, ui.MainMenuAppearBtn.gameObject);
        UiProbe.Tap(t, ui.Main_Menu.Find("Collection Button")!);
        Assert.True(t.Game.MyFish_Menu.ActiveStateGet());
        // Opening a menu through the hub does not run the sweep, so the collection stays open
        // beside the shop and the buttons stay expanded.
        ui.FishShop_Menu_Open();
        Assert.True(t.Game.MyFish_Menu.ActiveStateGet());
        Assert.True(t.Game.FishShop_Menu.ActiveStateGet());
        Assert.True(ui.MainMenuBtns.gameObject.activeSelf);
    }

    /// <summary>
    /// The sizes rise by half a unit per preset, 3.5 + preset / 2: preset 1 gives 4 and preset 7
    /// gives 7.
    /// </summary>
    [Theory]
    [InlineData(1, 4f)]
    [InlineData(2, 4.5f)]
    [InlineData(3, 5f)]
    [InlineData(4, 5.5f)]
    [InlineData(5, 6f)]
    [InlineData(6, 6.5f)]
    [InlineData(7, 7f)]
    public void A_camera_preset_stores_its_view_size(int preset, float size)
    {
        using var t = TestGame.Launch();
        var ui = Hub(t);
        UiProbe.Tap(t, ui.MainMenuAppearBtn.gameObject);
        UiProbe.Tap(t, ui.Main_Menu.Find("Camera Button")!);
        Assert.True(ui.CaremaSetPanel.activeSelf);
        UiProbe.Tap(t, ui.CaremaSetPanel.Find("Preset " + preset)!);
        Assert.Equal(size, Data.orthographicSize);
        // Numbers outside 1 to 7 fall back to 7, the same size as the last preset.
        Assert.Equal(7f, UI_Control.ViewSizeOf(0));
        Assert.Equal(7f, UI_Control.ViewSizeOf(99));
    }

    [Fact]
    public void Collapsing_the_buttons_hides_the_camera_presets()
    {
        using var t = TestGame.Launch();
        var ui = Hub(t);
        ui.MainMenuAppearBtn_Onclick();
        ui.CaremaSetPanel_Setting();
        UiProbe.Tap(t, ui.Main_Menu.Find("Main Menu Disappear Button")!);
        Assert.False(ui.CaremaSetPanel.activeSelf);
        Assert.False(ui.MainMenuBtns.gameObject.activeSelf);
    }

    [Fact]
    public void A_menu_button_over_a_car_takes_the_press_and_the_car_is_not_selected()
    {
        using var t = TestGame.Launch();
        var ui = Hub(t);
        var car = t.ShownCars().First();
        // This press and the next show that the car can be caught and then leave it released.
        // Without them, an empty slot at the end could just mean that the car never reacted to
        // presses.
        t.Touch(car);
        Assert.Same(car.gameObject, t.Fish.catchFish_01_Object);
        t.Touch(car);
        Assert.Null(t.Fish.catchFish_01_Object);

        var point = t.ScreenPointOf(car.gameObject.position + new System.Numerics.Vector3(0, car.MyBoxColliderSize.Y * 0.5f, 0));
        // Shifts the whole bar, which carries the expand button along until its centre lies over
        // the car's body. The point was taken after the last frame ran, so it still matches the
        // car at the tap.
        MoveOnto(t, ui.Main_Menu, ui.MainMenuAppearBtn.gameObject, point);
        t.TapScreen(point);
        Assert.True(ui.MainMenuBtns.gameObject.activeSelf);
        Assert.Null(t.Fish.catchFish_01_Object);
    }

    [Fact]
    public void A_button_that_hides_itself_when_clicked_over_a_car_still_keeps_the_press_from_the_track()
    {
        using var t = TestGame.Launch();
        var ui = Hub(t);
        ui.FullSizeScreen_Set();
        var car = t.ShownCars().First();
        var point = t.ScreenPointOf(car.gameObject.position + new System.Numerics.Vector3(0, car.MyBoxColliderSize.Y * 0.5f, 0));
        var close = ui.FullSizeScreen.Find("Full Size Screen Close")!;
        // The click ends full screen, which hides the view this button belongs to. A check for a
        // button under the pointer made after the click would find none, so the press has to count
        // as taken even though its button is gone.
        MoveOnto(t, close, close, point);
        t.TapScreen(point);
        Assert.False(Data.FullSizeScreen);
        Assert.Null(t.Fish.catchFish_01_Object);
    }
}
