using System.Numerics;
using Tidehall.Platform;
using Tidehall.Ui;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>
/// The collection window: a scrolling grid of rows of three level buttons (two rows side by side on a
/// wide window), the four panels of the last five levels, the record level and the unlocked count.
/// </summary>
public static class CollectionMenuBuilder
{
    /// <summary>
    /// Side of a regular square button and also the height of each button row, special panels
    /// included.
    /// </summary>
    public const float Cell = 176;
    public const float Gap = 12;
    /// <summary>
    /// Three cells and the two gaps between them: 3 * 176 + 2 * 12 = 552.
    /// </summary>
    public const float RowWidth = 3 * Cell + 2 * Gap;
    /// <summary>Reference pixels per model unit: a car (192 units long) spans about two thirds of its button.</summary>
    public const float ModelPixelsPerUnit = 0.7f;

    private static readonly Color32 LevelBadge = new(30, 42, 70, 220);

    public static void Build(SceneObject canvas, GameScene game)
    {
        var menu = game.MyFish_Menu;
        var panel = Node(canvas, "Collection", RectTransform.Stretch());
        var windowImage = Image(panel, "Window", MenuBuilder.MenuWindowRect(), MenuBuilder.WindowColor, 26);
        windowImage.outlineColor = new Color32(255, 255, 255, 200);
        windowImage.outlineWidth = 4;
        var window = windowImage.gameObject;
        MenuBuilder.Header(window, Localization.OwnTexts.CollectionTitle, SpriteNames.Collection, menu.SetActiveFalse);
        var title = window.Find("Title")!.Rect!;
        title.whenNarrow = RectTransform.At(V(0, 0), V(72, 8), V(170, 52), V(0, 0));

        // The record level and how many levels are unlocked, compact enough to leave the title room in a portrait window.
        var best = Image(window, "Best Level", RectTransform.At(V(1, 0), V(-80, 8), V(112, 52), V(1, 0)), Hud.PanelColor, 20, null, false);
        Image(best.gameObject, "Icon", RectTransform.At(V(0, 0.5f), V(8, 0), V(36, 36), V(0, 0.5f)), Hud.Gold, 0, new Sprite(SpriteNames.Crown), false);
        var levelText = Text(best.gameObject, "Level", RectTransform.Stretch(48, 0, 8, 0), "0", 32, Hud.Gold);
        var count = Image(window, "Unlocked Count", RectTransform.At(V(1, 0), V(-200, 8), V(140, 52), V(1, 0)), Hud.PanelColor, 20, null, false);
        Image(count.gameObject, "Icon", RectTransform.At(V(0, 0.5f), V(6, 0), V(34, 34), V(0, 0.5f)), Color32.White, 0, new Sprite(SpriteNames.Car), false);
        var countText = Text(count.gameObject, "Count", RectTransform.Stretch(44, 0, 8, 0), "1 / 89", 26, Hud.TextLight);

        var content = MenuBuilder.ScrollList(window, "Collection", out _);
        content.AddComponent(new GridLayout
        {
            cellSize = V(RowWidth, Cell), spacing = V(16, Gap), paddingTop = 4, paddingBottom = 4,
        });

        var cars = game.FishObject.LevelFishPrefab_List;
        menu.MyFish_3Item_Panel_Frefab = new Template("Collection Row", root => BuildRow(root, 3, null));
        menu.MyFish_Item_71_72_Panel_Frefab = new Template("Collection Panel 84 85", root => BuildRow(root, 2, (cars, 84)));
        menu.MyFish_Item_73_Panel_Frefab = new Template("Collection Panel 86", root => BuildRow(root, 1, (cars, 86)));
        menu.MyFish_Item_74_Panel_Frefab = new Template("Collection Panel 87", root => BuildRow(root, 1, (cars, 87)));
        menu.MyFish_Item_75_Panel_Frefab = new Template("Collection Panel 88", root => BuildRow(root, 1, (cars, 88)));
        // The list's closing blank takes no cell of the grid (the grid's padding ends the list).
        menu.Blank_Panel_Frefab = new Template("Blank Panel", root =>
        {
            root.Rect = RectTransform.At(V(0, 0), V(0, 0), V(RowWidth, 24));
            root.AddComponent<UiLayoutIgnore>();
        });
        menu.MainLevelText = levelText;
        menu.UnlockedCountText = countText;
        menu.FishObject = game.FishObject;
        menu.Boast_Menu = game.Boast_Menu;
        menu.UI_Control = game.UI_Control;
        menu.MyFishContentPanel = content;
        menu.Panel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// A row of <paramref name="slots"/> equal buttons across the row. Special panels carry their own
    /// models (the first child of each button) and captions, starting at the level given.
    /// </summary>
    private static void BuildRow(SceneObject root, int slots, (List<Template> Cars, int FirstLevel)? special)
    {
        root.Rect = RectTransform.At(V(0, 0), V(0, 0), V(RowWidth, Cell), V(0, 0));
        var item = root.AddComponent(new MyFish_3Item());
        float width = (RowWidth - (slots - 1) * Gap) / slots;
        for (int k = 0; k < slots; k++)
        {
            int? level = special is { } s ? s.FirstLevel + k : null;
            var button = Button(root, "Btn_" + k, RectTransform.At(V(0, 0), V(k * (width + Gap), 0), V(width, Cell), V(0, 0)),
                Color32.White, 22);
            var back = button.gameObject.GetComponent<UiImage>()!;
            back.outlineColor = new Color32(255, 255, 255, 150);
            back.outlineWidth = 3;
            button.gameObject.AddComponent(new UiModelView { pixelsPerUnit = ModelPixelsPerUnit * (level.HasValue ? 1.2f : 1f) });
            if (special is { } sp) PlaceSpecialModel(button.gameObject, sp.Cars[level!.Value], level.Value);

            var badge = Image(button.gameObject, "Level Badge", RectTransform.At(V(0, 1), V(8, -8), V(54, 40), V(0, 1)), LevelBadge, 14, null, false);
            var label = Text(badge.gameObject, "LevelTxt_" + k, RectTransform.Stretch(4, 0, 4, 0), level?.ToString() ?? "", 26, Hud.TextLight);
            if (level == 88)
                Image(button.gameObject, "Final Crown", RectTransform.At(V(0, 1), V(70, -8), V(40, 40), V(0, 1)), Hud.Gold, 0, new Sprite(SpriteNames.Crown), false);
            var lockImg = Image(button.gameObject, "LockImg_" + k, RectTransform.At(V(1, 0), V(-10, 10), V(40, 40), V(1, 0)),
                Color32.White, 0, new Sprite(SpriteNames.Lock), false);
            lockImg.gameObject.SetActive(false);

            switch (k)
            {
                case 0: item.Btn_0 = button; item.BackImg_0 = back; item.LevelTxt_0 = label; item.LockImg_0 = lockImg; break;
                case 1: item.Btn_1 = button; item.BackImg_1 = back; item.LevelTxt_1 = label; item.LockImg_1 = lockImg; break;
                default: item.Btn_2 = button; item.BackImg_2 = back; item.LevelTxt_2 = label; item.LockImg_2 = lockImg; break;
            }
        }
    }

    /// <summary>The model of a special level, placed as the regular ones are but centred on its wider button.</summary>
    private static void PlaceSpecialModel(SceneObject button, Template car, int level)
    {
        var model = button.Scene.Instantiate(car, Vector3.Zero, Quaternion.Identity);
        var move = model.GetComponent<Track.FishMove>();
        if (move != null) model.RemoveComponent(move);
        // The collider serves only as a ruler: size is read for scale and height before it is
        // removed, and a prefab without one throws.
        var box = model.GetComponent<BoxCollider>()!;
        // Scales the car's length to 192 units times the level's factor; a box 4 long with factor
        // 1 gives s = 48.
        float s = 192f / box.size.Z * MyFish_Menu.getScaleFact_2(level);
        // With the model's origin at wheel level, this brings its mid-height to 17 before
        // rotation: height 1.5 at s = 48 gives 17 - 36 = -19.
        float y = 17f - 0.5f * box.size.Y * s;
        model.RemoveComponent(box);
        // Parented first, so the local position, scale and rotation set next are relative to the
        // button.
        model.SetParent(button);
        model.localPosition = new Vector3(0, y, -100);
        model.localScale = new Vector3(s);
        model.localRotation = MathX.Euler(14, 140, -12.5f);
    }
}
