using Tidehall.Platform;
using Tidehall.Ui;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>
/// The show-off view: a full-window night-blue backdrop with slowly turning light rays, the car
/// turning on a round stage under a spotlight, its level in a gold star, a confetti burst, and the
/// boast and close buttons at the bottom.
/// </summary>
public static class ShowOffBuilder
{
    public static readonly Color32 BoastColor = new(255, 176, 32);
    public static readonly Color32 CloseColor = new(64, 86, 140, 240);

    /// <summary>Reference pixels per model unit: a car (590 units long) spans about 360 px at its slanted pose.</summary>
    public const float ModelPixelsPerUnit = 0.64f;

    public static void Build(SceneObject canvas, GameScene game)
    {
        var menu = game.Boast_Menu;
        var panel = Image(canvas, "Show-off", RectTransform.Stretch(), new Color32(18, 22, 58), 0, new Sprite(SpriteNames.ShowOffBack));

        // The light falls from under the level medal onto the stage, whatever the window's height.
        var spot = new RectTransform
        {
            anchorMin = V(0.5f, 0), anchorMax = V(0.5f, 0.5f), pivot = V(0.5f, 0), anchoredPosition = V(0, 150), sizeDelta = V(600, -32),
        };
        Image(panel.gameObject, "Spotlight", spot, new Color32(255, 246, 210, 70), 0, new Sprite(SpriteNames.Spotlight), false);
        // The stage and the car above it, a little above the middle so the buttons have room below.
        var stageArea = Node(panel.gameObject, "Stage Area", RectTransform.At(V(0.5f, 0.5f), V(0, 10), V(620, 420)));
        Image(stageArea, "Stage", RectTransform.At(V(0.5f, 1), V(0, -6), V(520, 150), V(0.5f, 1)), new Color32(120, 92, 210), 0,
            new Sprite(SpriteNames.Stage), false);
        var frame = Image(stageArea, "Fish Frame", RectTransform.At(V(0.5f, 0.5f), V(0, 0), V(560, 380)), Color32.Clear, 0, null, false);
        frame.gameObject.AddComponent(new UiModelView { pixelsPerUnit = ModelPixelsPerUnit, spinSpeed = 40 });

        // Level: a gold star medal with the number, on a ribbon.
        var top = Node(panel.gameObject, "Title", RectTransform.At(V(0.5f, 0), V(0, 10), V(420, 170), V(0.5f, 0)));
        var ribbon = Image(top, "Ribbon", RectTransform.At(V(0.5f, 1), V(0, 0), V(230, 44), V(0.5f, 1)), new Color32(226, 64, 96), 12, null, false);
        ribbon.outlineColor = new Color32(255, 255, 255, 200);
        ribbon.outlineWidth = 3;
        Text(ribbon.gameObject, "Caption", RectTransform.Stretch(8, 0, 8, 0), Localization.OwnTexts.LevelRibbon, 28, Hud.TextLight);
        var star = Image(top, "Level Star", RectTransform.At(V(0.5f, 0), V(0, 0), V(140, 140), V(0.5f, 0)), Color32.White, 0, new Sprite(SpriteNames.Star), false);
        star.gameObject.AddComponent(new Bobbing { amplitude = 5, speed = 2.2f });
        var level = Text(star.gameObject, "Level", RectTransform.Stretch(22, 36, 22, 22), "0", 56, new Color32(110, 60, 0));
        level.outlineColor = new Color32(255, 240, 190);
        // A record reached just now gets a "NEW" seal beside the star.
        var seal = Image(top, "New Badge", RectTransform.At(V(0.5f, 0), V(92, 8), V(78, 78), V(0.5f, 0)), new Color32(226, 64, 96), 39, null, false);
        seal.outlineColor = Color32.White;
        seal.outlineWidth = 4;
        seal.gameObject.AddComponent(new Bobbing { amplitude = 4, speed = 3.1f });
        var sealText = Text(seal.gameObject, "Caption", RectTransform.Stretch(8, 0, 8, 0), Localization.OwnTexts.NewRecordSeal, 26, Hud.TextLight);
        sealText.outlineColor = new Color32(120, 20, 40);
        seal.gameObject.SetActive(false);
        menu.NewBadge = seal.gameObject;

        // Buttons.
        var buttonsRect = RectTransform.At(V(0.5f, 1), V(0, -26), V(520, 88), V(0.5f, 1));
        // On a tall window the buttons stay near the stage instead of at the far bottom.
        buttonsRect.whenNarrow = RectTransform.At(V(0.5f, 0.5f), V(0, 320), V(520, 88), V(0.5f, 0.5f));
        var buttons = Node(panel.gameObject, "Buttons", buttonsRect);
        var boast = Button(buttons, "Boast Button", RectTransform.At(V(0, 0.5f), V(0, 0), V(280, 88), V(0, 0.5f)), BoastColor, 30, menu.BoastBtn_OnClick);
        var boastImage = boast.gameObject.GetComponent<UiImage>()!;
        boastImage.outlineColor = new Color32(255, 255, 255, 230);
        boastImage.outlineWidth = 4;
        Image(boast.gameObject, "Icon", RectTransform.At(V(0, 0.5f), V(22, 0), V(48, 48), V(0, 0.5f)), Color32.White, 0, new Sprite(SpriteNames.Share), false);
        var boastText = Text(boast.gameObject, "BoastText", RectTransform.Stretch(80, 0, 16, 0), "Boast", 38, Hud.TextLight);
        boastText.outlineColor = new Color32(150, 80, 0);
        var close = Button(buttons, "Close Button", RectTransform.At(V(1, 0.5f), V(0, 0), V(220, 88), V(1, 0.5f)), CloseColor, 30, menu.ColseBtn_OnClick);
        var closeImage = close.gameObject.GetComponent<UiImage>()!;
        closeImage.outlineColor = new Color32(255, 255, 255, 160);
        closeImage.outlineWidth = 3;
        var closeText = Text(close.gameObject, "ClostText", RectTransform.Stretch(12, 0, 12, 0), "Close", 36, Hud.TextLight);

        var confetti = Node(panel.gameObject, "Confetti", RectTransform.Stretch());
        menu.Confetti = confetti.AddComponent(new Confetti { colors = WorldPalette.Festive.Append(Hud.Gold).Append(Color32.White).ToArray() });

        menu.fishObject = game.FishObject;
        menu.UI_Control = game.UI_Control;
        menu.LevelText = level;
        menu.BoastText = boastText;
        menu.ClostText = closeText;
        menu.FishBtnImg = frame;
        menu.Panel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }
}
