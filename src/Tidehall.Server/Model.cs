namespace Tidehall.Server;

/// <summary>One coupon: its 8-digit number, the reply it pays (coins: n &gt; 0; level L: -L) and its uses left.</summary>
public sealed record Coupon(int Number, int Reply, int UsesLeft);

/// <summary>A player as the server knows them; the key itself is never kept, only its SHA-256.</summary>
public sealed record Player(long Id, string Name, bool Banned, long CreatedMs);

/// <summary>A player in the operator's list, with their best level (null before the first report).</summary>
public sealed record PlayerListing(long Id, string Name, bool Banned, long CreatedMs, int? Level);

public sealed record SessionResult(Player Player, bool Created);

/// <summary>A player's best level after a report, when it was first reached, and the achievements the report unlocked.</summary>
public sealed record ScoreResult(int Level, long ReachedAtMs, IReadOnlyList<string> Unlocked);

public sealed record LeaderboardRow(long Rank, long PlayerId, string Name, int Level, long ReachedAtMs);

public sealed record LeaderboardView(IReadOnlyList<LeaderboardRow> Top, LeaderboardRow? Me, IReadOnlyList<LeaderboardRow> Around);

public sealed record UnlockedAchievement(string Id, int Level, long UnlockedAtMs);

public sealed record SlotMeta(string Name, string Description, long PlayedSeconds, long Version, long ModifiedAtMs);

public sealed record Slot(SlotMeta Meta, byte[] Data);

public enum SaveOutcome { Saved, Conflict, SlotLimit }

/// <summary>A slot save's outcome: the new version, or (on a conflict) the slot as it stands.</summary>
public sealed record SaveResult(SaveOutcome Outcome, long Version, SlotMeta? Current);

/// <summary>The store found at start cannot be served from (damaged, read-only, another program's tables).</summary>
public sealed class StoreException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The database did not answer within the server's wait (kept below the game's time limit).</summary>
public sealed class StoreBusyException(string message, Exception? inner = null) : Exception(message, inner);
