namespace Tidehall.Sim;

/// <summary>The scripted players: how often they open the game and how much they do when they are there.</summary>
public enum PlayerKind
{
    /// <summary>Opens the game twice an hour for a minute: drops the boxes, merges, buys the cheapest upgrades.</summary>
    Idle,

    /// <summary>Plays three minutes every quarter hour: merges, drops boxes, uses auto-merge, buys the cheapest upgrades.</summary>
    Casual,

    /// <summary>Plays all the time: merges, drops boxes, buys the upgrade with the best payback, watches every sponsor card.</summary>
    Active,

    /// <summary>Leaves the game running and never comes back: the game on its own (with --full-track, an hour of a full track).</summary>
    Away,
}

public static class PlayerKinds
{
    public static string Name(this PlayerKind kind) => kind.ToString().ToLowerInvariant();

    public static PlayerKind Parse(string text) => text.ToLowerInvariant() switch
    {
        "idle" => PlayerKind.Idle,
        "casual" => PlayerKind.Casual,
        "active" => PlayerKind.Active,
        "away" => PlayerKind.Away,
        _ => throw new ArgumentException($"unknown player '{text}' (idle, casual, active or away)"),
    };

    /// <summary>Whether the player has the game in front of them at this many seconds of play.</summary>
    public static bool InSession(this PlayerKind kind, double seconds) => kind switch
    {
        PlayerKind.Idle => seconds % 1800 < 60,
        PlayerKind.Casual => seconds % 900 < 180,
        PlayerKind.Away => false,
        _ => true,
    };
}
