namespace Tidehall.Platform.Services;

/// <summary>One row of a leaderboard screen: a place, who holds it, their level and when they first reached it.</summary>
public sealed record LeaderboardRow(long Rank, string Name, long Level, DateTime ReachedAt, bool IsMe);

/// <summary>
/// What the leaderboard screen shows. <see cref="Players"/>: one row a player (the top, then the rows
/// round the player's own place when that is further down), with <see cref="Me"/> the player's own
/// row. Otherwise the player's own records, one row a level reached. <see cref="Offline"/>: the
/// server could not be reached, so these are the records kept on this machine.
/// </summary>
public sealed record LeaderboardView(IReadOnlyList<LeaderboardRow> Rows, LeaderboardRow? Me, bool Players, bool Offline);

/// <summary>What the achievements screen shows; <see cref="Offline"/> as for the leaderboard.</summary>
public sealed record AchievementsView(IReadOnlyList<AchievementState> States, bool Offline);

/// <summary>What the game's own screens of the game services read and change; every completion arrives on the main thread.</summary>
public interface IServiceScreenData
{
    /// <summary>The signed-in player's name.</summary>
    string PlayerName { get; }

    void LoadLeaderboard(string leaderboardId, Action<LeaderboardView> done);
    void LoadAchievements(Action<AchievementsView> done);

    /// <summary>Changes the player's name; false when it was refused or could not be stored (the name stays as it was).</summary>
    void RenamePlayer(string name, Action<bool> done);
}
