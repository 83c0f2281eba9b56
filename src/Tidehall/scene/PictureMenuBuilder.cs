/*
 * Builds the picture view and the share panel on one canvas and connects them to Picture_Menu and
 * Share_Menu, which handle the presses. Build makes the view first and then calls BuildSharePanel,
 * so the share panel lies above it. Both menus receive their window along with the measurements
 * around its content, so the sizes given here are only starting sizes. The measurements repeat
 * numbers used in the layout calls, and the two must change together.
 */
using Tidehall.Platform;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>The picture view (the picture, share, save and close) and the share panel above it.</summary>
public static class PictureMenuBuilder
{
    public static readonly Color32 ShareColor = new(150, 96, 210);
    public static readonly Color32 SaveColor = new(56, 120, 220);

    public static void Build(SceneObject canvas, GameScene game)
    {
        var view = game.Picture_Menu;
        view.UI_Control = game.UI_Control;
        view.Panel = MenuBuilder.Dialog(canvas, "Picture", "", 540, 480, view.Picture_Menu_Close, out var window);
        view.Window = window;
        Image(window, "Title Icon", RectTransform.At(V(0, 0), V(24, 14), V(50, 50), V(0, 0)), Color32.White, 0, new Sprite(SpriteNames.Picture), false);
        view.SavedPathText = Text(window, "Saved Path", RectTransform.At(V(0, 0), V(90, 14), V(340, 50), V(0, 0)), "", 20, Hud.TextLight,
            TextAnchor.MiddleLeft);
        view.SavedPathText.wrap = true;
        view.FrameWidth = 40;
        // What the window needs beyond the picture itself. The white frame is inset 14 at each
        // side, 70 at the top and 106 at the bottom, and shows a border of 6 round the picture: 2
        // × (14 + 6) = 40 across, (70 + 6) + (106 + 6) = 188 down. With the starting width, 540 -
        // 40 gives the 500 used for the picture.
        view.FrameHeight = 76 + 112;

        var frame = Image(window, "Picture Frame", RectTransform.Stretch(14, 70, 14, 106), Color32.White, 10, null, false).gameObject;
        view.PictureImage = Image(frame, "Picture Image", RectTransform.At(V(0.5f, 0.5f), V(0, 0), V(500, 281)), Color32.White, 0, null, false);

        var buttons = Node(window, "Buttons", RectTransform.At(V(0.5f, 1), V(0, -14), V(500, 80), V(0.5f, 1)));
        // The three buttons are pinned to the left, centre and right of a 500-wide strip; at 160
        // each they leave gaps of 10, so a wider button would overlap its neighbour.
        var share = Button(buttons, "Boast Button", RectTransform.At(V(0, 0.5f), V(0, 0), V(160, 80), V(0, 0.5f)), ShareColor, 22, view.BoastBtnOnClick);
        view.BoastText = Caption(share, "Boast Text", "Boast");
        var save = Button(buttons, "Save Button", RectTransform.At(V(0.5f, 0.5f), V(0, 0), V(160, 80), V(0.5f, 0.5f)), SaveColor, 22, view.SaveBtnOnClick);
        view.SaveText = Caption(save, "Save Text", "Save");
        var close = Button(buttons, "Close Button", RectTransform.At(V(1, 0.5f), V(0, 0), V(160, 80), V(1, 0.5f)),
            new Color32(120, 134, 160), 22, view.Picture_Menu_Close);
        view.CloseText = Caption(close, "Close Text", "Close");

        BuildSharePanel(canvas, game);
    }

    private static void BuildSharePanel(SceneObject canvas, GameScene game)
    {
        // Share_Menu is reached through UI_Control, so both must exist before Build runs.
        var share = game.UI_Control.Share_Menu;
        share.Sound_Control = game.Sound_Control;
        share.Picture_Menu = game.Picture_Menu;
        share.Panel = MenuBuilder.Dialog(canvas, "Share", "", 560, 400, share.Share_Menu_Close, out var window);
        share.Window = window;
        // Header 80, the link line 52 and the bottom margin 24; each button 74 and the gap above it.
        share.BaseHeight = 80 + 52 + 24 - 12;
        // The window height for n buttons is BaseHeight + n × RowHeight, so three give 144 + 3 ×
        // 86 = 402. The link line's 52 is its 40 plus a gap of 12, and each row brings a gap too;
        // n + 1 stacked items have only n gaps, hence the 12 taken off the base.
        share.RowHeight = 74 + 12;
        Image(window, "Title Icon", RectTransform.At(V(0, 0), V(24, 14), V(50, 50), V(0, 0)), Color32.White, 0, new Sprite(SpriteNames.Share), false);
        share.StatusText = Text(window, "Status", RectTransform.At(V(0, 0), V(90, 14), V(370, 50), V(0, 0)), "", 26, Hud.Gold, TextAnchor.MiddleLeft);

        var column = Node(window, "Column", RectTransform.Stretch(24, 80, 24, 24));
        // The layout stacks the children, which is why they are all created at position zero. Its
        // spacing must stay equal to the 12 counted in BaseHeight and RowHeight.
        share.Layout = column.AddComponent(new VerticalLayout { spacing = 12, fitHeight = false });
        share.PictureCopyBtn = Row(column, "Copy Picture Button", SpriteNames.Picture, Localization.OwnTexts.CopyPicture, share.PictureCopyBtn_OnClick);
        share.LinkCopyBtn = Row(column, "Copy Link Button", SpriteNames.Share, Localization.OwnTexts.CopyStoreLink, share.LinkCopyBtn_OnClick);
        share.FolderBtn = Row(column, "Open Folder Button", SpriteNames.Collection, Localization.OwnTexts.ShowInFolder, share.FolderBtn_OnClick);
        share.LinkText = Text(column, "Link", RectTransform.At(V(0, 0), V(0, 0), V(512, 40), V(0, 0)), "", 20, new Color32(200, 220, 255));
    }

    /// <summary>
    /// The height of 74 is the one counted in RowHeight, and 512 is the column's width, 560 - 2 ×
    /// 24. The label's left inset of 78 clears the icon, which ends at 16 + 46 = 62.
    /// </summary>
    private static UiButton Row(SceneObject column, string name, string icon, Localization.OwnText label, Action onClick)
    {
        var b = Button(column, name, RectTransform.At(V(0, 0), V(0, 0), V(512, 74), V(0, 0)), ShareColor, 20, onClick);
        Image(b.gameObject, "Icon", RectTransform.At(V(0, 0.5f), V(16, 0), V(46, 46), V(0, 0.5f)), Color32.White, 0, new Sprite(icon), false);
        Text(b.gameObject, "Label", RectTransform.Stretch(78, 0, 12, 0), label, 30, Hud.TextLight, TextAnchor.MiddleLeft);
        return b;
    }

    private static UiText Caption(UiButton button, string name, string text)
    {
        var t = Text(button.gameObject, name, RectTransform.Stretch(8, 0, 8, 0), text, 32, Hud.TextLight);
        t.outlineColor = new Color32(30, 30, 70);
        return t;
    }
}
