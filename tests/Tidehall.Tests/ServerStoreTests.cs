/*
 * Runs the same expectations against both database kinds, which TestStores supplies as theory
 * data. Players come from SessionAsync with a key hash made from a name, and the tests then report
 * scores, save slots or add coupons and compare what the store returns. Times are passed in as
 * plain numbers, so orderings and ties are exact. The last two tests open one database repeatedly,
 * because opening is also what brings its schema up to date.
 */
using System.Security.Cryptography;
using System.Text;
using Tidehall.Server;
using Tidehall.Services;

namespace Tidehall.Tests;

/// <summary>The store's behaviour, each case on SQLite and on PostgreSQL.</summary>
public class ServerStoreTests
{
    /// <summary>
    /// The same name gives the same 32-byte hash each time, so a test can come back as a player it
    /// made earlier.
    /// </summary>
    private static byte[] Key(string who) => SHA256.HashData(Encoding.UTF8.GetBytes(who));

    private static async Task<long> Player(IServiceStore s, string name) => (await s.SessionAsync(Key(name), name)).Player.Id;

    private const string Record = "{\"fishLevel\":12,\"FishLevelCount_List\":[1,2,3]}";

    private static SlotMeta Meta(string name, long played = 60) => new(name, "Level 12", played, 0, 1_800_000_000_000);

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task The_board_orders_by_level_then_who_reached_it_first_and_a_lower_report_never_lowers(string kind)
    {
        using var s = TestStores.Open(kind);
        var ids = new Dictionary<string, long>();
        // The players are created in this order, which later settles the tie between Ann and Ed.
        foreach (var n in new[] { "Ann", "Bo", "Cy", "Di", "Ed" }) ids[n] = await Player(s, n);
        await s.ReportScoreAsync(ids["Ann"], 40, 1000);
        await s.ReportScoreAsync(ids["Bo"], 40, 900);   // reached 40 before Ann
        await s.ReportScoreAsync(ids["Cy"], 12, 800);
        await s.ReportScoreAsync(ids["Di"], 88, 2000);
        await s.ReportScoreAsync(ids["Ed"], 40, 1000);  // the same level at the same time as Ann: the earlier player first
        // The reply gives the standing record, 40 reached at 900, and not the lower level just
        // sent.
        var lower = await s.ReportScoreAsync(ids["Bo"], 20, 3000);
        Assert.Equal((40, 900L), (lower.Level, lower.ReachedAtMs));
        // Repeating a level keeps the time it was first reached; otherwise Ann would drop behind
        // Ed.
        var same = await s.ReportScoreAsync(ids["Ann"], 40, 5000);
        Assert.Equal(1000, same.ReachedAtMs);

        // Around counts neighbours on either side. Cy is last, so only Ed above and Cy's own row
        // come back.
        var view = await s.LeaderboardAsync(ids["Cy"], top: 10, around: 1);
        Assert.Equal(new[] { "Di", "Bo", "Ann", "Ed", "Cy" }, view.Top.Select(r => r.Name));
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, view.Top.Select(r => r.Rank));
        Assert.Equal(5, view.Me!.Rank);
        Assert.Equal(new[] { "Ed", "Cy" }, view.Around.Select(r => r.Name));

        // Ann is third and so outside the top 2, but two neighbours on each side still bring in
        // ranks 1 to 5.
        var ann = await s.LeaderboardAsync(ids["Ann"], top: 2, around: 2);
        Assert.Equal(new[] { "Di", "Bo" }, ann.Top.Select(r => r.Name));
        Assert.Equal(3, ann.Me!.Rank);
        Assert.Equal(new[] { "Di", "Bo", "Ann", "Ed", "Cy" }, ann.Around.Select(r => r.Name));
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, ann.Around.Select(r => r.Rank));

        var stranger = await Player(s, "Fay");
        // A player without a report has no rank, so there is no row of their own and nothing
        // around it.
        var none = await s.LeaderboardAsync(stranger, 3, 2);
        Assert.Null(none.Me);
        Assert.Empty(none.Around);

        // A ban takes the player off the board; a reset empties it.
        Assert.True(await s.BanPlayerAsync(ids["Di"], true));
        // Bo moves from second to first once Di is gone, so ranks leave out banned players.
        Assert.Equal(1, (await s.LeaderboardAsync(ids["Bo"], 10, 0)).Me!.Rank);
        // Four rows and not five, as the ban had already taken Di's.
        Assert.Equal(4, await s.ResetLeaderboardAsync());
        Assert.Empty((await s.LeaderboardAsync(ids["Bo"], 10, 0)).Top);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Achievements_unlock_once_at_their_levels_as_the_local_layer_has_them(string kind)
    {
        using var s = TestStores.Open(kind);
        var id = await Player(s, "Ann");
        Assert.Empty((await s.ReportScoreAsync(id, 14, 100)).Unlocked);
        // 44 passes 15 and 30 and stops one short of 45. A report returns only what it unlocked
        // itself, so sending 44 again returns nothing.
        Assert.Equal(new[] { GPGSIds.achievement_fish_level_15, GPGSIds.achievement_fish_level_30 }, (await s.ReportScoreAsync(id, 44, 200)).Unlocked);
        Assert.Empty((await s.ReportScoreAsync(id, 44, 300)).Unlocked);
        Assert.Empty((await s.ReportScoreAsync(id, 10, 400)).Unlocked);
        // One jump from 44 to 88 unlocks the three remaining levels together, and all three get
        // the time of that report.
        Assert.Equal(new[] { GPGSIds.achievement_fish_level_45, GPGSIds.achievement_fish_level_60, GPGSIds.achievement_fish_level_75 },
            (await s.ReportScoreAsync(id, 88, 500)).Unlocked);
        var list = await s.AchievementsAsync(id);
        Assert.Equal(GPGSIds.Achievements.Select(a => (a.Id, (int)a.UnlockScore)), list.Select(a => (a.Id, a.Level)));
        Assert.Equal(new long[] { 200, 200, 500, 500, 500 }, list.Select(a => a.UnlockedAtMs));
        // A player who never reported gets an empty list, not five locked entries.
        Assert.Empty(await s.AchievementsAsync(await Player(s, "Bo")));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Slots_round_trip_refuse_an_old_base_and_stay_with_their_player(string kind)
    {
        using var s = TestStores.Open(kind);
        var ann = await Player(s, "Ann");
        var bo = await Player(s, "Bo");
        // The accented letter takes two bytes in UTF-8, so a store that changed the encoding would
        // fail the byte comparison.
        var bytes = Encoding.UTF8.GetBytes(Record + " \u00e9");
        // The number before the data is the version the save is based on: 0 expects that no such
        // slot exists, and the first save makes version 1.
        Assert.Equal(new SaveResult(SaveOutcome.Saved, 1, null), await s.SaveSlotAsync(ann, Meta("main"), 0, bytes));
        var back = await s.GetSlotAsync(ann, "main");
        Assert.Equal(bytes, back!.Data);
        Assert.Equal(("Level 12", 60L, 1L), (back.Meta.Description, back.Meta.PlayedSeconds, back.Meta.Version));

        Assert.Equal(SaveOutcome.Saved, (await s.SaveSlotAsync(ann, Meta("main", 90), 1, bytes)).Outcome);
        // The slot is at version 2 by now, so a save based on 1 is refused, and the reply carries
        // the current version and its 90 seconds played for the caller to compare.
        var stale = await s.SaveSlotAsync(ann, Meta("main", 70), 1, bytes);
        Assert.Equal(SaveOutcome.Conflict, stale.Outcome);
        Assert.Equal((2L, 90L), (stale.Current!.Version, stale.Current.PlayedSeconds));
        // Base 0 conflicts with a slot that exists, and base 3 conflicts with one that does not.
        Assert.Equal(SaveOutcome.Conflict, (await s.SaveSlotAsync(ann, Meta("main"), 0, bytes)).Outcome);
        Assert.Equal(SaveOutcome.Conflict, (await s.SaveSlotAsync(ann, Meta("gone"), 3, bytes)).Outcome);

        // Another player's slot of the same name is theirs alone.
        Assert.Null(await s.GetSlotAsync(bo, "main"));
        Assert.False(await s.DeleteSlotAsync(bo, "main"));
        Assert.Equal(SaveOutcome.Saved, (await s.SaveSlotAsync(bo, Meta("main"), 0, bytes)).Outcome);
        // Bo's save under the same name left Ann's slot at version 2.
        Assert.Equal(2, (await s.GetSlotAsync(ann, "main"))!.Meta.Version);

        // Counting starts at 1 because the slot named main already takes one place. The next new
        // name then hits the limit, and deleting s1 makes room for it.
        for (int i = 1; i < SqlStore.MaxSlots; i++) Assert.Equal(SaveOutcome.Saved, (await s.SaveSlotAsync(ann, Meta("s" + i), 0, bytes)).Outcome);
        Assert.Equal(SaveOutcome.SlotLimit, (await s.SaveSlotAsync(ann, Meta("one-more"), 0, bytes)).Outcome);
        Assert.Equal(SqlStore.MaxSlots, (await s.ListSlotsAsync(ann)).Count);
        Assert.True(await s.DeleteSlotAsync(ann, "s1"));
        Assert.Equal(SaveOutcome.Saved, (await s.SaveSlotAsync(ann, Meta("one-more"), 0, bytes)).Outcome);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Players_keep_their_name_until_renamed_and_a_second_migration_changes_nothing(string kind)
    {
        // Both blocks open this same database, so the second opening meets a schema and rows that
        // already exist.
        var db = TestStores.FreshDb(kind);
        using (var s = TestStores.Open(db))
        {
            var first = await s.SessionAsync(Key("k"), "Ann");
            Assert.True(first.Created);
            // A known key returns the player it belongs to, and the other name sent with it is
            // ignored.
            var again = await s.SessionAsync(Key("k"), "Other");
            Assert.False(again.Created);
            Assert.Equal(("Ann", first.Player.Id), (again.Player.Name, again.Player.Id));
            Assert.True(await s.RenamePlayerAsync(first.Player.Id, "안나"));
            await s.ReportScoreAsync(first.Player.Id, 30, 100);
            Assert.True(await s.AddCouponAsync(new Coupon(1, 5, 1), replace: false));
            // A refused add must leave the coupon as it was: the second block still reads a reply
            // of 5, not 6.
            Assert.False(await s.AddCouponAsync(new Coupon(1, 6, 1), replace: false));
        }
        using (var s = TestStores.Open(db))
        {
            var p = await s.FindPlayerAsync(Key("k"));
            Assert.Equal("안나", p!.Name);
            Assert.Null(await s.FindPlayerAsync(Key("nobody")));
            Assert.Equal(30, (await s.ListPlayersAsync()).Single().Level);
            Assert.Equal(5, (await s.ListCouponsAsync()).Single().Reply);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_board_of_an_older_schema_gets_its_level_counts_from_its_rows(string kind)
    {
        var db = TestStores.FreshDb(kind);
        var ids = new List<long>();
        using (var s = TestStores.Open(db))
            for (int i = 0; i < 40; i++)
            {
                ids.Add(await Player(s, "P" + i));
                // Levels cycle through 0, 10 and so on up to 60, and the times rise with i, so
                // within one level the lower index is ahead.
                await s.ReportScoreAsync(ids[^1], i % 7 * 10, 1000 + i);
            }
        // Back to schema 2, before the counts existed.
        using (var conn = kind == TestStores.Postgres ? (System.Data.Common.DbConnection)new Npgsql.NpgsqlConnection(db)
                   : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False"))
        {
            await conn.OpenAsync();
            await using var cmd = conn.CreateCommand();
            // With the table gone and the version set back, the next opening has to create the
            // counts again and fill them from the existing scores.
            cmd.CommandText = "DROP TABLE level_counts; UPDATE schema_version SET version = 2";
            await cmd.ExecuteNonQueryAsync();
        }
        // A rank combines the players on higher levels with those who reached the same level
        // earlier. For player 35 that is 34 above level 0 plus the five before them at level 0 (0,
        // 7, 14, 21 and 28), which makes rank 40; counts left empty or wrong would show here.
        using (var s = TestStores.Open(db))
        {
            // Level 60 (i % 7 == 6): players 6, 13, 20, 27, 34 in the order they reached it; player 13 is second.
            Assert.Equal(2, (await s.LeaderboardAsync(ids[13], 1, 0)).Me!.Rank);
            // Level 0 (i % 7 == 0): everyone else is ahead of the last of them.
            Assert.Equal(40, (await s.LeaderboardAsync(ids[35], 1, 0)).Me!.Rank);
        }
    }
}
