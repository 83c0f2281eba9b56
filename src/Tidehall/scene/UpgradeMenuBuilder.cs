/*
 * Builds the upgrade menu's widget tree under its own canvas and stores the parts that change in
 * game.Laboratory_Menu. Build first links that menu with the other game components, then makes the
 * backdrop, window, header and masked scrolling list. BuildRow makes each list row and returns a
 * LaboratoryItem whose fields point at the row's texts, button and overlays. After the rows exist,
 * one layout pass places them and the panel is hidden.
 */
using Tidehall.Platform;
using Tidehall.Ui;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>
/// The upgrade menu's widgets: a window over the HUD with the best level, a scrolling list of the
/// nine rows and a close button. The texts here are the English defaults of the scene.
/// </summary>
public static class UpgradeMenuBuilder
{
    public const int CanvasSortOrder = 10;
    public const float WindowWidth = 680f;
    /// <summary>
    /// A row's contents are placed by fixed numbers that assume 100: the 80 high action area leaves
    /// 10 above and below, the 72 icon leaves 14, and the text bands run from 6 to 60 and from 60
    /// to 94.
    /// </summary>
    public const float RowHeight = 100f;
    /// <summary>
    /// Serves as the gap between rows and as the padding on all four sides of the list.
    /// </summary>
    public const float RowSpacing = 10f;
    /// <summary>
    /// Top inset of the row list. The lowest header widget, the close button, ends at 22 + 60 = 82,
    /// which leaves 18 before the list starts.
    /// </summary>
    public const float HeaderHeight = 100f;
    /// <summary>
    /// Gap above the window; the gap below is 24. The window is stretched vertically, so its height
    /// is the panel's minus 124, and moving its centre down by (100 - 24) / 2 = 38 turns an even 62
    /// at both ends into 100 and 24. Size and position must therefore change together.
    /// </summary>
    public const float WindowTop = 100f;

    private static readonly Color32 WindowColor = new(26, 50, 88, 250);
    private static readonly Color32 RowColor = new(250, 246, 236);
    private static readonly Color32 TitleColor = new(30, 42, 70);
    private static readonly Color32 ContentColor = new(80, 96, 128);
    private static readonly Color32 BuyColor = new(70, 186, 92);
    private static readonly Color32 WatchColor = new(138, 96, 232);
    private static readonly Color32 VeilColor = new(158, 164, 176);
    private static readonly Color32 FullColor = new(255, 190, 44);

    /// <summary>Builds the menu, wires it to the game's components and returns its canvas.</summary>
    public static SceneObject Build(GameScene game)
    {
        // Laboratory_Menu and AdMob are dereferenced here, so both must exist before Build is
        // called. The references are copied once: replacing a component on the game later does not
        // reach the menu.
        var menu = game.Laboratory_Menu;
        menu.AdMob = game.AdMob;
        menu.UI_Control = game.UI_Control;
        menu.FishObject = game.FishObject;
        game.AdMob.laboratory_Menu = menu;

        var canvas = Canvas(game.Scene, "Upgrade Menu", CanvasSortOrder);
        // The backdrop fills the canvas and is the parent of the window, so switching this one
        // object shows or hides the whole menu.
        var panel = Image(canvas, "Upgrade Panel", RectTransform.Stretch(), new Color32(6, 12, 24, 150)).gameObject;
        menu.LaboratoryMenuPanel = panel;

        // The window starts below the balance, which stays in view above the backdrop while coins are spent.
        var window = Image(panel, "Window", new RectTransform
        {
            anchorMin = V(0.5f, 0), anchorMax = V(0.5f, 1), pivot = V(0.5f, 0.5f),
            anchoredPosition = V(0, (WindowTop - 24) / 2), sizeDelta = V(WindowWidth, -WindowTop - 24),
        }, WindowColor, 30);
        window.outlineColor = new Color32(255, 255, 255, 200);
        window.outlineWidth = 4;
        var win = window.gameObject;

        // Header: title, best level, close.
        Image(win, "Title Icon", RectTransform.At(V(0, 0), V(24, 22), V(56, 56)), Color32.White, 0, new Sprite(SpriteNames.Upgrade), false);
        Text(win, "Title", RectTransform.At(V(0, 0), V(92, 20), V(260, 60)), Localization.OwnTexts.UpgradesTitle, 42, Color32.White, TextAnchor.MiddleLeft)
            .outlineColor = new Color32(10, 20, 40);
        // Its right edge is 104 in from the window's, while the close button takes up 20 to 80, so
        // 24 stays free between them.
        var best = Image(win, "Best Level", RectTransform.At(V(1, 0), V(-104, 24), V(196, 54)), new Color32(0, 0, 0, 90), 27, null, false).gameObject;
        Image(best, "Best Icon", RectTransform.At(V(0, 0.5f), V(10, 0), V(38, 38)), Hud.Gold, 0, new Sprite(SpriteNames.Trophy), false);
        Text(best, "Best Label", RectTransform.At(V(0, 0.5f), V(54, 0), V(70, 44)), Localization.OwnTexts.Best, 24, new Color32(200, 214, 240), TextAnchor.MiddleLeft);
        menu.MainLevelText = Text(best, "Best Value", RectTransform.At(V(1, 0.5f), V(-14, 0), V(70, 44)), "0", 34, Hud.Gold, TextAnchor.MiddleRight);
        var close = Button(win, "Close Button", RectTransform.At(V(1, 0), V(-20, 22), V(60, 60)), new Color32(232, 84, 84), 30, menu.ColseBtn_OnClick);
        // Insets of 15 leave a 30 by 30 picture inside the 60 button. It is no raycast target, so
        // a press on the cross is left to the button beneath.
        Image(close.gameObject, "Close Icon", RectTransform.Stretch(15, 15, 15, 15), Color32.White, 0, new Sprite(SpriteNames.Close), false);

        // The list.
        var viewport = Image(win, "Row List", RectTransform.Stretch(16, HeaderHeight, 16, 16), new Color32(0, 0, 0, 40), 20).gameObject;
        // Clips rows that are scrolled past the viewport's edges, which would otherwise run over
        // the header and out of the window.
        viewport.AddComponent(new UiMask());
        // Tied to the viewport's top edge over its full width, with the pivot on that edge, so
        // added height extends downwards and the first row starts at the top.
        var content = Node(viewport, "Rows", new RectTransform
        {
            anchorMin = V(0, 0), anchorMax = V(1, 0), pivot = V(0.5f, 0), sizeDelta = V(0, 0),
        });
        // Nine rows need 9 × 100 for themselves, 8 × 10 between them and 2 × 10 of padding, 1000
        // in all.
        var layout = content.AddComponent(new VerticalLayout
        {
            paddingLeft = RowSpacing, paddingTop = RowSpacing, paddingRight = RowSpacing, paddingBottom = RowSpacing,
            spacing = RowSpacing,
        });
        menu.ScrollViewScrollRect = viewport.AddComponent(new ScrollView { content = content, wheelStep = 90f });

        // The scene's own texts are the English rows of the menu text table; the languages component writes the device language's over them.
        static string En(int row) => Localization.LocalizedTexts.Text(Localization.TextSet.English, row);
        // Rows become children of content in the order of these calls, and that is their order in
        // the list. The flag ad picks the button's colour and caption; timer adds the small pie to
        // the icon.
        LaboratoryItem Row(string name, string title, string icon, Color32 iconColor, Action onClick, bool ad = false, bool timer = false) =>
            BuildRow(content, name, title, icon, iconColor, onClick, ad, timer);

        menu.FishCoin_Double = Row("Double Coins", En(1), SpriteNames.Star, new Color32(255, 140, 50), menu.FishCoin_Double_OnClick, true);
        menu.FishCoin_Double.ContentText.text = En(3);
        // BuildRow made this value from a plain string, so the text and its ownText link are both
        // replaced by hand. This row shows a duration where the others show an amount, and the
        // next lines swap the coin for a clock filled to three quarters.
        menu.FishCoin_Double.UpgradeBtnValueText.text = Localization.OwnTexts.FiveMinutes.Text;
        menu.FishCoin_Double.UpgradeBtnValueText.ownText = Localization.OwnTexts.FiveMinutes;
        menu.FishCoin_Double.UpgradeBtnValueImg.sprite = new Sprite(SpriteNames.Clock);
        menu.FishCoin_Double.UpgradeBtnValueImg.color = new Color32(255, 210, 90);
        menu.FishCoin_Double.UpgradeBtnValueImg.fillMethod = FillMethod.Radial;
        menu.FishCoin_Double.UpgradeBtnValueImg.fillAmount = 0.75f;
        menu.FishCoin_Reward = Row("Coin Reward", En(2), SpriteNames.Coin, new Color32(250, 196, 40), menu.FishCoin_Reward_OnClick, true);
        menu.FishCoin_Reward.ContentText.text = En(3);
        // From here on ad stays false, which gives the buy colour and the upgrade caption. The
        // menu's field names differ from what the row shows: Fish_MaxCount is the track size and
        // FishEgg_MaxCount the box storage.
        menu.Fish_MaxCount = Row("Track Size", En(5), SpriteNames.Car, new Color32(70, 150, 240), menu.Fish_MaxCount_OnClick);
        menu.FishCoin_Time = Row("Coin Time", En(6), SpriteNames.Coin, new Color32(250, 150, 40), menu.FishCoin_Time_OnClick, timer: true);
        menu.Auto_Time = Row("Auto Merge Time", En(7), SpriteNames.Auto, new Color32(130, 110, 240), menu.Auto_Time_OnClick, timer: true);
        menu.FishEgg_MaxCount = Row("Box Storage", En(8), SpriteNames.Box, new Color32(240, 130, 70), menu.FishEgg_MaxCount_OnClick);
        menu.FishEgg_Time = Row("Box Time", En(9), SpriteNames.Box, new Color32(240, 110, 150), menu.FishEgg_Time_OnClick, timer: true);
        menu.FishLevel_Max = Row("Box Level Max", En(10), SpriteNames.Crown, new Color32(80, 190, 150), menu.FishLevel_Max_OnClick);
        menu.FishLevel_Min = Row("Box Level Min", En(11), SpriteNames.Star, new Color32(90, 170, 220), menu.FishLevel_Min_OnClick);
        // The nine rows are always shown, so one pass places them for good.
        layout.Rebuild();

        // Only the panel is switched off, so the returned canvas stays active and the menu can
        // appear by activating LaboratoryMenuPanel alone.
        panel.SetActive(false);
        return canvas;
    }

    /// <summary>A band of the row between the icon and the action button.</summary>
    private static RectTransform BesideIcon(float top, float height) => new()
    {
        anchorMin = V(0, 0), anchorMax = V(1, 0), pivot = V(0, 0),
        anchoredPosition = V(102, top), sizeDelta = V(-(102 + 222), height),
    };

    /// <summary>
    /// Stacks the row's states in one action area: the button, the locked veil, the price and the
    /// full plate are siblings, each later one lying over the earlier. Veil and plate start
    /// inactive, so a new row shows its button and price until they are switched through the
    /// returned item.
    /// </summary>
    private static LaboratoryItem BuildRow(SceneObject content, string name, string title, string icon,
        Color32 iconColor, Action onClick, bool ad, bool timer)
    {
        // The list's layout stacks the rows; only their height matters here.
        var rowImage = Image(content, name, new RectTransform { sizeDelta = V(0, RowHeight) }, RowColor, 22);
        var row = rowImage.gameObject;

        // Ends at 14 + 72 = 86, and BesideIcon starts the texts at 102. The radius is half the
        // size, which makes the badge round.
        var badge = Image(row, "Icon", RectTransform.At(V(0, 0.5f), V(14, 0), V(72, 72)), iconColor, 36, null, false).gameObject;
        Image(badge, "Icon Picture", RectTransform.Stretch(14, 14, 14, 14), Color32.White, 0, new Sprite(icon), false);
        if (timer)
        {
            // A small timer pie marks the rows that shorten an interval.
            var pie = Image(badge, "Timer", RectTransform.At(V(1, 1), V(4, 4), V(32, 32)), new Color32(255, 255, 255), 16, new Sprite(SpriteNames.Clock), false);
            pie.fillMethod = FillMethod.Radial;
            pie.fillAmount = 0.7f;
        }

        var item = row.AddComponent(new LaboratoryItem());
        // Title and content run from the icon to the button; a long title (some languages) wraps to two lines.
        item.TitleText = Text(row, "Title", BesideIcon(6, 54), title, 30, TitleColor, TextAnchor.MiddleLeft);
        item.TitleText.wrap = true;
        // Starts where the title band ends, 6 + 54 = 60. It is left empty here; Build fills it in
        // for the two ad rows.
        item.ContentText = Text(row, "Content", BesideIcon(60, 34), "", 26, ContentColor, TextAnchor.MiddleLeft);

        // Takes 196 + 14 = 210 from the row's right edge, and BesideIcon keeps 222 clear, so 12
        // remain beside the texts. A wider action area needs a larger number there.
        var action = Node(row, "Action", RectTransform.At(V(1, 0.5f), V(-14, 0), V(196, 80)));
        var button = Button(action, "Upgrade Button", RectTransform.Stretch(), ad ? WatchColor : BuyColor, 22, onClick);
        item.UpgradeBtn = button.gameObject;
        item.UpgradeBtnText = Text(button.gameObject, "Caption", RectTransform.At(V(0.5f, 0), V(0, 4), V(180, 30)),
            ad ? Localization.OwnTexts.WatchButton : Localization.OwnTexts.UpgradeButton, 22, new Color32(255, 255, 255, 230));

        item.DisableBtnImage = Image(action, "Locked", RectTransform.Stretch(), VeilColor, 22);
        Image(item.DisableBtnImage.gameObject, "Lock Icon", RectTransform.At(V(0.5f, 0), V(0, 5), V(28, 28)), Color32.White, 0, new Sprite(SpriteNames.Lock), false);
        item.DisableBtnImage.gameObject.SetActive(false);

        // The price stays readable over the button and the locked veil.
        var price = Node(action, "Price", RectTransform.At(V(0.5f, 1), V(0, -6), V(180, 40)));
        // The price hangs on the action area and not on the button, so deactivating UpgradeBtn
        // does not take it away.
        item.UpgradeBtnValueImg = Image(price, "Price Icon", RectTransform.At(V(0, 0.5f), V(8, 0), V(32, 32)), Color32.White, 0, new Sprite(SpriteNames.Coin), false);
        item.UpgradeBtnValueText = Text(price, "Price Value", RectTransform.At(V(0, 0.5f), V(46, 0), V(128, 40)), "100", 30, Color32.White, TextAnchor.MiddleLeft);
        item.UpgradeBtnValueText.outlineColor = new Color32(20, 40, 30, 160);

        // Created after the price on purpose of order: when active it covers the price along with
        // the button and the veil.
        item.FullBtnImage = Image(action, "Full", RectTransform.Stretch(), FullColor, 22);
        var max = Text(item.FullBtnImage.gameObject, "Max", RectTransform.Stretch(), Localization.OwnTexts.Max, 38, Color32.White);
        max.outlineColor = new Color32(150, 90, 0);
        item.FullBtnImage.gameObject.SetActive(false);
        return item;
    }
}
