using System.Numerics;
using Tidehall.Platform;
using Tidehall.Ui;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>
/// The hint panel: a rounded card with a star and one of six hint texts, in the grass between the
/// menu button and the box button on a wide window (above the bottom buttons on a tall one, where
/// the track leaves room for it); it pops up with a short bounce. It lies on the HUD, under every menu window, and
/// lets clicks through to the track and the buttons below it, so a hint never stands in the way.
/// </summary>
public static class HintPanelBuilder
{
    public const float PopLength = 0.35f;
    private const float Width = 640, Height = 120, Drop = 36;
    /// <summary>
    /// A tall window has no grass beside the box button: the hint sits above the bottom buttons, two
    /// lines high, and the track is framed above it (see <see cref="MenuBuilder.HudBands"/>).
    /// </summary>
    internal const float NarrowLift = MenuBuilder.HudBottom + 12, NarrowHeight = 96;

    public static void Build(GameScene game)
    {
        var canvas = game.Hud.Canvas;
        var hint = game.DisplayTextPanel;
        // Wide: from right of the menu button (116) to left of the box button (75 + 12 from the middle).
        const float left = 116, right = 87;
        var rect = new RectTransform
        {
            anchorMin = V(0, 1), anchorMax = V(0.5f, 1), pivot = V(0.5f, 1),
            anchoredPosition = V((left - right) / 2, -16), sizeDelta = V(-(left + right), Height),
        };
        rect.whenNarrow = RectTransform.At(V(0.5f, 1), V(0, -NarrowLift), V(Width - 40, NarrowHeight), V(0.5f, 1));
        var image = Image(canvas, "Hint Panel", rect, new Color32(255, 250, 236, 250), 28, null, false);
        image.outlineColor = Hud.Gold;
        image.outlineWidth = 4;
        var panel = image.gameObject;
        Image(panel, "Hint Icon", RectTransform.At(V(0, 0.5f), V(12, 0), V(52, 52), V(0, 0.5f)), Color32.White, 0, new Sprite(SpriteNames.Star), false);

        UiButton Slot(string name, string text, out UiText label)
        {
            var button = Button(panel, name, RectTransform.Stretch(), Color32.Clear, 28);
            button.gameObject.GetComponent<UiImage>()!.raycastTarget = false;
            label = Text(button.gameObject, name.Replace("Btn", ""), RectTransform.Stretch(72, 8, 16, 8), text, 28, MenuBuilder.RowTextColor);
            label.wrap = true;
            button.gameObject.SetActive(false);
            return button;
        }

        // The English texts; the languages component writes the device language's over them.
        hint.FirstClickTextBtn = Slot("FirstClickTextBtn", "Touch the same car and create a new one~", out hint.FirstClickText);
        hint.AquariumFishFullTextBtn = Slot("AquariumFishFullTextBtn", "The track is full. Please increase the number of the maximum cars~", out hint.AquariumFishFullText);
        hint.CreateBaseFishTextBtn = Slot("CreateBaseFishTextBtn", "Click on the button to create a car~", out hint.CreateBaseFishText);
        hint.ViewSizeTextBtn = Slot("ViewSizeTextBtn", "Do you have a lot of butterfly and feel complicated? Try adjusting your screen size ~", out hint.ViewSizeText);
        hint.FinalLevelTextBtn = Slot("FinalLevelTextBtn", "Now, use all the cars of every kind to design a track of your own~", out hint.FinalLevelText);
        hint.LevelUpTextBtn = Slot("LevelUpTextBtn", "You can raise the car generation level!", out hint.LevelUpText);

        // The popup: drops in from a little below with a small overshoot.
        var wide = rect.anchoredPosition;
        var narrow = rect.whenNarrow.anchoredPosition;
        panel.AddComponent(new SimpleAnimation
        {
            length = PopLength,
            sample = (_, t) =>
            {
                float k = EaseOutBack(Math.Clamp(t / PopLength, 0f, 1f));
                var offset = new Vector2(0, (1 - k) * Drop);
                rect.anchoredPosition = wide + offset;
                rect.whenNarrow.anchoredPosition = narrow + offset;
                image.color = image.color.WithAlpha((byte)(250 * Math.Clamp(t / (PopLength * 0.5f), 0f, 1f)));
            },
        });
        panel.SetActive(false);
        hint.Panel = panel;
    }

    private static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        return 1 + c3 * MathF.Pow(x - 1, 3) + c1 * MathF.Pow(x - 1, 2);
    }
}
