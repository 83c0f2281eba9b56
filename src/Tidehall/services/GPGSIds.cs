/*
 * Names the game's leaderboard and achievements, and ties them together in a list of definitions.
 * Each definition pairs an achievement id and title with the leaderboard it watches and the level
 * it needs.
 */
using Tidehall.Platform.Services;

namespace Tidehall.Services;

/// <summary>The identifiers of this game on the game-services platform.</summary>
public static class GPGSIds
{
    /// <summary>
    /// The definitions below all refer to this id, so records must be reported under it for them to
    /// unlock.
    /// </summary>
    public const string leaderboard_fish_level = "fish_level";
    /// <summary>
    /// The number in the id is repeated as the threshold in the list; keep both equal.
    /// </summary>
    public const string achievement_fish_level_15 = "fish_level_15";
    public const string achievement_fish_level_30 = "fish_level_30";
    public const string achievement_fish_level_45 = "fish_level_45";
    public const string achievement_fish_level_60 = "fish_level_60";
    public const string achievement_fish_level_75 = "fish_level_75";

    /// <summary>The platform's achievements of this game: each unlocks when a reported record reaches its level.</summary>
    public static readonly IReadOnlyList<AchievementDefinition> Achievements = new[]
    {
        new AchievementDefinition(achievement_fish_level_15, "Car level 15", leaderboard_fish_level, 15),
        new AchievementDefinition(achievement_fish_level_30, "Car level 30", leaderboard_fish_level, 30),
        new AchievementDefinition(achievement_fish_level_45, "Car level 45", leaderboard_fish_level, 45),
        new AchievementDefinition(achievement_fish_level_60, "Car level 60", leaderboard_fish_level, 60),
        new AchievementDefinition(achievement_fish_level_75, "Car level 75", leaderboard_fish_level, 75),
    };
}
