using Tidehall.Platform;
using Tidehall.State;
using Tidehall.Ui;

namespace Tidehall.Tests;

public class ModalKeysTests
{
    private static SavedGame_Menu Selection(TestGame t) => t.Game.UI_Control.Leaderboard_Menu.gameObject.GetComponent<SavedGame_Menu>()!;

    /// <summary>Opens the dialog and returns whether it is still shown.</summary>
    private static Func<bool> Open(TestGame t, string dialog)
    {
        var g = t.Game;
        switch (dialog)
        {
            case "none":
                return () => false;
            case "quit":
                g.Finish_Menu.Finish_Menu_SetActive();
                return g.Finish_Menu.ActiveStateGet;
            case "cloud selection":
                g.Option_Menu.Option_Menu_Open();
                g.Option_Menu.SaveToCloud();
                return Selection(t).ActiveStateGet;
            case "cloud notice":
                g.Option_Menu.Option_Menu_Open();
                g.Option_Menu.SaveToCloud();
                Selection(t).NewSlotBtn_OnClick();
                Assert.True(t.StepUntil(() => g.Option_Menu.CloudInfoCloseBtn.gameObject.activeSelf, 5));
                return g.Option_Menu.CloudInfoImgActiveStateGet;
            case "reward":
                g.Reward_Menu.Reward_SetActive(true);
                t.Step(Reward_Menu.DontClickTime + 0.1f);
                return g.Reward_Menu.ActiveStateGet;
            case "coupon":
                g.Coupon_Menu.Coupon_Menu_Open();
                return g.Coupon_Menu.ActiveStateGet;
            default:
                throw new ArgumentException(dialog);
        }
    }

    // What each key does under each dialog: "closes" / "stays" for the dialog, and whether the game acted.
    [Theory]
    [InlineData("none", Key.Space, "drops a car")]
    [InlineData("none", Key.F12, "takes a picture")]
    [InlineData("none", Key.Escape, "asks to quit")]
    [InlineData("quit", Key.Space, "stays")]
    [InlineData("quit", Key.A, "stays")]
    [InlineData("quit", Key.F12, "stays")]
    [InlineData("quit", Key.Escape, "closes")]
    [InlineData("quit", Key.Enter, "quits")]
    [InlineData("cloud selection", Key.Space, "stays")]
    [InlineData("cloud selection", Key.F12, "stays")]
    [InlineData("cloud selection", Key.Escape, "stays")]
    [InlineData("cloud selection", Key.Enter, "stays")]
    [InlineData("cloud notice", Key.Space, "stays")]
    [InlineData("cloud notice", Key.F12, "stays")]
    [InlineData("cloud notice", Key.Escape, "stays")]
    [InlineData("reward", Key.Space, "stays")]
    [InlineData("reward", Key.A, "stays")]
    [InlineData("reward", Key.F12, "stays")]
    [InlineData("reward", Key.Escape, "closes")]
    [InlineData("reward", Key.Enter, "stays")]
    [InlineData("coupon", Key.Space, "stays")]
    [InlineData("coupon", Key.F12, "stays")]
    [InlineData("coupon", Key.Escape, "closes")]
    public void Under_a_modal_dialog_only_its_own_keys_act(string dialog, Key key, string outcome)
    {
        using var t = TestGame.Launch();
        t.Step(1);
        // Room on the track, so a leaked Space would drop a car; no hint up, so a leaked back key would ask to quit.
        Data.fishcountLimit = 20;
        t.Game.DisplayTextPanel.DisplayTextPanel_Close();
        var shown = Open(t, dialog);
        t.Step(0.1f);
        int boxes = Data.eggCountNow, cars = t.ShownCars().Count(), autos = Data.OneAuto_Left_Count;
        t.Platform.PressKey(key);
        t.Step(TestGame.Frame);
        t.Step(0.5f);

        bool dropped = Data.eggCountNow != boxes || t.ShownCars().Count() != cars;
        bool picture = t.Game.Picture_Menu.ActiveStateGet();
        Assert.Equal(outcome == "drops a car", dropped);
        Assert.Equal(outcome == "takes a picture", picture);
        Assert.Equal(outcome == "asks to quit", dialog == "none" && t.Game.Finish_Menu.ActiveStateGet());
        Assert.Equal(outcome == "quits", t.Platform.QuitRequested);
        Assert.Equal(autos, Data.OneAuto_Left_Count);
        if (outcome is "stays" or "closes") Assert.Equal(outcome == "stays", shown());
    }

    [Fact]
    public void The_coupon_field_keeps_its_typing_under_the_dialog_and_the_back_key_still_closes_it()
    {
        using var t = TestGame.Launch();
        var coupon = t.Game.Coupon_Menu;
        coupon.Coupon_Menu_Open();
        coupon.CouponText.ActivateInputField();
        int boxes = Data.eggCountNow;
        foreach (var c in "1234") t.Platform.Input.Type(c);
        t.Platform.PressKey(Key.Space);
        t.Step(TestGame.Frame);
        Assert.Equal("1234", coupon.CouponText.text);
        Assert.Equal(boxes, Data.eggCountNow);
        t.Platform.PressKey(Key.Escape);
        t.Step(TestGame.Frame);
        Assert.False(coupon.ActiveStateGet());
        Assert.False(t.Game.Finish_Menu.ActiveStateGet());
    }

    [Fact]
    public void The_saving_line_does_not_show_through_the_selection_screen()
    {
        using var t = TestGame.Launch();
        var options = t.Game.Option_Menu;
        options.Option_Menu_Open();
        options.SaveToCloud();
        Assert.True(options.CloudInfoImgActiveStateGet());
        Assert.False(options.CloudInfoText.gameObject.activeInHierarchy);
        Selection(t).NewSlotBtn_OnClick();
        Assert.True(t.StepUntil(() => options.CloudInfoCloseBtn.gameObject.activeSelf, 5));
        Assert.True(options.CloudInfoText.gameObject.activeInHierarchy);
        Assert.Equal(Option_Menu.CompletedText, options.CloudInfoText.text);
    }
}
