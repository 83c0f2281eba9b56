/*
 * Builds one hidden card with a text label on a canvas of its own and gives both to a Tooltips
 * component, which Build returns. It then attaches a UiTooltip to the HUD and menu controls, each
 * carrying a delegate that yields its text rather than a fixed string. The controls are reached
 * through GameScene or looked up by object name, so the HUD and the menus must be built before
 * Build is called.
 */
using Tidehall.Localization;
using Tidehall.Platform;
using Tidehall.State;
using static Tidehall.Scene.UiFactory;

namespace Tidehall.Scene;

/// <summary>
/// The hover help of every control of the main screen and of the menu buttons, in the language in
/// force, and the card that shows it (above the balance, under the sponsor card).
/// </summary>
public static class TooltipBuilder
{
    public const int CanvasSortOrder = 950;
    public static readonly Color32 CardColor = new(16, 26, 46, 240);

    public static Tooltips Build(GameScene game)
    {
        var scene = game.Scene;
        var canvas = Canvas(scene, "Tooltips", CanvasSortOrder);
        canvas.GetComponent<UiCanvas>()!.stacksPanels = false;
        var card = Image(canvas, "Tooltip", RectTransform.At(V(0, 0), V(0, 0), V(200, 48), V(0, 0)), CardColor, 12, null, false);
        card.outlineColor = new Color32(255, 255, 255, 150);
        card.outlineWidth = 2;
        var label = Text(card.gameObject, "Tooltip Text",
            RectTransform.Stretch(Tooltips.Padding, Tooltips.Padding - 4, Tooltips.Padding, Tooltips.Padding - 4), "", 22, Hud.TextLight);
        label.wrap = true;
        card.gameObject.SetActive(false);
        var tips = canvas.AddComponent(new Tooltips { Card = card.gameObject, Label = label });

        var hud = game.Hud;
        Tip(hud.CoinView, OwnTexts.TipBalance);
        Tip(hud.CarCounter, OwnTexts.TipCarCount);
        Tip(hud.Canvas.Find("Coin Double")!, OwnTexts.TipDoubleCoins);
        Tip(hud.Canvas.Find("Coin Double Time")!, OwnTexts.TipDoubleCoinsClock);
        Tip(hud.Canvas.Find("Coin Reward Time")!, OwnTexts.TipCoinRewardClock);
        // The box text takes its two level numbers from Data inside the lambda, so each call
        // formats the values current at that moment, not those at build time.
        Tip(hud.BoxButton.gameObject, () => OwnTexts.TipBox.Format(Data.eggToFishLevel_Down, Data.eggToFishLevel_Up));
        Tip(hud.AutoButton.gameObject, OwnTexts.TipAutoMerge);
        Tip(hud.AutoButton.gameObject.Find("Auto Count")!, OwnTexts.TipAutoCharges);
        Tip(hud.AutoButton.gameObject.Find("Auto Streak Back")!, OwnTexts.TipStreak);
        Tip(hud.Canvas.Find("Leaderboard Button")!, OwnTexts.LeaderboardTitle);
        Tip(hud.Canvas.Find("Achievements Button")!, OwnTexts.AchievementsTitle);

        // Climbs from the main menu buttons to the topmost ancestor, so the name lookups below
        // start at the root of that tree.
        var menus = game.UI_Control.MainMenuBtns.gameObject;
        while (menus.Parent != null) menus = menus.Parent;
        // These strings must match the scene objects' names; the ! only silences the compiler, so
        // renaming a button raises no build error here.
        foreach (var (name, text) in new (string, OwnText)[]
                 {
                     ("Main Menu Appear Button", OwnTexts.TipMenu), ("Main Menu Disappear Button", OwnTexts.TipCloseMenu),
                     ("Car Shop Button", OwnTexts.CarShopTitle), ("Upgrade Button", OwnTexts.UpgradesTitle),
                     ("Collection Button", OwnTexts.CollectionTitle), ("Camera Button", OwnTexts.TipViewSize),
                     ("Full Screen Button", OwnTexts.TipFullScreen), ("Picture Button", OwnTexts.TipPicture),
                     ("Options Button", OwnTexts.TipOptions),
                 })
            Tip(menus.Find(name)!, text);
        return tips;
    }

    /// <summary>
    /// Reads text.Text inside the lambda, so the wording is fetched at each call instead of being
    /// fixed during Build.
    /// </summary>
    private static void Tip(SceneObject element, OwnText text) => Tip(element, () => text.Text);

    private static void Tip(SceneObject element, Func<string> text) => element.AddComponent(new UiTooltip { text = text });
}
