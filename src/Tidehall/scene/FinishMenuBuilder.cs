/*
 * Builds the quit dialog's widgets under a canvas and stores the ones the menu component updates
 * in game.Finish_Menu. Build gets a window from MenuBuilder.Dialog, hangs the yes and no buttons
 * and the recommendation panel in it, and routes their clicks to methods of that component. It
 * uses game.Finish_Menu unchecked and copies game.Data into it, so both must be set before it
 * runs.
 */
using Tidehall.Platform;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>The quit dialog: the question, yes and no, and a recommendation line with store page buttons.</summary>
public static class FinishMenuBuilder
{
    public const float Width = 600, Height = 380;

    /// <summary>The recommendation buttons: the game the line names (index 70) and this game's own page (index 2).</summary>
    public const int RecommendedIndex = 70, OwnPageIndex = 2;

    public static void Build(SceneObject canvas, GameScene game)
    {
        var finish = game.Finish_Menu;
        finish.DataControl = game.Data;
        finish.Panel = MenuBuilder.Dialog(canvas, "Quit Dialog", "Are you sure you want to quit?", Width, Height, finish.Finish_Menu_Close, out var window);
        // The title is looked up by object name, so it has to stay "Title" in the window the
        // dialog returns; a missing object would throw here.
        finish.FinishAskText = window.Find("Title")!.GetComponent<UiText>()!;

        // Offsets of -130 and 130 with a width of 230 leave 30 units between the buttons: yes ends
        // at -15, no starts at 15.
        var yes = Button(window, "Finish Yes Button", RectTransform.At(V(0.5f, 0), V(-130, 92), V(230, 88), V(0.5f, 0)), MenuBuilder.BuyColor, 24,
            finish.FinishYesBtn_OnClick);
        finish.FinishYesText = Text(yes.gameObject, "Finish Yes Text", RectTransform.Stretch(10, 0, 10, 0), "Yes", 36, Hud.TextLight);
        finish.FinishYesText.outlineColor = new Color32(20, 80, 30);
        var no = Button(window, "Finish Close Button", RectTransform.At(V(0.5f, 0), V(130, 92), V(230, 88), V(0.5f, 0)),
            new Color32(120, 134, 160), 24, finish.Finish_Menu_Close);
        finish.FinishCloseText = Text(no.gameObject, "Finish Close Text", RectTransform.Stretch(10, 0, 10, 0), "No", 36, Hud.TextLight);
        finish.FinishCloseText.outlineColor = new Color32(40, 50, 70);

        var recommend = Image(window, "Recommend Panel", RectTransform.At(V(0.5f, 1), V(0, -20), V(Width - 40, 150), V(0.5f, 1)),
            new Color32(255, 255, 255, 28), 20, null, false).gameObject;
        // The text takes the lowest 68 of the panel's 150 units (6 + 62) and the buttons the top
        // 76 (10 + 66), so they clear each other by 6.
        finish.Recommend_Text = Text(recommend, "Recommend Text", RectTransform.At(V(0.5f, 0), V(0, 6), V(Width - 72, 62), V(0.5f, 0)),
            "Please also download the [Brimwell] ~", 28, Hud.TextLight);
        finish.Recommend_Text.wrap = true;
        var other = Button(recommend, "Recommend Button " + RecommendedIndex, RectTransform.At(V(0.5f, 1), V(-70, -10), V(260, 66), V(0.5f, 1)),
            new Color32(150, 96, 210), 22);
        // The index travels with the listener, which lets one handler serve both buttons.
        other.AddListener(finish.Recommend_Btn_OnClick, RecommendedIndex);
        Image(other.gameObject, "Icon", RectTransform.At(V(0, 0.5f), V(12, 0), V(44, 44), V(0, 0.5f)), Color32.White, 0, new Sprite(SpriteNames.Shop), false);
        Text(other.gameObject, "Label", RectTransform.Stretch(64, 0, 10, 0), Localization.OwnTexts.OtherGameName, 32, Hud.TextLight);
        var own = Button(recommend, "Recommend Button " + OwnPageIndex, RectTransform.At(V(0.5f, 1), V(150, -10), V(130, 66), V(0.5f, 1)),
            Hud.Gold, 22);
        own.AddListener(finish.Recommend_Btn_OnClick, OwnPageIndex);
        Image(own.gameObject, "Icon", RectTransform.Stretch(40, 8, 40, 8), new Color32(110, 60, 0), 0, new Sprite(SpriteNames.Star), false);
    }
}
