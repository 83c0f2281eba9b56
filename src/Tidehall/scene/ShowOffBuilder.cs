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
        var panel = Image(canvas, "Show-off", RectTransform.Stretch(), new Color32(18, 22, 58), 0, new Sprite("showoffback"));

        // The stage and the car above it, a little above the middle so the buttons have room below.
        var stageArea = Node(panel.gameObject, "Stage Area", RectTransform.At(V(0.5f, 0.5f), V(0, 10), V(620, 420)));
        Image(stageArea, "Spotlight", RectTransform.Stretch(40, -60, 40, 20), new Color32(255, 246, 210, 70), 0, new Sprite("spotlight"), false);
        Image(stageArea, "Stage", RectTransform.At(V(0.5f, 1), V(0, -6), V(520, 150), V(0.5f, 1)), new Color32(120, 92, 210), 0,
            new Sprite("stage"), false);
        var frame = Image(stageArea, "Fish Frame", RectTransform.At(V(0.5f, 0.5f), V(0, 0), V(560, 380)), Color32.Clear, 0, null, false);
        frame.gameObject.AddComponent(new UiModelView { pixelsPerUnit = ModelPixelsPerUnit, spinSpeed = 40 });

        // Level: a gold star with the number, a ribbon above it.
        var top = Node(panel.gameObject, "Title", RectTransform.At(V(0.5f, 0), V(0, 18), V(420, 150), V(0.5f, 0)));
        var star = Image(top, "Level Star", RectTransform.At(V(0.5f, 1), V(0, 0), V(128, 128), V(0.5f, 1)), Color32.White, 0, new Sprite("star"), false);
        var level = Text(star.gameObject, "Level", RectTransform.Stretch(18, 30, 18, 18), "0", 52, new Color32(110, 60, 0));
        level.outlineColor = new Color32(255, 240, 190);
        var ribbon = Image(top, "Ribbon", RectTransform.At(V(0.5f, 0), V(0, 0), V(240, 40), V(0.5f, 0)), new Color32(226, 64, 96), 12, null, false);
        Text(ribbon.gameObject, "Caption", RectTransform.Stretch(8, 0, 8, 0), "LEVEL", 28, Hud.TextLight);

        // Buttons.
        var buttons = Node(panel.gameObject, "Buttons", RectTransform.At(V(0.5f, 1), V(0, -26), V(520, 88), V(0.5f, 1)));
        var boast = Button(buttons, "Boast Button", RectTransform.At(V(0, 0.5f), V(0, 0), V(280, 88), V(0, 0.5f)), BoastColor, 30, menu.BoastBtn_OnClick);
        var boastImage = boast.gameObject.GetComponent<UiImage>()!;
        boastImage.outlineColor = new Color32(255, 255, 255, 230);
        boastImage.outlineWidth = 4;
        Image(boast.gameObject, "Icon", RectTransform.At(V(0, 0.5f), V(22, 0), V(48, 48), V(0, 0.5f)), Color32.White, 0, new Sprite("share"), false);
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
