using Tidehall.Platform;

namespace Tidehall.Scene;

/// <summary>
/// Where the balance lies among the canvases: above the menus the player spends in (car shop,
/// upgrades, collection, whose windows start below it), and under every dimmed dialog and screen
/// while one is shown, so that their dim covers the balance like the rest of the main screen.
/// </summary>
public sealed class BalanceLayer : Component
{
    /// <summary>The balance's order under the dialogs: above the main screen (0), below the menus (10).</summary>
    public const int UnderDialogs = 5;

    public SceneObject Balance = null!;
    private readonly List<SceneObject> _dialogs = new();

    public bool UnderADialog => Balance.SortOrder == UnderDialogs;

    /// <summary>Lowers the balance while <paramref name="panel"/> is shown.</summary>
    public void Watch(SceneObject panel)
    {
        _dialogs.Add(panel);
        panel.ActiveChanged += (_, _) => Restack();
    }

    public void Restack()
    {
        bool dimmed = false;
        foreach (var d in _dialogs) dimmed |= d.activeSelf;
        Balance.SortOrder = dimmed ? UnderDialogs : Hud.BalanceSortOrder;
    }

    public static BalanceLayer Wire(GameScene game)
    {
        var ui = game.UI_Control;
        var balance = game.Hud.CoinView.Parent!;
        var layer = balance.AddComponent(new BalanceLayer { Balance = balance });
        foreach (var panel in new[]
                 {
                     game.Finish_Menu.Panel, game.Reward_Menu.Panel, game.Coupon_Menu.Panel, game.Option_Menu.Panel,
                     game.Picture_Menu.Panel, ui.Share_Menu.Panel, ui.UrlFallbackPanel.Panel, game.Boast_Menu.Panel,
                     ui.Leaderboard_Menu.Panel, ui.Achievement_Menu.Panel,
                     ui.Leaderboard_Menu.gameObject.GetComponent<Ui.SavedGame_Menu>()!.Panel,
                 })
            layer.Watch(panel);
        layer.Restack();
        return layer;
    }
}
