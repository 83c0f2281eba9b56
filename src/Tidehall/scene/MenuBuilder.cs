using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.Ui;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>
/// The menus of the scene: the main menu bar on the HUD (a collapsible column at the bottom left with
/// the camera view-size presets beside it), the full-screen overlay, the car shop and the panels of
/// the other menus on a canvas above the HUD, and the wiring of the UI hub.
/// </summary>
public static class MenuBuilder
{
    /// <summary>
    /// The HUD canvas has order 0, so anything above that puts the menus over it. The main menu
    /// column stays on the HUD canvas and is therefore drawn beneath an open window.
    /// </summary>
    public const int MenuSortOrder = 10;
    /// <summary>
    /// Sets both the number of preset buttons and the width of their panel. Levels run from 1 to
    /// this count, and CaremaSetByLevel receives each of them.
    /// </summary>
    public const int PresetCount = 7;

    public static readonly Color32 WindowColor = new(22, 40, 70, 250);
    public static readonly Color32 RowColor = new(250, 246, 236);
    public static readonly Color32 RowTextColor = new(30, 42, 70);
    public static readonly Color32 ModelBackColor = new(214, 232, 250, 255);
    public static readonly Color32 MenuButtonColor = new(56, 120, 220, 235);
    public static readonly Color32 BuyColor = new(64, 178, 92);
    public static readonly Color32 RemoveColor = new(226, 84, 70);
    /// <summary>
    /// Black at partial opacity, which Dialog stretches over the whole canvas to dim what lies
    /// behind the window.
    /// </summary>
    public static readonly Color32 Backdrop = new(0, 0, 0, 120);

    private const float MenuButtonSize = 84;
    private const float MenuButtonGap = 10;
    /// <summary>
    /// The balance panel and car counter end at 16 + 68 = 84, and 16 more pixels of air make 100.
    /// Changing that row in Hud means changing this too.
    /// </summary>
    internal const float HudTop = 100;
    /// <summary>
    /// The box button reaches 18 + 150 = 168 pixels up from the bottom edge, so windows stop 22
    /// pixels above it.
    /// </summary>
    internal const float HudBottom = 190;
    /// <summary>
    /// On a narrow screen the car counter forms a second row that ends at 94 + 68 = 162; with the
    /// same 16 pixels of air that is 178.
    /// </summary>
    internal const float HudTopNarrow = 178;
    // Windows start right of the main menu column, so its buttons stay usable while a menu is open.
    private const float WindowLeft = 16 + MenuButtonSize + 16;
    /// <summary>
    /// Shared by the grid cells and both row templates. On a canvas 1280 wide the shop's viewport
    /// is 1280 - 116 - 16 - 24 = 1124, exactly two rows and the gap of 12. Inside a row the count
    /// area ends at 278 and the buy button starts at 556 - 96 - 180 = 280, so a narrower row would
    /// make them overlap.
    /// </summary>
    private const float RowWidth = 556;

    /// <summary>The window's top and bottom bands, in pixels, that the HUD's rows cover (and, in a narrow window, the hint above the bottom row).</summary>
    public static (float Top, float Bottom) HudBands(int width, int height)
    {
        float s = Math.Min(width, height) / 720f;
        bool narrow = width / s < 960f;
        return ((narrow ? HudTopNarrow : HudTop) * s, (narrow ? HintPanelBuilder.NarrowLift + HintPanelBuilder.NarrowHeight : HudBottom - 10) * s);
    }

    public static void Build(GameScene game)
    {
        var scene = game.Scene;
        var ui = game.UI_Control;
        var host = ui.gameObject;

        game.Localizing = host.AddComponent(new Localizing());
        game.MyFish_Menu = host.AddComponent(new MyFish_Menu());
        game.Reward_Menu = host.AddComponent(new Reward_Menu());
        game.Finish_Menu = host.AddComponent(new Finish_Menu());
        game.Picture_Menu = host.AddComponent(new Picture_Menu());
        game.Option_Menu = host.AddComponent(new Option_Menu());
        game.Coupon_Menu = host.AddComponent(new Coupon_Menu());
        ui.Share_Menu = host.AddComponent(new Share_Menu());

        game.AdMob.reward_Menu = game.Reward_Menu;
        ui.AdMob = game.AdMob;
        ui.Localizing = game.Localizing;
        ui.Sound_Control = game.Sound_Control;
        ui.FishObject = game.FishObject;
        ui.MainCamera = game.MainCamera;
        ui.MyFish_Menu = game.MyFish_Menu;
        ui.FishShop_Menu = game.FishShop_Menu;
        ui.Laboratory_Menu = game.Laboratory_Menu;
        ui.Boast_Menu = game.Boast_Menu;
        ui.Reward_Menu = game.Reward_Menu;
        ui.Finish_Menu = game.Finish_Menu;
        ui.Picture_Menu = game.Picture_Menu;
        ui.Option_Menu = game.Option_Menu;
        ui.Coupon_Menu = game.Coupon_Menu;
        ui.DisplayTextPanel = game.DisplayTextPanel;
        ui.CoinView = game.Hud.CoinView;
        ui.BackImgColorList = new List<Color32> { new(255, 236, 170), new(200, 228, 255) };
        ui.Coin5Img = new Sprite(SpriteNames.Coin);
        ui.Gem5Img = new Sprite(SpriteNames.Gem);

        var canvas = Canvas(scene, "Menus", MenuSortOrder);
        BuildMainMenu(game.Hud.Controls, canvas, ui, game);

        BuildFullScreen(canvas, ui);
        BuildShop(canvas, game);
        CollectionMenuBuilder.Build(canvas, game);
        HintPanelBuilder.Build(game);
        ShowOffBuilder.Build(canvas, game);
        RewardDialogBuilder.Build(canvas, game);
        // Each dialog opens on top of what is shown (the canvas stacks them): the coupon dialog over the
        // options, the share panel over the show-off view and the picture view, the quit dialog over everything.
        OptionMenuBuilder.Build(canvas, game);
        game.Coupon_Menu.Panel = Dialog(canvas, "Coupon", "", 560, 360, game.Coupon_Menu.ColseBtn_OnClick, out _);
        PictureMenuBuilder.Build(canvas, game);
        FinishMenuBuilder.Build(canvas, game);

        var loc = game.Localizing;
        loc.Laboratory_Menu = game.Laboratory_Menu;
        loc.Boast_Menu = game.Boast_Menu;
        loc.Reward_Menu = game.Reward_Menu;
        loc.Finish_Menu = game.Finish_Menu;
        loc.Picture_Menu = game.Picture_Menu;
        loc.Option_Menu = game.Option_Menu;
        loc.DisplayTextPanel = game.DisplayTextPanel;
        ServicesMenuBuilder.Build(game);
    }

    /// <summary>
    /// The main menu bar: an expand button in the corner, and above it the column it expands into. The
    /// main screen's controls all sit under one node, so full-screen mode hides every one of them.
    /// </summary>
    private static void BuildMainMenu(SceneObject controls, SceneObject menus, UI_Control ui, GameScene game)
    {
        const float step = MenuButtonSize + MenuButtonGap;
        var bar = Node(controls, "Main Menu Bar", RectTransform.At(V(0, 1), V(16, -16), V(MenuButtonSize, 6 * step), V(0, 1)));
        ui.Main_Menu = controls;

        var appear = MenuButton(bar, "Main Menu Appear Button", 0, SpriteNames.Menu, ui.MainMenuAppearBtn_Onclick);
        ui.MainMenuAppearBtn = appear;

        var group = Image(bar, "Main Menu Buttons", RectTransform.Stretch(-6, -6, -6, -6), Hud.PanelColor, 24);
        ui.MainMenuBtns = group;
        var column = Node(group.gameObject, "Column", RectTransform.Stretch(6, 6, 6, 6));
        MenuButton(column, "Main Menu Disappear Button", 0, SpriteNames.Close, ui.MainMenuDisppearBtn_Onclick);
        MenuButton(column, "Car Shop Button", 1, SpriteNames.Shop, ui.FishShop_Menu_Open);
        MenuButton(column, "Upgrade Button", 2, SpriteNames.Upgrade, ui.Laboratory_Menu_Open);
        MenuButton(column, "Collection Button", 3, SpriteNames.Collection, ui.MyFish_Menu_Open);
        MenuButton(column, "Camera Button", 4, SpriteNames.Zoom, ui.CaremaSetPanel_Setting);
        MenuButton(column, "Full Screen Button", 5, SpriteNames.FullScreen, ui.FullSizeScreen_Set);

        // Beside the column's two lowest buttons: take a picture, and the options. Stacked, not in a row,
        // so the tray stays left of the box button in the narrowest window too.
        var extra = Image(group.gameObject, "Main Menu Row",
            RectTransform.At(V(1, 1), V(6 + MenuButtonGap, 0), V(MenuButtonSize + 12, 2 * MenuButtonSize + MenuButtonGap + 12), V(0, 1)),
            Hud.PanelColor, 24);
        var row = Node(extra.gameObject, "Row", RectTransform.Stretch(6, 6, 6, 6));
        MenuButton(row, "Picture Button", 0, SpriteNames.Picture, game.Picture_Menu.Picture_Menu_OpenWithScreenShot);
        MenuButton(row, "Options Button", 1, SpriteNames.Options, game.Option_Menu.Option_Menu_Open);
        group.gameObject.SetActive(false);

        // The presets sit in a row to the right of the camera button, on the menus' canvas: a menu of
        // its own that opens on top of what is shown.
        const float preset = 64, gap = 8;
        var panel = Image(menus, "Camera Set Panel",
            RectTransform.At(V(0, 1), V(16 + MenuButtonSize + 16, -16 - 4 * step),
                V(PresetCount * (preset + gap) + gap + 4, preset + 20), V(0, 1)),
            Hud.PanelColor, 22);
        panel.outlineColor = new Color32(255, 255, 255, 160);
        panel.outlineWidth = 3;
        for (int i = 0; i < PresetCount; i++)
        {
            int level = i + 1;
            var b = Button(panel.gameObject, "Preset " + level,
                RectTransform.At(V(0, 0.5f), V(gap + 2 + i * (preset + gap), 0), V(preset, preset), V(0, 0.5f)),
                MenuButtonColor, 18);
            b.AddListener(ui.CaremaSetByLevel, level);
            Text(b.gameObject, "Label", RectTransform.Stretch(), Track.NumberText.Of(level), 30, Hud.TextLight);
            ui.CaremaPresetImgs.Add(b.gameObject.GetComponent<UiImage>()!);
        }
        ui.CaremaPresetColor = MenuButtonColor;
        ui.CaremaPresetMarkColor = Hud.Gold;
        panel.gameObject.SetActive(false);
        ui.CaremaSetPanel = panel.gameObject;
    }

    /// <summary>A square button of the main menu column, counted upward from the bottom.</summary>
    private static UiButton MenuButton(SceneObject parent, string name, int fromBottom, string icon, Action onClick)
    {
        // The slot offset is negative because y grows downward and the button hangs from its
        // parent's bottom edge: slot 3 lies at -3 * 94 = -282.
        var b = Button(parent, name,
            RectTransform.At(V(0, 1), V(0, -fromBottom * (MenuButtonSize + MenuButtonGap)), V(MenuButtonSize, MenuButtonSize), V(0, 1)),
            MenuButtonColor, 22, onClick);
        Image(b.gameObject, "Icon", RectTransform.Stretch(16, 16, 16, 16), Color32.White, 0, new Sprite(icon), false);
        return b;
    }

    /// <summary>The full-screen overlay: nothing to see but a small button in the corner that ends it.</summary>
    private static void BuildFullScreen(SceneObject canvas, UI_Control ui)
    {
        var overlay = Node(canvas, "Full Size Screen", RectTransform.Stretch());
        var close = Button(overlay, "Full Size Screen Close",
            RectTransform.At(V(0, 1), V(16, -16), V(64, 64), V(0, 1)), new Color32(20, 38, 66, 110), 20, ui.FullSizeScreen_Close);
        Image(close.gameObject, "Icon", RectTransform.Stretch(14, 14, 14, 14), new Color32(255, 255, 255, 200), 0, new Sprite(SpriteNames.FullScreen), false);
        overlay.SetActive(false);
        ui.FullSizeScreen = overlay;
    }

    /// <summary>The car shop: a window between the HUD's top and bottom rows with a scrolling grid of rows.</summary>
    private static void BuildShop(SceneObject canvas, GameScene game)
    {
        var shop = game.FishShop_Menu;
        var panel = Node(canvas, "Car Shop", RectTransform.Stretch());
        var windowImage = Image(panel, "Window", MenuWindowRect(), WindowColor, 26);
        windowImage.outlineColor = new Color32(255, 255, 255, 200);
        windowImage.outlineWidth = 4;
        var window = windowImage.gameObject;
        Header(window, Localization.OwnTexts.CarShopTitle, SpriteNames.Shop, shop.SetActiveFalse);

        var sell = Image(window, "Sell Marker", RectTransform.At(V(1, 0), V(-84, 8), V(180, 52), V(1, 0)), RemoveColor, 20, null, false);
        Image(sell.gameObject, "Icon", RectTransform.At(V(0, 0.5f), V(8, 0), V(40, 40), V(0, 0.5f)), Color32.White, 0, new Sprite(SpriteNames.SellMarker), false);
        Text(sell.gameObject, "Label", RectTransform.Stretch(52, 0, 8, 0), Localization.OwnTexts.SellMode, 26, Hud.TextLight);
        sell.gameObject.SetActive(false);

        var content = ScrollList(window, "Shop", out var shopView);
        // A new player's shop offers nothing yet: one line says when it will.
        shop.EmptyText = Text(shopView.gameObject, "Empty Line", RectTransform.At(V(0.5f, 0), V(0, 40), V(560, 120), V(0.5f, 0)),
            "", 32, Hud.TextLight);
        shop.EmptyText.gameObject.SetActive(false);
        content.AddComponent(new GridLayout
        {
            cellSize = V(RowWidth, 112), spacing = V(12, 10), paddingTop = 4, paddingBottom = 4,
        });

        shop.SellMagImg = sell.gameObject;
        shop.CubeImg_0 = new Sprite(SpriteNames.ShopRow0);
        shop.CubeImg_1 = new Sprite(SpriteNames.ShopRow1);
        // The list's closing blank takes no cell of the grid (the grid's padding ends the list).
        shop.Blank_Panel_Frefab = new Template("Blank Panel", root =>
        {
            root.Rect = RectTransform.At(V(0, 0), V(0, 0), V(RowWidth, 40));
            root.AddComponent<UiLayoutIgnore>();
        });
        shop.FishShopItem_Frefab = new Template("Car Shop Row", BuildShopRow);
        shop.Sound_Control = game.Sound_Control;
        shop.FishObject = game.FishObject;
        shop.FishShopPanel = content;
        shop.UI_Control = game.UI_Control;
        shop.Panel = panel;
        panel.SetActive(false);
    }

    private static void BuildShopRow(SceneObject root)
    {
        root.Rect = RectTransform.At(V(0, 0), V(0, 0), V(RowWidth, 112), V(0, 0));
        var cube = root.AddComponent(new UiImage { color = RowColor, cornerRadius = 18, raycastTarget = false });

        var back = Image(root, "Fish Back", RectTransform.At(V(0, 0.5f), V(8, 0), V(150, 96), V(0, 0.5f)), ModelBackColor, 14, null, false);
        // The car model is 0.95 units long: about 120 px, so it fills the frame at its slanted pose.
        back.gameObject.AddComponent(new UiModelView { pixelsPerUnit = 120 });

        var badge = Image(root, "Level Badge", RectTransform.At(V(0, 0), V(2, 2), V(46, 46), V(0, 0)), Hud.Gold, 23, null, false);
        var level = Text(badge.gameObject, "Level", RectTransform.Stretch(4, 0, 4, 0), "0", 26, new Color32(70, 40, 0));

        var count = Node(root, "Count", RectTransform.At(V(0, 0.5f), V(168, 0), V(110, 48), V(0, 0.5f)));
        count.AddComponent(new UiFlow { padding = 0, spacing = 6 });
        var countText = Text(count, "Count Text", RectTransform.At(V(0, 0.5f), V(0, 0), V(60, 48), V(0, 0.5f)), "", 36, RowTextColor);
        Image(count, "Car Icon", RectTransform.At(V(0, 0.5f), V(64, 0), V(40, 40), V(0, 0.5f)), Color32.White, 0, new Sprite(SpriteNames.Car), false);

        var up = Button(root, "Buy Button", RectTransform.At(V(1, 0.5f), V(-96, 0), V(180, 80), V(1, 0.5f)), BuyColor, 22);
        var coinImg = Image(up.gameObject, "Coin Icon", RectTransform.At(V(0, 0.5f), V(14, 0), V(46, 46), V(0, 0.5f)), Color32.White, 0, null, false);
        var coinText = Text(up.gameObject, "Price", RectTransform.Stretch(66, 0, 12, 0), "0", 36, Hud.TextLight);
        coinText.outlineColor = new Color32(20, 80, 30);

        var down = Button(root, "Remove Button", RectTransform.At(V(1, 0.5f), V(-10, 0), V(76, 80), V(1, 0.5f)), RemoveColor, 22);
        Text(down.gameObject, "Label", RectTransform.Stretch(), "–", 48, Hud.TextLight);
        down.gameObject.SetActive(false);

        root.AddComponent(new FishShopItem
        {
            CubeImage = cube, FishBack = back, CountText = countText, LevelText = level,
            CoinImg = coinImg, CoinText = coinText, UpBtn = up, DownBtn = down,
        });
    }

    /// <summary>Between the HUD's top row (two rows on a narrow screen) and its bottom buttons, right of the menu column.</summary>
    internal static RectTransform MenuWindowRect()
    {
        // The arguments are left, top, right and bottom insets. A canvas of 1280 by 720 gives a
        // window of 1148 by 430; on a narrow screen only the top inset changes.
        var rect = RectTransform.Stretch(WindowLeft, HudTop, 16, HudBottom);
        rect.whenNarrow = RectTransform.Stretch(WindowLeft, HudTopNarrow, 16, HudBottom);
        return rect;
    }

    /// <summary>A title row with an icon on the left and a close button on the right.</summary>
    internal static void Header(SceneObject window, Localization.OwnText title, string icon, Action onClose)
    {
        Image(window, "Title Icon", RectTransform.At(V(0, 0), V(18, 12), V(44, 44), V(0, 0)), Color32.White, 0, new Sprite(icon), false);
        Text(window, "Title", RectTransform.At(V(0, 0), V(72, 8), V(320, 52), V(0, 0)), title, 36, Hud.TextLight, TextAnchor.MiddleLeft);
        var close = Button(window, "Close Button", RectTransform.At(V(1, 0), V(-12, 8), V(60, 52), V(1, 0)), RemoveColor, 18, onClose);
        Image(close.gameObject, "Icon", RectTransform.Stretch(14, 10, 14, 10), Color32.White, 0, new Sprite(SpriteNames.Close), false);
    }

    /// <summary>A masked, scrolling viewport below the header; returns its content object.</summary>
    internal static SceneObject ScrollList(SceneObject window, string name, out ScrollView view)
    {
        var viewport = Image(window, name + " Viewport", RectTransform.Stretch(12, 72, 12, 12), Color32.Clear, 0).gameObject;
        viewport.AddComponent(new UiMask());
        // The content is anchored to the viewport's top edge across its full width and starts with
        // no height. With the pivot at the top, added height extends downward and the first row
        // stays in place.
        var content = Node(viewport, name + " Content", new RectTransform
        {
            anchorMin = V(0, 0), anchorMax = V(1, 0), pivot = V(0.5f, 0), sizeDelta = V(0, 0),
        });
        // The scroll view sits on the viewport and moves the content inside it. Callers that want
        // to control scrolling take it from the out parameter.
        view = viewport.AddComponent(new ScrollView { content = content });
        return content;
    }

    /// <summary>A centred window with a title and a close button; <paramref name="window"/> is the window itself.</summary>
    internal static SceneObject Dialog(SceneObject canvas, string name, string title, float width, float height, Action onClose,
        out SceneObject window)
    {
        var panel = Image(canvas, name, RectTransform.Stretch(), Backdrop, 0).gameObject;
        window = Image(panel, "Window", RectTransform.At(V(0.5f, 0.5f), V(0, 0), V(width, height)), WindowColor, 26).gameObject;
        Text(window, "Title", RectTransform.At(V(0, 0), V(24, 12), V(width - 110, 56), V(0, 0)), title, 36, Hud.TextLight, TextAnchor.MiddleLeft);
        var close = Button(window, "Close Button", RectTransform.At(V(1, 0), V(-12, 12), V(60, 52), V(1, 0)), RemoveColor, 18, onClose);
        Image(close.gameObject, "Icon", RectTransform.Stretch(14, 10, 14, 10), Color32.White, 0, new Sprite(SpriteNames.Close), false);
        panel.SetActive(false);
        return panel;
    }
}
