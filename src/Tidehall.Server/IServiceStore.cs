namespace Tidehall.Server;

/// <summary>
/// Everything the server keeps: coupons and their remembered replies, players, the leaderboard,
/// achievements and saved games. Each change (a coupon spend, a score report, a slot save) is one
/// statement or one transaction, so several server processes may share one database.
/// </summary>
public interface IServiceStore : IDisposable
{
    /// <summary>What the store is, for the banner (a file path, or a PostgreSQL host and database; never a password).</summary>
    string Description { get; }

    /// <summary>The most file descriptors the store holds open at once (its pooled connections), kept free below the open-file limit.</summary>
    int MaxDescriptors { get; }

    /// <summary>Creates the tables or brings an older schema up to date; then checks the tables are the server's own.</summary>
    Task MigrateAsync(CancellationToken cancel = default);

    Task<bool> AddCouponAsync(Coupon coupon, bool replace, CancellationToken cancel = default);
    Task<IReadOnlyList<Coupon>> ListCouponsAsync(CancellationToken cancel = default);
    Task<bool> RevokeCouponAsync(int number, CancellationToken cancel = default);

    /// <summary>
    /// Takes one use of a coupon and returns its reply (null: unknown or used up). With a request id,
    /// a repeat of the same id answers what the first answered and takes nothing.
    /// </summary>
    Task<int?> SpendCouponAsync(int number, string? requestId, CancellationToken cancel = default);

    Task<SessionResult> SessionAsync(byte[] keyHash, string name, CancellationToken cancel = default);
    Task<Player?> FindPlayerAsync(byte[] keyHash, CancellationToken cancel = default);
    Task<bool> RenamePlayerAsync(long playerId, string name, CancellationToken cancel = default);
    Task<IReadOnlyList<PlayerListing>> ListPlayersAsync(CancellationToken cancel = default);

    /// <summary>Bans (or lets back) a player; a ban also takes their row off the leaderboard.</summary>
    Task<bool> BanPlayerAsync(long playerId, bool banned, CancellationToken cancel = default);

    /// <summary>Empties the leaderboard (achievements stay); returns the rows removed.</summary>
    Task<int> ResetLeaderboardAsync(CancellationToken cancel = default);

    Task<ScoreResult> ReportScoreAsync(long playerId, int level, long nowMs, CancellationToken cancel = default);
    Task<LeaderboardView> LeaderboardAsync(long playerId, int top, int around, CancellationToken cancel = default);
    Task<IReadOnlyList<UnlockedAchievement>> AchievementsAsync(long playerId, CancellationToken cancel = default);

    Task<IReadOnlyList<SlotMeta>> ListSlotsAsync(long playerId, CancellationToken cancel = default);
    Task<Slot?> GetSlotAsync(long playerId, string name, CancellationToken cancel = default);
    Task<SaveResult> SaveSlotAsync(long playerId, SlotMeta slot, long baseVersion, byte[] data, CancellationToken cancel = default);
    Task<bool> DeleteSlotAsync(long playerId, string name, CancellationToken cancel = default);
}
