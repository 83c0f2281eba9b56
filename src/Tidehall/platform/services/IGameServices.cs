namespace Tidehall.Platform.Services;

/// <summary>
/// The game-services platform: sign-in of the local player, leaderboards, achievements and saved
/// games. Every completion arrives on the main thread.
/// </summary>
public interface IGameServices
{
    bool IsAuthenticated { get; }

    /// <summary>Signs the local player in; the completion tells whether that worked.</summary>
    void Authenticate(Action<bool> done);

    void ReportScore(long score, string leaderboardId, Action<bool> done);
    void ShowLeaderboardUI(string leaderboardId);
    void ShowAchievementsUI();

    ISavedGameClient SavedGame { get; }

    /// <summary>Where the platform shows its screens; the scene sets it.</summary>
    IGameServicesScreens? Screens { get; set; }
}

/// <summary>The screens of the game-services platform, drawn by the game's own UI.</summary>
public interface IGameServicesScreens
{
    void ShowLeaderboard(IServiceScreenData services, string leaderboardId);
    void ShowAchievements(IServiceScreenData services);
    void ShowSavedGameSelection(SavedGameSelection selection);
}
