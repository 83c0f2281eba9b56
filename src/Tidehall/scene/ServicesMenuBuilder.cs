/*
 * Builds the service screens as UI objects in code and wires them to the menu components that hold
 * their behaviour. Build is the way in: it adds those components to the UI_Control object, then
 * makes the corner buttons, fills the coupon window and lays out three screens on one canvas.
 * BuildScreen makes the frame the three share and stores its pieces in the ServiceScreen it is
 * given, after which the caller adds what only that screen has. The game's UI_Control, Hud,
 * Coupon_Menu and Sound_Control are read along the way, so they have to be set before Build is
 * called.
 */
using Tidehall.Platform;
using Tidehall.Ui;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>
/// The game-service corner of the main screen (leaderboard, achievements), the coupon dialog's
/// contents, and the screens of the local game services: the leaderboard, the achievements and the
/// saved-game selection.
/// </summary>
public static class ServicesMenuBuilder
{
    public const int ScreenSortOrder = 20;
    private const float CornerButton = 76;
    private const float ScreenWidth = 680, ScreenHeight = 640;
    /// <summary>
    /// Half of this, 46, is the line in a row between the title above and the detail and side texts
    /// below.
    /// </summary>
    private const float RowHeight = 92;

    public static readonly Color32 ServiceButtonColor = new(40, 150, 140, 235);
    public static readonly Color32 FieldColor = new(250, 248, 240);

    public static void Build(GameScene game)
    {
        var scene = game.Scene;
        var ui = game.UI_Control;
        var host = ui.gameObject;

        // The components come first because the later steps write into them and take their methods
        // as click handlers.
        var leaderboard = host.AddComponent(new Leaderboard_Menu());
        var achievements = host.AddComponent(new Achievement_Menu());
        var savedGames = host.AddComponent(new SavedGame_Menu());
        host.AddComponent(new GameServicesScreens { Leaderboard_Menu = leaderboard, Achievement_Menu = achievements, SavedGame_Menu = savedGames });
        ui.Leaderboard_Menu = leaderboard;
        ui.Achievement_Menu = achievements;

        // Under the main screen's controls: full-screen mode hides them with the rest.
        BuildCorner(game.Hud.Controls, ui);
        BuildCoupon(game);

        // The platform's screens sit above every menu: the selection screen opens over the options.
        var screens = Canvas(scene, "Game Services", ScreenSortOrder);
        BuildLeaderboard(screens, leaderboard, game);
        var achievementsWindow = BuildScreen(screens, achievements, Localization.OwnTexts.AchievementsTitle, SpriteNames.Star, achievements.ColseBtn_OnClick,
            game, out _);
        achievements.StatusText = StatusLine(achievementsWindow, 70);
        // Has to follow BuildScreen, which sets both list tops to the same value. The status line
        // covers 70 to 110, across the normal list top of 78, so a list shown together with it
        // starts at 112.
        achievements.ListTopBelowStatus = 112;
        // With no title given, the heading starts empty and its text has to be set later through
        // TitleText.
        var window = BuildScreen(screens, savedGames, null, SpriteNames.Upgrade, savedGames.ColseBtn_OnClick, game, out _);
        savedGames.EmptyText = Text(window, "Empty", RectTransform.Stretch(24, 96, 24, 24), Localization.OwnTexts.NoSavedGames, 28,
            Hud.TextLight);
        savedGames.EmptyText.gameObject.SetActive(false);
    }

    /// <summary>Round buttons at the bottom right: the leaderboard above the achievements.</summary>
    private static void BuildCorner(SceneObject hud, UI_Control ui)
    {
        // Just tall enough for two buttons and the gap between them: 2 * 76 + 10 = 162.
        var corner = Node(hud, "Game Services Corner", RectTransform.At(V(1, 1), V(-16, -16), V(CornerButton, 2 * CornerButton + 10), V(1, 1)));
        CornerButton_(corner, "Leaderboard Button", 1, SpriteNames.Trophy, ui.PlayGameLeaderBoardShow_OnClick);
        CornerButton_(corner, "Achievements Button", 0, SpriteNames.Star, ui.PlayGameAchievementShow_OnClick);
    }

    /// <summary>
    /// The trailing underscore keeps the name apart from the CornerButton constant, as a class
    /// cannot have both under one name. A button's place is counted up from the corner's bottom
    /// edge: 0 sits on it, 1 is raised by 76 + 10 = 86.
    /// </summary>
    private static void CornerButton_(SceneObject corner, string name, int fromBottom, string icon, Action onClick)
    {
        // A radius of half the side turns the square into a circle.
        var b = Button(corner, name, RectTransform.At(V(0, 1), V(0, -fromBottom * (CornerButton + 10)), V(CornerButton, CornerButton), V(0, 1)),
            ServiceButtonColor, CornerButton / 2, onClick);
        b.gameObject.GetComponent<UiImage>()!.outlineColor = new Color32(255, 255, 255, 210);
        b.gameObject.GetComponent<UiImage>()!.outlineWidth = 3;
        Image(b.gameObject, "Icon", RectTransform.Stretch(17, 17, 17, 17), Color32.White, 0, new Sprite(icon), false);
    }

    private static void BuildCoupon(GameScene game)
    {
        // The coupon dialog's panel is not made here: it must already hold a "Window" with a
        // "Title" in it, or the lookups below fail with a null reference.
        var menu = game.Coupon_Menu;
        var window = menu.Panel.Find("Window")!;
        window.Find("Title")!.GetComponent<UiText>()!.text = Coupon_Menu.TitleText;
        menu.UI_Control = game.UI_Control;

        // The parts are stacked by hand from the window's top: field 90 to 174, button 190 to 270,
        // status from 276. Changing one height means moving those below it.
        var field = Image(window, "Coupon Field", RectTransform.At(V(0.5f, 0), V(0, 90), V(500, 84)), FieldColor, 18);
        var shown = Text(field.gameObject, "Text", RectTransform.Stretch(20, 0, 20, 0), "", 40, MenuBuilder.RowTextColor);
        var hint = Text(field.gameObject, "Placeholder", RectTransform.Stretch(20, 0, 20, 0), "00000000", 40, new Color32(170, 170, 180));
        menu.CouponText = field.gameObject.AddComponent(new InputField
        {
            textComponent = shown, placeholder = hint, contentType = InputContentType.IntegerNumber, characterLimit = 12,
        });
        var redeem = Button(window, "Insert Button", RectTransform.At(V(0.5f, 0), V(0, 190), V(260, 80)), MenuBuilder.BuyColor, 22,
            menu.InsertBtn_OnClick);
        Text(redeem.gameObject, "Label", RectTransform.Stretch(), Coupon_Menu.InsertText, 34, Hud.TextLight);
        menu.StatusText = Text(window, "Status", RectTransform.At(V(0.5f, 0), V(0, 276), V(520, 72)), "", 26, new Color32(255, 230, 150));
    }

    private static void BuildLeaderboard(SceneObject canvas, Leaderboard_Menu menu, GameScene game)
    {
        // The list starts at 150 instead of the usual 78 to leave room for the player name row,
        // which covers 78 to 134.
        var window = BuildScreen(canvas, menu, Localization.OwnTexts.LeaderboardTitle, SpriteNames.Trophy, menu.ColseBtn_OnClick, game, out var viewport, listTop: 150);
        Text(window, "Name Label", RectTransform.At(V(0, 0), V(24, 78), V(130, 56)), Localization.OwnTexts.PlayerLabel, 28, new Color32(200, 220, 255), TextAnchor.MiddleLeft);
        // The width leaves the same 24 units free at the right as the label has at the left: 150 +
        // (680 - 174) = 656.
        var field = Image(window, "Name Field", RectTransform.At(V(0, 0), V(150, 78), V(ScreenWidth - 174, 56)), FieldColor, 14);
        var selected = Image(field.gameObject, "Selection", RectTransform.Stretch(10, 8, 10, 8), new Color32(150, 195, 255), 8, null, false);
        selected.gameObject.SetActive(false);
        var shown = Text(field.gameObject, "Text", RectTransform.Stretch(16, 0, 16, 0), "", 30, MenuBuilder.RowTextColor, TextAnchor.MiddleLeft);
        menu.NameInput = field.gameObject.AddComponent(new InputField
        {
            textComponent = shown, characterLimit = Platform.Services.LocalGameServices.MaxNameLength, selectionHighlight = selected,
        });
        menu.StatusText = StatusLine(window, 140);
        // The status line covers 140 to 180 and would overlap a list starting at 150, hence the
        // lower top while it shows. Set after BuildScreen, which would overwrite it.
        menu.ListTopBelowStatus = 184;
        menu.EmptyText = Text(viewport, "Empty", RectTransform.Stretch(), Localization.OwnTexts.NoRecordYet, 28, Hud.TextLight);
        menu.EmptyText.gameObject.SetActive(false);
    }

    /// <summary>The one line of a screen above its list (loading, a rank, offline).</summary>
    private static UiText StatusLine(SceneObject window, float top) =>
        Text(window, "Status", RectTransform.At(V(0, 0), V(24, top), V(ScreenWidth - 48, 40)), "", 24, new Color32(255, 230, 150),
            TextAnchor.MiddleLeft);

    /// <summary>A centred window with an icon, a title, a close button and a scrolling list of rows.</summary>
    private static SceneObject BuildScreen(SceneObject canvas, ServiceScreen screen, Localization.OwnText? title, string icon, Action onClose,
        GameScene game, out SceneObject viewport, float listTop = 78)
    {
        // The object's name is taken from the English title whatever language is shown, so it
        // stays the same for lookups by name.
        var panel = Image(canvas, (title?.In(Localization.TextSet.English) ?? "Saved Games") + " Screen", RectTransform.Stretch(), MenuBuilder.Backdrop, 0).gameObject;
        var windowImage = Image(panel, "Window", RectTransform.At(V(0.5f, 0.5f), V(0, 0), V(ScreenWidth, ScreenHeight)), MenuBuilder.WindowColor, 26);
        windowImage.outlineColor = new Color32(255, 255, 255, 200);
        windowImage.outlineWidth = 4;
        var window = windowImage.gameObject;
        Image(window, "Title Icon", RectTransform.At(V(0, 0), V(22, 14), V(46, 46), V(0, 0)), Color32.White, 0, new Sprite(icon), false);
        var titleRect = RectTransform.At(V(0, 0), V(80, 10), V(ScreenWidth - 170, 56), V(0, 0));
        // The two branches call different overloads: one takes the localized text itself, the
        // other a plain string.
        screen.TitleText = title != null
            ? Text(window, "Title", titleRect, title, 36, Hud.TextLight, TextAnchor.MiddleLeft)
            : Text(window, "Title", titleRect, "", 36, Hud.TextLight, TextAnchor.MiddleLeft);
        var close = Button(window, "Close Button", RectTransform.At(V(1, 0), V(-12, 12), V(60, 52), V(1, 0)), MenuBuilder.RemoveColor, 18, onClose);
        Image(close.gameObject, "Icon", RectTransform.Stretch(14, 10, 14, 10), Color32.White, 0, new Sprite(SpriteNames.Close), false);

        viewport = Image(window, "Viewport", RectTransform.Stretch(12, listTop, 12, 12), Color32.Clear, 0).gameObject;
        viewport.AddComponent(new UiMask());
        screen.Viewport = viewport;
        // Both tops start equal, so a screen without a status line needs no further setting.
        screen.ListTop = screen.ListTopBelowStatus = listTop;
        // Anchored along the viewport's whole top edge with its pivot there: it takes the
        // viewport's width, starts with no height and extends downward.
        var content = Node(viewport, "Content", new RectTransform { anchorMin = V(0, 0), anchorMax = V(1, 0), pivot = V(0.5f, 0), sizeDelta = V(0, 0) });
        content.AddComponent(new VerticalLayout { spacing = 8, paddingTop = 2, paddingBottom = 2 });
        screen.RowContent = content;
        screen.RowScroll = viewport.AddComponent(new ScrollView { content = content });
        // The template gets the method, not a finished row: BuildRow fills whatever root object it
        // is handed.
        screen.Row_Prefab = new Template("Service Row", BuildRow);
        screen.Sound_Control = game.Sound_Control;
        screen.Panel = panel;
        panel.SetActive(false);
        return window;
    }

    private static void BuildRow(SceneObject root)
    {
        // As wide as the viewport, which is inset by 12 on each side: 680 - 24 = 656.
        root.Rect = RectTransform.At(V(0, 0), V(0, 0), V(ScreenWidth - 24, RowHeight), V(0, 0));
        var back = root.AddComponent(new UiImage { color = MenuBuilder.RowColor, cornerRadius = 16 });
        var button = root.AddComponent(new UiButton());
        // The rank (leaderboard rows) stands left of the icon, clear of the trophy's handles.
        var badge = Text(root, "Badge", RectTransform.At(V(0, 0.5f), V(4, 0), V(40, 40), V(0, 0.5f)), "", 26, new Color32(160, 90, 0));
        var icon = Image(root, "Icon", RectTransform.At(V(0, 0.5f), V(46, 0), V(56, 56), V(0, 0.5f)), Color32.White, 0, new Sprite(SpriteNames.Car), false);
        // The right inset of 84 keeps the text clear of the delete button, which takes 60 units
        // plus a margin of 12, leaving a gap of 12.
        var title = Text(root, "Title", RectTransform.Stretch(112, 8, 84, RowHeight / 2), "", 30, MenuBuilder.RowTextColor, TextAnchor.MiddleLeft);
        var detail = Text(root, "Detail", RectTransform.Stretch(112, RowHeight / 2, 300, 6), "", 22, new Color32(90, 100, 120), TextAnchor.MiddleLeft);
        // Starts at 656 - 300 = 356, exactly where the detail text ends, so the two share the
        // lower half without overlapping.
        var side = Text(root, "Side", RectTransform.Stretch(ScreenWidth - 24 - 300, RowHeight / 2, 84, 6), "", 22, new Color32(90, 100, 120),
            TextAnchor.MiddleRight);
        // Made without a click handler and hidden below; a screen that offers deleting has to
        // attach one and show the button through DeleteBtn.
        var delete = Button(root, "Delete Button", RectTransform.At(V(1, 0.5f), V(-12, 0), V(60, 60), V(1, 0.5f)), MenuBuilder.RemoveColor, 16);
        Image(delete.gameObject, "Icon", RectTransform.Stretch(14, 14, 14, 14), Color32.White, 0, new Sprite(SpriteNames.Close), false);
        delete.gameObject.SetActive(false);
        // Added last, since it collects references to all the parts above; code filling a row can
        // use these instead of finding children by name.
        root.AddComponent(new ServiceRow
        {
            Back = back, Icon = icon, Badge = badge, Title = title, Detail = detail, Side = side, RowBtn = button, DeleteBtn = delete,
        });
    }
}
