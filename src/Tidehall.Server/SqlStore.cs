/*
 * Keeps coupons, players, scores, achievements and saved games in one SQL schema, with the
 * differences between databases left to abstract members. Operations hand a lambda to Run or
 * RunWrite, which open a connection for it, release it afterwards and turn a busy database into
 * StoreBusyException. MigrateAsync must succeed before the other operations are used, since it
 * creates and checks the tables they name. Writes of several statements share a transaction from
 * BeginWriteAsync, and leaving the lambda before CommitAsync rolls them back. The scores and
 * level_counts tables must change in the same transaction, because a player's rank is computed
 * from both.
 */
using System.Data;
using System.Data.Common;
using System.Globalization;
using Tidehall.Services;

namespace Tidehall.Server;

/// <summary>
/// The store's statements, the same for SQLite and PostgreSQL (both speak ON CONFLICT, RETURNING and
/// row values); the two subclasses give the connection, the column types and the row lock.
/// </summary>
public abstract class SqlStore : IServiceStore
{
    /// <summary>
    /// 1: the coupon server's one table; 2: players, scores, achievements, slots, remembered coupon replies;
    /// 3: the players at each level (a rank is then a sum over the levels above and a count within one level);
    /// 4: those counts split in shards.
    /// </summary>
    public const int SchemaVersion = 4;

    /// <summary>The rows each level's player count is split over.</summary>
    public const int CountShards = 16;

    /// <summary>Slots a player may keep.</summary>
    public const int MaxSlots = 10;

    /// <summary>How long a coupon reply is remembered by its request id (the promise is ten minutes).</summary>
    public static readonly TimeSpan ReplyMemory = TimeSpan.FromHours(24);

    /// <summary>The longest the server waits for the database, kept well below the game's 5 s time limit.</summary>
    public static readonly TimeSpan DatabaseWait = TimeSpan.FromSeconds(3);

    /// <summary>The columns each table must have for the server to use it.</summary>
    private static readonly (string Table, string Columns)[] Tables =
    {
        ("coupons", "number, reply, uses_left, created"),
        ("schema_version", "version"),
        ("coupon_replies", "rid, reply, at_ms"),
        ("players", "id, key_hash, name, banned, created_ms"),
        ("scores", "player_id, level, reached_ms, rank_key"),
        ("achievements", "player_id, id, unlocked_ms"),
        ("slots", "player_id, name, description, played_seconds, version, modified_ms, data"),
        ("level_counts", "level, shard, players"),
    };

    /// <summary>
    /// Counts the spends that claimed a new request id in this process, to space out the clean-up
    /// in SpendCouponAsync. Requests run at the same time, hence the Interlocked increment.
    /// </summary>
    private long _spends;

    /// <summary>
    /// Must still be readable after Dispose: ServerCommand.Open puts it in an error message once it
    /// has disposed the store.
    /// </summary>
    public abstract string Description { get; }

    public abstract int MaxDescriptors { get; }

    /// <summary>Opens a connection (pooled) ready for statements.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>The column type of a 64-bit integer, of bytes, and the id column of the players table.</summary>
    protected abstract string BigInt { get; }
    /// <summary>
    /// These types are pasted into the CREATE TABLE texts of MigrateAsync, so changing one affects
    /// new tables and not those that already exist.
    /// </summary>
    protected abstract string Bytes { get; }
    /// <summary>
    /// Has to make id a key that fills itself in: other tables reference players (id), and
    /// SessionAsync inserts a player without giving an id.
    /// </summary>
    protected abstract string IdColumn { get; }

    /// <summary>Starts a write transaction; it already holds the database's or the player's write lock where the store needs one.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken cancel);

    /// <summary>Locks a player's row until the transaction ends (one save of a player's slots at a time).</summary>
    protected abstract string LockPlayerSql { get; }

    protected abstract Task<bool> TableExistsAsync(DbConnection c, DbTransaction t, string table, CancellationToken cancel);

    /// <summary>Serialises migrations of several processes at once (PostgreSQL's advisory lock).</summary>
    protected virtual Task LockMigrationAsync(DbConnection c, DbTransaction t, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>Whether an exception is the database being too busy to answer within <see cref="DatabaseWait"/>.</summary>
    protected abstract bool IsBusy(Exception e);

    /// <summary>Whether an exception is a unique-key violation (two processes creating the same row at once).</summary>
    protected abstract bool IsUniqueViolation(Exception e);

    /// <summary>
    /// Nothing to release here, as connections are opened and disposed within Run; a subclass that
    /// holds something of its own overrides this.
    /// </summary>
    public virtual void Dispose() { }

    // ---- schema ----

    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        // The whole upgrade is one transaction, and both databases can roll back CREATE TABLE, so
        // a failure at any step leaves the old schema as it was.
        await Run(async c =>
        {
            await using var t = await c.BeginTransactionAsync(cancel);
            // Taken before the version is read. Otherwise two processes starting together could
            // both see the old version and both try to create the tables.
            await LockMigrationAsync(c, t, cancel);
            // The version comes from schema_version when that table exists. Without it, a coupons
            // table means version 1 and its absence means an empty database, version 0.
            int version;
            if (await TableExistsAsync(c, t, "schema_version", cancel))
            {
                // The maximum over no rows is NULL, which counts as 0. Convert is used because the
                // two drivers may return integers of different widths.
                var v = await Scalar(c, t, "SELECT max(version) FROM schema_version", cancel);
                version = v is null or DBNull ? 0 : Convert.ToInt32(v, CultureInfo.InvariantCulture);
            }
            else version = await TableExistsAsync(c, t, "coupons", cancel) ? 1 : 0;
            // A newer schema may hold rules this code does not know, so it is refused before
            // anything is changed.
            if (version > SchemaVersion)
                throw new StoreException($"the database has schema {version}, newer than this server's {SchemaVersion}");
            // The steps build on each other: version 0 runs all three, 1 the second and third, 2
            // or 3 the third alone, and 4 none of them, leaving the column check at the end.
            if (version < 1)
                await Exec(c, t, """
                    CREATE TABLE coupons (
                        number    INTEGER PRIMARY KEY CHECK (number BETWEEN 0 AND 99999999),
                        reply     INTEGER NOT NULL,
                        uses_left INTEGER NOT NULL CHECK (uses_left >= 0),
                        created   TEXT NOT NULL
                    )
                    """, cancel);
            if (version < 2)
            {
                // Version 1 was concluded from the table's name alone, so its columns are checked
                // before other tables are added beside it.
                if (version == 1) await CheckColumns(c, t, "coupons", cancel);
                // The order matters: players comes before the tables that reference it, and an
                // index comes after its table. The version row written here is raised by the next
                // step within the same transaction.
                foreach (var ddl in new[]
                {
                    "CREATE TABLE schema_version (version INTEGER NOT NULL)",
                    $"CREATE TABLE coupon_replies (rid TEXT PRIMARY KEY, reply TEXT, at_ms {BigInt} NOT NULL)",
                    "CREATE INDEX coupon_replies_at ON coupon_replies (at_ms)",
                    $"CREATE TABLE players (id {IdColumn}, key_hash {Bytes} NOT NULL UNIQUE, name TEXT NOT NULL, " +
                    $"banned INTEGER NOT NULL DEFAULT 0, created_ms {BigInt} NOT NULL)",
                    // rank_key orders the board in one ascending column: the level first (higher first), then
                    // the time it was reached (earlier first); ties of both go by player id.
                    $"CREATE TABLE scores (player_id {BigInt} PRIMARY KEY REFERENCES players (id), level INTEGER NOT NULL, " +
                    $"reached_ms {BigInt} NOT NULL, rank_key {BigInt} NOT NULL)",
                    "CREATE INDEX scores_rank ON scores (rank_key, player_id)",
                    $"CREATE TABLE achievements (player_id {BigInt} NOT NULL REFERENCES players (id), id TEXT NOT NULL, " +
                    $"unlocked_ms {BigInt} NOT NULL, PRIMARY KEY (player_id, id))",
                    $"CREATE TABLE slots (player_id {BigInt} NOT NULL REFERENCES players (id), name TEXT NOT NULL, description TEXT NOT NULL, " +
                    $"played_seconds {BigInt} NOT NULL, version {BigInt} NOT NULL, modified_ms {BigInt} NOT NULL, data {Bytes} NOT NULL, " +
                    "PRIMARY KEY (player_id, name))",
                    "INSERT INTO schema_version (version) VALUES (2)",
                })
                    await Exec(c, t, ddl, cancel);
            }
            // Versions 2 and 3 share this step because the counts are derived data: the table can
            // be dropped and rebuilt from scores without loss.
            if (version < 4)
            {
                await Exec(c, t, "DROP TABLE IF EXISTS level_counts", cancel);
                // Each level's count is split over CountShards rows (by player id), so reports raising players
                // to the same level in several processes rarely wait on one row.
                await Exec(c, t, $"CREATE TABLE level_counts (level INTEGER NOT NULL, shard INTEGER NOT NULL, players {BigInt} NOT NULL, " +
                                 "PRIMARY KEY (level, shard))", cancel);
                // Every (level, shard) row at 0 in one statement (the numbers are the code's own), then the board's counts.
                await Exec(c, t, "INSERT INTO level_counts (level, shard, players) VALUES " + string.Join(", ",
                    from level in Enumerable.Range(0, Limits.HighestLevel + 1) from shard in Enumerable.Range(0, CountShards)
                    select FormattableString.Invariant($"({level}, {shard}, 0)")), cancel);
                // The counts are read into a list first, so that the reader is closed before the
                // updates use the same connection. The shard is the player id modulo 16, so player
                // 35 counts in shard 3; RaiseScoreAsync and BanPlayerAsync must use the same
                // formula or the counts drift.
                var counts = new List<(int Level, long Shard, long Players)>();
                await using (var cmd = Command(c, t, $"SELECT level, player_id % {CountShards}, count(*) FROM scores GROUP BY level, player_id % {CountShards}"))
                {
                    await using var r = await cmd.ExecuteReaderAsync(cancel);
                    while (await r.ReadAsync(cancel)) counts.Add((r.GetInt32(0), r.GetInt64(1), r.GetInt64(2)));
                }
                // Plain updates are enough, since every pair of level and shard was just inserted
                // with 0. Later code relies on those rows too: its updates would change nothing if
                // one were missing.
                foreach (var (level, shard, players) in counts)
                    await Exec(c, t, "UPDATE level_counts SET players = @players WHERE level = @level AND shard = @shard", cancel,
                        ("players", players), ("level", level), ("shard", shard));
                await Exec(c, t, $"UPDATE schema_version SET version = {SchemaVersion}", cancel);
            }
            // Runs on an up-to-date database as well, so a table of the right name but the wrong
            // columns is found at start and not in the middle of a request.
            foreach (var (table, _) in Tables) await CheckColumns(c, t, table, cancel);
            await t.CommitAsync(cancel);
            // Run needs a result type; the value is not used.
            return 0;
        }, cancel);
    }

    /// <summary>
    /// Selects the expected columns under a condition that is never true, so a missing table or
    /// column raises an error while no data is read. The table must be listed in Tables, or Single
    /// throws.
    /// </summary>
    private async Task CheckColumns(DbConnection c, DbTransaction t, string table, CancellationToken cancel)
    {
        var columns = Tables.Single(x => x.Table == table).Columns;
        try
        {
            await using var cmd = Command(c, t, $"SELECT {columns} FROM {table} WHERE 1 = 0");
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            while (await r.ReadAsync(cancel)) { }
        }
        catch (DbException e) when (!IsBusy(e))
        {
            // A busy database is kept out of this catch: it says nothing about the columns, and
            // Run reports it as busy.
            throw new StoreException($"the table '{table}' is not this server's (it needs the columns {columns}): {e.Message}", e);
        }
    }

    // ---- coupons ----

    public Task<bool> AddCouponAsync(Coupon coupon, bool replace, CancellationToken cancel = default) => RunWrite(async c =>
    {
        // A single statement decides between adding and replacing. Without replace an existing
        // number affects 0 rows, which returns false. With replace the uses left are set to the
        // new coupon's number, not added to the old.
        await using var cmd = Command(c, null, """
            INSERT INTO coupons (number, reply, uses_left, created) VALUES (@number, @reply, @uses, @created)
            ON CONFLICT (number) DO
            """ + (replace ? " UPDATE SET reply = excluded.reply, uses_left = excluded.uses_left, created = excluded.created" : " NOTHING"));
        P(cmd, "number", coupon.Number);
        P(cmd, "reply", coupon.Reply);
        P(cmd, "uses", coupon.UsesLeft);
        P(cmd, "created", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        return await cmd.ExecuteNonQueryAsync(cancel) > 0;
    }, cancel);

    public Task<IReadOnlyList<Coupon>> ListCouponsAsync(CancellationToken cancel = default) => Run<IReadOnlyList<Coupon>>(async c =>
    {
        await using var cmd = Command(c, null, "SELECT number, reply, uses_left FROM coupons ORDER BY number");
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        var list = new List<Coupon>();
        while (await r.ReadAsync(cancel)) list.Add(new Coupon(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)));
        return list;
    }, cancel);

    /// <summary>
    /// False means there was no such coupon. Replies already remembered in coupon_replies stay, so
    /// a repeated request id is still answered after a revoke.
    /// </summary>
    public Task<bool> RevokeCouponAsync(int number, CancellationToken cancel = default) => RunWrite(async c =>
    {
        await using var cmd = Command(c, null, "DELETE FROM coupons WHERE number = @number");
        P(cmd, "number", number);
        return await cmd.ExecuteNonQueryAsync(cancel) > 0;
    }, cancel);

    /// <summary>
    /// Gives the coupon's reply, or null when the number is unknown or has no uses left. With a
    /// request id, a repeat gets the first answer again and takes no further use.
    /// </summary>
    public Task<int?> SpendCouponAsync(int number, string? requestId, CancellationToken cancel = default) => RunWrite(async c =>
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Without an id there is nothing to remember, and the one UPDATE in TakeUse is atomic by
        // itself, so no transaction is opened.
        if (requestId == null) return await TakeUse(c, null, number, cancel);
        await using var t = await BeginWriteAsync(c, cancel);
        // Claim the id first: a second request with it (another process too) waits here for this
        // transaction, then finds the id taken and answers the reply kept with it.
        await using (var claim = Command(c, t, "INSERT INTO coupon_replies (rid, reply, at_ms) VALUES (@rid, NULL, @now) ON CONFLICT (rid) DO NOTHING"))
        {
            P(claim, "rid", requestId);
            P(claim, "now", now);
            if (await claim.ExecuteNonQueryAsync(cancel) == 0)
            {
                // A kept NULL means the first request failed, and the repeat fails too, even if
                // the coupon has been added since. The column is text, so a level reply such as
                // "-12" is parsed with a leading sign allowed.
                var kept = await Scalar(c, t, "SELECT reply FROM coupon_replies WHERE rid = @rid", cancel, ("rid", requestId));
                await t.CommitAsync(cancel);
                return kept is string s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
            }
        }
        // The use is taken in the same transaction as the claim: either both the use and the
        // remembered reply are stored or neither is, so a retry after a failure starts afresh.
        int? reply = await TakeUse(c, t, number, cancel);
        await using (var keep = Command(c, t, "UPDATE coupon_replies SET reply = @reply WHERE rid = @rid"))
        {
            P(keep, "rid", requestId);
            // A failed spend is stored as NULL, since P turns null into a database NULL.
            P(keep, "reply", reply?.ToString(CultureInfo.InvariantCulture));
            await keep.ExecuteNonQueryAsync(cancel);
        }
        // True for spend 1, 1001, 2001 and so on, so a process that restarts often still clears
        // old replies on its first spend.
        if (Interlocked.Increment(ref _spends) % 1000 == 1)
        {
            await using var forget = Command(c, t, "DELETE FROM coupon_replies WHERE at_ms < @before");
            // 24 hours are 86,400,000 ms; rows older than that are deleted, and their request ids
            // would count as new.
            P(forget, "before", now - (long)ReplyMemory.TotalMilliseconds);
            await forget.ExecuteNonQueryAsync(cancel);
        }
        await t.CommitAsync(cancel);
        return reply;
    }, cancel);

    /// <summary>The spend itself: one statement, its result read to the end (so the statement finishes and SQLite can checkpoint).</summary>
    private async Task<int?> TakeUse(DbConnection c, DbTransaction? t, int number, CancellationToken cancel)
    {
        // The test and the decrement are one statement, so two requests cannot both take the last
        // use: the first moves uses_left from 1 to 0 and gets the reply, the second matches no row
        // and gets null.
        await using var cmd = Command(c, t, "UPDATE coupons SET uses_left = uses_left - 1 WHERE number = @number AND uses_left > 0 RETURNING reply");
        P(cmd, "number", number);
        int? reply = null;
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) reply = r.GetInt32(0);
        return reply;
    }

    // ---- players ----

    public Task<SessionResult> SessionAsync(byte[] keyHash, string name, CancellationToken cancel = default) => RunWrite(async c =>
    {
        // A known key returns the stored player, whose name is kept even if the request brings
        // another. A banned player is returned too, with the flag set for the caller to judge.
        var found = await FindPlayer(c, keyHash, cancel);
        if (found != null) return new SessionResult(found, false);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Two first requests with one key may both get past the lookup above. The unique key_hash
        // lets one insert succeed; the other returns no id and looks the player up again.
        await using var cmd = Command(c, null,
            "INSERT INTO players (key_hash, name, banned, created_ms) VALUES (@hash, @name, 0, @now) ON CONFLICT (key_hash) DO NOTHING RETURNING id");
        P(cmd, "hash", keyHash);
        P(cmd, "name", name);
        P(cmd, "now", now);
        long? id = null;
        await using (var r = await cmd.ExecuteReaderAsync(cancel))
            while (await r.ReadAsync(cancel)) id = r.GetInt64(0);
        // The second value tells the caller that this call created the player.
        if (id is long made) return new SessionResult(new Player(made, name, false, now), true);
        // Another request made this player a moment ago.
        return new SessionResult(await FindPlayer(c, keyHash, cancel) ?? throw new StoreException("a player made at once is missing"), false);
    }, cancel);

    public Task<Player?> FindPlayerAsync(byte[] keyHash, CancellationToken cancel = default) => Run(c => FindPlayer(c, keyHash, cancel), cancel);

    /// <summary>
    /// Works on the caller's connection, so SessionAsync can look up and insert within one turn to
    /// write. The hash is unique, so the loop sees at most one row; with none, the result is null.
    /// </summary>
    private async Task<Player?> FindPlayer(DbConnection c, byte[] keyHash, CancellationToken cancel)
    {
        await using var cmd = Command(c, null, "SELECT id, name, banned, created_ms FROM players WHERE key_hash = @hash");
        P(cmd, "hash", keyHash);
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        Player? p = null;
        while (await r.ReadAsync(cancel)) p = new Player(r.GetInt64(0), r.GetString(1), r.GetInt32(2) != 0, r.GetInt64(3));
        return p;
    }

    /// <summary>
    /// Stores the name as given; the rename command passes it through Names.Check beforehand. The
    /// leaderboard joins players for the name, so no score row needs changing.
    /// </summary>
    public Task<bool> RenamePlayerAsync(long playerId, string name, CancellationToken cancel = default) => RunWrite(async c =>
    {
        await using var cmd = Command(c, null, "UPDATE players SET name = @name WHERE id = @id");
        P(cmd, "id", playerId);
        P(cmd, "name", name);
        return await cmd.ExecuteNonQueryAsync(cancel) > 0;
    }, cancel);

    public Task<IReadOnlyList<PlayerListing>> ListPlayersAsync(CancellationToken cancel = default) => Run<IReadOnlyList<PlayerListing>>(async c =>
    {
        // The left join keeps players who have no score; their level is read as null.
        await using var cmd = Command(c, null,
            "SELECT p.id, p.name, p.banned, p.created_ms, s.level FROM players p LEFT JOIN scores s ON s.player_id = p.id ORDER BY p.id");
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        var list = new List<PlayerListing>();
        while (await r.ReadAsync(cancel))
            list.Add(new PlayerListing(r.GetInt64(0), r.GetString(1), r.GetInt32(2) != 0, r.GetInt64(3), r.IsDBNull(4) ? null : r.GetInt32(4)));
        return list;
    }, cancel);

    /// <summary>
    /// Banning also takes the player off the board, while achievements and slots stay. Lifting the
    /// ban changes the flag alone. False means there is no such player.
    /// </summary>
    public Task<bool> BanPlayerAsync(long playerId, bool banned, CancellationToken cancel = default) => RunWrite(async c =>
    {
        await using var t = await BeginWriteAsync(c, cancel);
        // In PostgreSQL this update also holds the player's row until the commit, so a report that
        // locks the same row falls wholly before or after the ban.
        await using var cmd = Command(c, t, "UPDATE players SET banned = @banned WHERE id = @id");
        P(cmd, "id", playerId);
        P(cmd, "banned", banned ? 1 : 0);
        bool found = await cmd.ExecuteNonQueryAsync(cancel) > 0;
        if (found && banned)
        {
            // The deleted row tells which level's count to lower. Banning a player twice finds no
            // row the second time, so the count is not lowered again.
            var level = await Scalar(c, t, "DELETE FROM scores WHERE player_id = @id RETURNING level", cancel, ("id", playerId));
            if (level != null)
                await Exec(c, t, "UPDATE level_counts SET players = players - 1 WHERE level = @level AND shard = @shard", cancel,
                    ("level", Convert.ToInt32(level, CultureInfo.InvariantCulture)), ("shard", playerId % CountShards));
        }
        await t.CommitAsync(cancel);
        return found;
    }, cancel);

    public Task<int> ResetLeaderboardAsync(CancellationToken cancel = default) => RunWrite(async c =>
    {
        await using var t = await BeginWriteAsync(c, cancel);
        // Returns the number of scores removed. Achievements are kept, so a level reached again
        // later does not list them as newly unlocked.
        int removed = await Exec(c, t, "DELETE FROM scores", cancel);
        // The rows are set to 0 and not deleted, because later reports update them and never
        // insert them.
        await Exec(c, t, "UPDATE level_counts SET players = 0", cancel);
        await t.CommitAsync(cancel);
        return removed;
    }, cancel);

    // ---- leaderboard and achievements ----

    /// <summary>The board's one ascending order key: higher levels first, then earlier times (a time fits in 42 bits until 2109).</summary>
    public static long RankKey(int level, long reachedMs) => ((long)(Limits.HighestLevel - level) << 42) | reachedMs;

    /// <summary>
    /// Works in two steps: a cheap read that answers reports which raise nothing, then
    /// RaiseScoreAsync for the rest. What the read saw may be out of date by then, so the
    /// comparison is made again under the lock.
    /// </summary>
    public async Task<ScoreResult> ReportScoreAsync(long playerId, int level, long nowMs, CancellationToken cancel = default)
    {
        // A report at or below the kept level changes nothing (a level only rises): one read answers it, with no
        // transaction and no lock. A level raised at the same moment elsewhere makes this answer no less true.
        var kept = await Run(async c =>
        {
            await using var cmd = Command(c, null, "SELECT level, reached_ms FROM scores WHERE player_id = @id");
            P(cmd, "id", playerId);
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            (int Level, long Reached)? row = null;
            while (await r.ReadAsync(cancel)) row = (r.GetInt32(0), r.GetInt64(1));
            return row;
        }, cancel);
        // Answers with the kept level and the time it was reached, not with the reported ones.
        if (kept is { } k && k.Level >= level) return new ScoreResult(k.Level, k.Reached, Array.Empty<string>());
        return await RaiseScoreAsync(playerId, level, nowMs, cancel);
    }

    /// <summary>
    /// Stores a higher level, moves the player between the level counts and unlocks achievements,
    /// all in one transaction. It may also find that nothing is left to raise.
    /// </summary>
    private Task<ScoreResult> RaiseScoreAsync(long playerId, int level, long nowMs, CancellationToken cancel) => RunWrite(async c =>
    {
        await using var t = await BeginWriteAsync(c, cancel);
        int? old = null;
        long reached = nowMs;
        // The player's row is locked (PostgreSQL; SQLite's write lock covers all) until the end, so concurrent
        // reports of one player, the first ones too, queue here and each sees the level the last one left.
        if (LockPlayerSql.Length > 0) await Exec(c, t, LockPlayerSql, cancel, ("id", playerId));
        await using (var cmd = Command(c, t, "SELECT level, reached_ms FROM scores WHERE player_id = @id"))
        {
            P(cmd, "id", playerId);
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            while (await r.ReadAsync(cancel)) (old, reached) = (r.GetInt32(0), r.GetInt64(1));
        }
        // If another report stored 20 between the first read and this lock, a report of 15 finds
        // old = 20, raises nothing and returns 20 with its own time and no unlocks.
        int best = old ?? level;
        // The null test is needed: comparing a number with a null old gives false, and a first
        // score would not be stored.
        bool raised = old == null || level > old;
        if (raised)
        {
            best = level;
            reached = nowMs;
            await using (var up = Command(c, t, """
                INSERT INTO scores (player_id, level, reached_ms, rank_key) VALUES (@id, @level, @now, @key)
                ON CONFLICT (player_id) DO UPDATE SET level = excluded.level, reached_ms = excluded.reached_ms, rank_key = excluded.rank_key
                WHERE excluded.level > scores.level
                RETURNING level
                """))
            {
                P(up, "id", playerId);
                P(up, "level", level);
                P(up, "now", nowMs);
                // One level below the highest, reached at time 1000, gives 2^42 + 1000 =
                // 4,398,046,512,104. That sorts after every time on the highest level, as those
                // keys stay below 2^42.
                P(up, "key", RankKey(level, nowMs));
                bool changed = false;
                await using (var r = await up.ExecuteReaderAsync(cancel))
                    while (await r.ReadAsync(cancel)) changed = true;
                // The comparison above has already shown that the level rises, so no returned row
                // means the lock did not hold. Throwing rolls everything back before the counts
                // are touched.
                if (!changed) throw new StoreException("a score row changed under its lock");
            }
            // Lower level first, then higher: every report takes the count rows in one order, so none wait on each other in a cycle.
            long shard = playerId % CountShards;
            // A first score has no old level to leave. For player 35 rising from 10 to 15, row
            // (10, 3) loses one and row (15, 3) gains one.
            if (old is int was)
                await Exec(c, t, "UPDATE level_counts SET players = players - 1 WHERE level = @level AND shard = @shard", cancel, ("level", was), ("shard", shard));
            await Exec(c, t, "UPDATE level_counts SET players = players + 1 WHERE level = @level AND shard = @shard", cancel, ("level", level), ("shard", shard));
        }
        var unlocked = new List<string>();
        // Achievements are unlocked in the transaction that raises the level, so a report that raises nothing unlocks nothing.
        var due = raised ? GPGSIds.Achievements.Where(a => a.UnlockScore <= best).ToList() : new();
        // An empty VALUES list is not valid SQL, hence the test. The list holds every achievement
        // up to the level and not just those newly passed; DO NOTHING with RETURNING then gives
        // back the ones the player did not have.
        if (due.Count > 0)
        {
            await using var ins = Command(c, t, "INSERT INTO achievements (player_id, id, unlocked_ms) VALUES " +
                string.Join(", ", due.Select((_, i) => $"(@id, @a{i}, @now)")) + " ON CONFLICT (player_id, id) DO NOTHING RETURNING id");
            P(ins, "id", playerId);
            P(ins, "now", nowMs);
            // The names a0, a1 and so on must match those built into the statement from the same
            // list, in the same order.
            for (int i = 0; i < due.Count; i++) P(ins, "a" + i, due[i].Id);
            await using var r = await ins.ExecuteReaderAsync(cancel);
            while (await r.ReadAsync(cancel)) unlocked.Add(r.GetString(0));
        }
        await t.CommitAsync(cancel);
        // RETURNING promises no order, so sorting makes the answer the same each time.
        unlocked.Sort(StringComparer.Ordinal);
        return new ScoreResult(best, reached, unlocked);
    }, cancel);

    /// <summary>
    /// Holds the columns and the joined tables together, so a query adds its own WHERE, ORDER BY
    /// and LIMIT. Row reads the columns by position, so their order must not change on one side
    /// alone.
    /// </summary>
    private const string RowColumns = "s.player_id, p.name, s.level, s.reached_ms, s.rank_key FROM scores s JOIN players p ON p.id = s.player_id";

    /// <summary>
    /// Gives the top rows, the player's own row and the neighbours on both sides. For a player
    /// without a score the own row is null and the neighbours are empty, while the top is still
    /// filled.
    /// </summary>
    public Task<LeaderboardView> LeaderboardAsync(long playerId, int top, int around, CancellationToken cancel = default) => Run(async c =>
    {
        var topRows = new List<LeaderboardRow>();
        // The rows arrive in board order, so the rank is the position in the list. Player id
        // settles equal keys, so two players never share a rank.
        await using (var cmd = Command(c, null, $"SELECT {RowColumns} ORDER BY s.rank_key, s.player_id LIMIT @top"))
        {
            P(cmd, "top", top);
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            while (await r.ReadAsync(cancel)) topRows.Add(Row(r, topRows.Count + 1));
        }
        LeaderboardRow? me = null;
        var aroundRows = new List<LeaderboardRow>();
        // Carried from the own row into the two neighbour queries, which start at this key and
        // count ranks from this rank.
        long key = 0, rank = 0;
        // The own row and its rank in one statement: those on higher levels from the counts, those ahead on the same
        // level from the board's index (rank_key less reached_ms is the level's first key: the two share no bits).
        await using (var cmd = Command(c, null, """
            SELECT s.player_id, p.name, s.level, s.reached_ms, s.rank_key,
                   (SELECT coalesce(sum(players), 0) FROM level_counts WHERE level > s.level) +
                   (SELECT count(*) FROM scores o WHERE o.rank_key >= s.rank_key - s.reached_ms AND (o.rank_key, o.player_id) < (s.rank_key, s.player_id))
            FROM scores s JOIN players p ON p.id = s.player_id WHERE s.player_id = @id
            """))
        {
            P(cmd, "id", playerId);
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            while (await r.ReadAsync(cancel))
            {
                // The sum of 64-bit counts comes back as a decimal in PostgreSQL, so the value is
                // converted instead of read as a long. It counts the players ahead: 3 on higher
                // levels and 2 ahead on the same level give rank 6.
                rank = Convert.ToInt64(r.GetValue(5), CultureInfo.InvariantCulture) + 1;
                me = Row(r, rank);
                key = r.GetInt64(4);
            }
        }
        if (me != null)
        {
            // With around at 0 the list stays empty, without even the own row.
            if (around > 0)
            {
                // Read backwards from the player so that LIMIT keeps the nearest ones. For rank 6
                // and two neighbours the rows come as 5 and 4, and Reverse puts them in board
                // order.
                var before = new List<LeaderboardRow>();
                await using (var cmd = Command(c, null,
                    $"SELECT {RowColumns} WHERE (s.rank_key, s.player_id) < (@key, @id) ORDER BY s.rank_key DESC, s.player_id DESC LIMIT @n"))
                {
                    P(cmd, "key", key);
                    P(cmd, "id", playerId);
                    P(cmd, "n", around);
                    await using var r = await cmd.ExecuteReaderAsync(cancel);
                    while (await r.ReadAsync(cancel)) before.Add(Row(r, rank - 1 - before.Count));
                }
                before.Reverse();
                aroundRows.AddRange(before);
                aroundRows.Add(me);
                // The same walk in the other direction: for rank 6 these rows are numbered 7, 8
                // and so on. The list is shorter when the board ends.
                await using (var cmd = Command(c, null,
                    $"SELECT {RowColumns} WHERE (s.rank_key, s.player_id) > (@key, @id) ORDER BY s.rank_key, s.player_id LIMIT @n"))
                {
                    P(cmd, "key", key);
                    P(cmd, "id", playerId);
                    P(cmd, "n", around);
                    await using var r = await cmd.ExecuteReaderAsync(cancel);
                    long next = rank + 1;
                    while (await r.ReadAsync(cancel)) aroundRows.Add(Row(r, next++));
                }
            }
        }
        return new LeaderboardView(topRows, me, aroundRows);
    }, cancel);

    private static LeaderboardRow Row(DbDataReader r, long rank) => new(rank, r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3));

    /// <summary>
    /// Answers in the order of GPGSIds.Achievements, not of the database, and leaves out stored ids
    /// that are not in that table.
    /// </summary>
    public Task<IReadOnlyList<UnlockedAchievement>> AchievementsAsync(long playerId, CancellationToken cancel = default) =>
        Run<IReadOnlyList<UnlockedAchievement>>(async c =>
        {
            await using var cmd = Command(c, null, "SELECT id, unlocked_ms FROM achievements WHERE player_id = @id");
            P(cmd, "id", playerId);
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            var got = new Dictionary<string, long>(StringComparer.Ordinal);
            while (await r.ReadAsync(cancel)) got[r.GetString(0)] = r.GetInt64(1);
            return GPGSIds.Achievements.Where(a => got.ContainsKey(a.Id))
                .Select(a => new UnlockedAchievement(a.Id, (int)a.UnlockScore, got[a.Id])).ToList();
        }, cancel);

    // ---- saved games ----

    private const string MetaColumns = "name, description, played_seconds, version, modified_ms";

    /// <summary>
    /// Reads by position, so it must match MetaColumns. A column added there also moves the data
    /// column, which GetSlotAsync reads as number 5.
    /// </summary>
    private static SlotMeta Meta(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4));

    public Task<IReadOnlyList<SlotMeta>> ListSlotsAsync(long playerId, CancellationToken cancel = default) => Run<IReadOnlyList<SlotMeta>>(async c =>
    {
        // Newest first, with the name settling equal times. The saved bytes are left out, so a
        // list stays small however large the saves are.
        await using var cmd = Command(c, null, $"SELECT {MetaColumns} FROM slots WHERE player_id = @id ORDER BY modified_ms DESC, name");
        P(cmd, "id", playerId);
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        var list = new List<SlotMeta>();
        while (await r.ReadAsync(cancel)) list.Add(Meta(r));
        return list;
    }, cancel);

    /// <summary>
    /// Null means the player has no slot of that name; the primary key on player and name allows at
    /// most one row.
    /// </summary>
    public Task<Slot?> GetSlotAsync(long playerId, string name, CancellationToken cancel = default) => Run(async c =>
    {
        await using var cmd = Command(c, null, $"SELECT {MetaColumns}, data FROM slots WHERE player_id = @id AND name = @name");
        P(cmd, "id", playerId);
        P(cmd, "name", name);
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        Slot? slot = null;
        while (await r.ReadAsync(cancel)) slot = new Slot(Meta(r), (byte[])r.GetValue(5));
        return slot;
    }, cancel);

    /// <summary>
    /// Saves only over the version the caller last saw: baseVersion 0 means a new slot, any other
    /// value must equal the stored version. This keeps one device from silently overwriting
    /// another's save.
    /// </summary>
    public Task<SaveResult> SaveSlotAsync(long playerId, SlotMeta slot, long baseVersion, byte[] data, CancellationToken cancel = default) => RunWrite(async c =>
    {
        await using var t = await BeginWriteAsync(c, cancel);
        // Makes the player's saves run one after another. Without it, two new slots saved at once
        // by a player with 9 could both count 9 and end at 11.
        if (LockPlayerSql.Length > 0) await Exec(c, t, LockPlayerSql, cancel, ("id", playerId));
        SlotMeta? current = null;
        await using (var cmd = Command(c, t, $"SELECT {MetaColumns} FROM slots WHERE player_id = @id AND name = @name"))
        {
            P(cmd, "id", playerId);
            P(cmd, "name", slot.Name);
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            while (await r.ReadAsync(cancel)) current = Meta(r);
        }
        if (current == null && baseVersion == 0)
        {
            var count = Convert.ToInt64(await Scalar(c, t, "SELECT count(*) FROM slots WHERE player_id = @id", cancel, ("id", playerId)),
                CultureInfo.InvariantCulture);
            // Applies to new names alone, so a player with 10 slots can still overwrite them.
            // Returning without a commit ends the transaction with nothing changed.
            if (count >= MaxSlots) return new SaveResult(SaveOutcome.SlotLimit, 0, null);
            await using var ins = Command(c, t,
                $"INSERT INTO slots (player_id, {MetaColumns}, data) VALUES (@id, @name, @description, @played, 1, @now, @data)");
            // The version starts at the 1 written in the statement, whatever slot.Version says,
            // while the modified time is taken from the slot.
            SlotParameters(ins, playerId, slot, data);
            await ins.ExecuteNonQueryAsync(cancel);
            await t.CommitAsync(cancel);
            return new SaveResult(SaveOutcome.Saved, 1, null);
        }
        // Covers three cases: the slot is gone but the caller knew a version, it exists but the
        // caller thought it new, or it has moved on. With version 5 stored, base 4 is a conflict
        // and returns the current slot; base 5 saves version 6.
        if (current == null || current.Version != baseVersion) return new SaveResult(SaveOutcome.Conflict, 0, current);
        await using (var up = Command(c, t, """
            UPDATE slots SET description = @description, played_seconds = @played, version = version + 1, modified_ms = @now, data = @data
            WHERE player_id = @id AND name = @name AND version = @base
            """))
        {
            SlotParameters(up, playerId, slot, data);
            P(up, "base", baseVersion);
            // The version in the WHERE repeats the check in the write itself, so a row changed in
            // between is reported as a conflict and not overwritten.
            if (await up.ExecuteNonQueryAsync(cancel) != 1) return new SaveResult(SaveOutcome.Conflict, 0, current);
        }
        await t.CommitAsync(cancel);
        return new SaveResult(SaveOutcome.Saved, baseVersion + 1, null);
    }, cancel);

    /// <summary>
    /// Shared by the INSERT and the UPDATE, so both statements must keep these parameter names. The
    /// base version is added separately, as the INSERT has no use for it.
    /// </summary>
    private static void SlotParameters(DbCommand cmd, long playerId, SlotMeta slot, byte[] data)
    {
        P(cmd, "id", playerId);
        P(cmd, "name", slot.Name);
        P(cmd, "description", slot.Description);
        P(cmd, "played", slot.PlayedSeconds);
        P(cmd, "now", slot.ModifiedAtMs);
        P(cmd, "data", data);
    }

    /// <summary>
    /// False means there was nothing to delete. Saving the name again later starts at version 1.
    /// </summary>
    public Task<bool> DeleteSlotAsync(long playerId, string name, CancellationToken cancel = default) => RunWrite(async c =>
        await Exec(c, null, "DELETE FROM slots WHERE player_id = @id AND name = @name", cancel, ("id", playerId), ("name", name)) > 0, cancel);

    // ---- plumbing ----

    /// <summary>Runs work on a fresh connection; a database too slow to answer becomes <see cref="StoreBusyException"/>.</summary>
    protected Task<T> Run<T>(Func<DbConnection, Task<T>> work, CancellationToken cancel) => Run(work, cancel, write: false);

    /// <summary>
    /// For work that may write: it first takes the turn from EnterWriteAsync. Do not call it from
    /// inside such work, which would wait for the turn it holds where the store allows one writer.
    /// </summary>
    protected Task<T> RunWrite<T>(Func<DbConnection, Task<T>> work, CancellationToken cancel) => Run(work, cancel, write: true);

    /// <summary>Waits for this process's turn to write, where the store writes one at a time; null where it does not.</summary>
    protected virtual Task<IDisposable?> EnterWriteAsync(CancellationToken cancel) => Task.FromResult<IDisposable?>(null);

    /// <summary>Waits for a free connection, where the store bounds them itself; null where its pool does.</summary>
    protected virtual Task<IDisposable?> EnterConnectionAsync(CancellationToken cancel) => Task.FromResult<IDisposable?>(null);

    /// <summary>
    /// Waits for the write turn, then a connection place, then the connection, and releases them in
    /// reverse. A waiting writer thus holds no connection that a reader could use.
    /// </summary>
    private async Task<T> Run<T>(Func<DbConnection, Task<T>> work, CancellationToken cancel, bool write)
    {
        try
        {
            // Either wait may give null where the store needs none; using accepts that and
            // disposes nothing.
            using var turn = write ? await EnterWriteAsync(cancel) : null;
            using var slot = await EnterConnectionAsync(cancel);
            await using var c = await OpenAsync(cancel);
            return await work(c);
        }
        catch (Exception e) when (IsBusy(e) && !cancel.IsCancellationRequested)
        {
            // The filter leaves out cases where the caller cancelled, so those pass on as they
            // are. The cause is kept as the inner exception, which ServerCommand.OneLine prints.
            throw new StoreBusyException("the database did not answer in time", e);
        }
    }

    /// <summary>
    /// The time limit applies to each command separately, so work of several statements can take
    /// longer than DatabaseWait in all. The transaction is null for statements that stand alone.
    /// </summary>
    protected static DbCommand Command(DbConnection c, DbTransaction? t, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        cmd.CommandTimeout = (int)DatabaseWait.TotalSeconds;
        return cmd;
    }

    /// <summary>
    /// Takes the name without its "@". Null has to become DBNull, as ADO.NET uses that for a
    /// database NULL, and byte arrays are marked as binary.
    /// </summary>
    protected static void P(DbCommand cmd, string name, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = "@" + name;
        p.Value = value ?? DBNull.Value;
        if (value is byte[]) p.DbType = DbType.Binary;
        cmd.Parameters.Add(p);
    }

    /// <summary>
    /// Returns the affected rows, which callers use to see whether a row was found; for schema
    /// statements the number is ignored.
    /// </summary>
    protected static async Task<int> Exec(DbConnection c, DbTransaction? t, string sql, CancellationToken cancel, params (string, object?)[] ps)
    {
        await using var cmd = Command(c, t, sql);
        foreach (var (n, v) in ps) P(cmd, n, v);
        return await cmd.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Gives the first column of the first row, or null both when there is no row and when the
    /// value is NULL; callers cannot tell these apart.
    /// </summary>
    protected static async Task<object?> Scalar(DbConnection c, DbTransaction? t, string sql, CancellationToken cancel, params (string, object?)[] ps)
    {
        await using var cmd = Command(c, t, sql);
        foreach (var (n, v) in ps) P(cmd, n, v);
        object? result = null;
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        bool first = true;
        // Reads on past the first row so the statement runs to its end, which matters for a DELETE
        // with RETURNING as in BanPlayerAsync.
        while (await r.ReadAsync(cancel))
            if (first) { result = r.IsDBNull(0) ? null : r.GetValue(0); first = false; }
        return result;
    }
}
