/*
 * Builds the options window on the given canvas and hands its parts to game.Option_Menu, which
 * does the work when a button is pressed; the builder itself keeps no state. Build lays the rows
 * out from top to bottom, binds each button to its handler as it creates it, and ends by giving
 * the menu the objects it works with. Switch and Caption hold the look that paired buttons share.
 * Build has to run before ModalDialogs.Wire, which reads CloudInfoImg from the menu.
 */
using Tidehall.Platform;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>
/// The options window: music and sound switches, the cloud save and load buttons under their notice
/// line, the link share, the coupon entry and the exit button; the cloud notice covers the window.
/// </summary>
public static class OptionMenuBuilder
{
    /// <summary>
    /// The rows sit at fixed offsets inside this size: switches from 84 to 194, cloud panel from
    /// 210 to 400, bottom row from 560 - 24 - 80 = 456 to 536. The bottom row hangs from the lower
    /// edge, so a smaller Height pushes it up towards the cloud panel.
    /// </summary>
    public const float Width = 600, Height = 560;

    public static readonly Color32 SwitchColor = new(56, 120, 220, 235);
    public static readonly Color32 CloudColor = new(70, 150, 210);
    public static readonly Color32 ExitColor = new(226, 84, 70);

    /// <summary>
    /// UI_Control and Coupon_Menu must already be set on game, because their methods are bound as
    /// handlers here and not looked up at the click.
    /// </summary>
    public static void Build(SceneObject canvas, GameScene game)
    {
        var menu = game.Option_Menu;
        menu.Panel = MenuBuilder.Dialog(canvas, "Options", "", Width, Height, menu.Option_Menu_Close, out var window);
        Image(window, "Title Icon", RectTransform.At(V(0, 0), V(24, 14), V(50, 50), V(0, 0)), Color32.White, 0, new Sprite(SpriteNames.Options), false);

        // The two switches, side by side.
        menu.MusicBtn = Switch(window, "Music Button", -110, menu.MusicBtn_OnClick);
        menu.SoundBtn = Switch(window, "Sound Button", 110, menu.SoundBtn_OnClick);
        // Both lists hold the off picture at index 0 and the on picture at index 1; swapping a
        // pair would show the opposite state.
        menu.MusicSpriteList = new[] { new Sprite(SpriteNames.MusicOff), new Sprite(SpriteNames.MusicOn) };
        menu.SoundSpriteList = new[] { new Sprite(SpriteNames.SoundOff), new Sprite(SpriteNames.SoundOn) };

        // Cloud: the notice line, then save and load.
        var cloud = Image(window, "Cloud Panel", RectTransform.At(V(0.5f, 0), V(0, 210), V(Width - 48, 190), V(0.5f, 0)),
            new Color32(255, 255, 255, 28), 20, null, false).gameObject;
        menu.CloudNoticeText = Text(cloud, "Cloud Notice Text", RectTransform.At(V(0.5f, 0), V(0, 8), V(Width - 80, 84), V(0.5f, 0)),
            Localization.LocalizedTexts.Text(Localization.TextSet.English, 29), 26, Hud.TextLight);
        menu.CloudNoticeText.wrap = true;
        var save = Button(cloud, "Cloud Save Button", RectTransform.At(V(0.5f, 1), V(-126, -12), V(230, 80), V(0.5f, 1)), CloudColor, 22, menu.SaveToCloud);
        menu.CloudSaveText = Caption(save, "Cloud Save Text", "Save");
        // Centred 126 to either side, the two 230-wide buttons leave a gap of 22. Their top edge,
        // at 190 - 12 - 80 = 98, stays clear of the notice line, which ends at 8 + 84 = 92.
        var load = Button(cloud, "Cloud Load Button", RectTransform.At(V(0.5f, 1), V(126, -12), V(230, 80), V(0.5f, 1)), CloudColor, 22, menu.LoadFromCloud);
        menu.CloudLoadText = Caption(load, "Cloud Load Text", "Load");

        // Bottom row: the link share, the coupon entry (Korean players), the exit.
        var share = Button(window, "Link Share Button", RectTransform.At(V(0, 1), V(24, -24), V(96, 80), V(0, 1)), SwitchColor, 22,
            game.UI_Control.ShareAndroid_UrlText);
        Image(share.gameObject, "Icon", RectTransform.Stretch(22, 14, 22, 14), Color32.White, 0, new Sprite(SpriteNames.Share), false);
        var coupon = Button(window, "Coupon Button", RectTransform.At(V(0, 1), V(136, -24), V(150, 80), V(0, 1)), Hud.Gold, 22,
            game.Coupon_Menu.Coupon_Menu_Open);
        Text(coupon.gameObject, "Label", RectTransform.Stretch(8, 0, 8, 0), Localization.OwnTexts.CouponButton, 32, new Color32(70, 40, 0));
        // This is the whole button object, so switching it off takes the label away with it.
        menu.CouponImg = coupon.gameObject;
        var exit = Button(window, "Exit Button", RectTransform.At(V(1, 1), V(-24, -24), V(96, 80), V(1, 1)), ExitColor, 22, menu.ExitBtn_OnClick);
        Image(exit.gameObject, "Icon", RectTransform.Stretch(24, 16, 24, 16), Color32.White, 0, new Sprite(SpriteNames.Exit), false);

        // The cloud notice: over the whole window while a cloud operation runs or has ended.
        var info = Image(window, "Cloud Info", RectTransform.Stretch(), MenuBuilder.WindowColor.WithAlpha(255), 26);
        // The bottom inset of 160 keeps a long wrapped message above the close button, which
        // reaches 40 + 80 = 120 up from the lower edge.
        menu.CloudInfoText = Text(info.gameObject, "Cloud Info Text", RectTransform.Stretch(32, 60, 32, 160), "", 40, Hud.TextLight);
        menu.CloudInfoText.wrap = true;
        menu.CloudInfoCloseBtn = Button(info.gameObject, "Cloud Info Close Button",
            RectTransform.At(V(0.5f, 1), V(0, -40), V(200, 80), V(0.5f, 1)), MenuBuilder.BuyColor, 22, menu.CloudInfoCloseBtn_OnClick);
        Image(menu.CloudInfoCloseBtn.gameObject, "Icon", RectTransform.Stretch(72, 16, 72, 16), Color32.White, 0, new Sprite(SpriteNames.Check), false);
        menu.CloudInfoImg = info;
        // Starts hidden. It is the last child added to the window, so once shown it lies over the
        // controls created before it.
        info.gameObject.SetActive(false);

        menu.Finish_Menu = game.Finish_Menu;
        menu.DataControl = game.Data;
        menu.Sound_Control = game.Sound_Control;
    }

    private static UiButton Switch(SceneObject window, string name, float x, Action onClick)
    {
        // The switch sprites draw the plate and the icon (struck through when off).
        return Button(window, name, RectTransform.At(V(0.5f, 0), V(x, 84), V(150, 110), V(0.5f, 0)), SwitchColor, 26, onClick,
            new Sprite(SpriteNames.MusicOn));
    }

    private static UiText Caption(UiButton button, string name, string text)
    {
        var t = Text(button.gameObject, name, RectTransform.Stretch(10, 0, 10, 0), text, 30, Hud.TextLight);
        t.outlineColor = new Color32(20, 60, 100);
        return t;
    }
}
