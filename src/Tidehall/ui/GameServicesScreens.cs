/*
 * Connects the game services to the game's own menus: Start registers this component as the
 * platform's Screens, and each Show method hands its arguments unchanged to the matching menu,
 * which does the displaying.
 */
using Tidehall.Platform;
using Tidehall.Platform.Services;

namespace Tidehall.Ui;

/// <summary>The game's own screens for the local game-services platform.</summary>
public sealed class GameServicesScreens : Component, IGameServicesScreens
{
    public Leaderboard_Menu Leaderboard_Menu = null!;
    public Achievement_Menu Achievement_Menu = null!;
    public SavedGame_Menu SavedGame_Menu = null!;

    public override void Start() => scene.Platform.GameServices.Screens = this;

    public void ShowLeaderboard(IServiceScreenData services, string leaderboardId) => Leaderboard_Menu.Leaderboard_Open(services, leaderboardId);
    public void ShowAchievements(IServiceScreenData services) => Achievement_Menu.Achievement_Open(services);
    public void ShowSavedGameSelection(SavedGameSelection selection) => SavedGame_Menu.SavedGame_Open(selection);
}
