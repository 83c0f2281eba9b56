/*
 * Exercises the coupon service over real HTTP, posting forms to a LoopbackServer and checking the
 * SQLite file behind it. The usual path is Add to put coupons in the file, Spend to post a number
 * with an optional request id, and List to read how many uses are left. Add and List open a store
 * of their own on the file the server is using, so the counts come from the database and not from
 * the server's replies. Each test has a database in a new root. The migration test starts no
 * server and runs the list command and the store on a hand-made old file.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Tidehall.Server;

namespace Tidehall.Tests;

public class CouponServerTests
{
    /// <summary>
    /// The number is a string so that malformed ones can be sent too. A null rid leaves the field
    /// out of the form instead of sending it empty.
    /// </summary>
    private static async Task<(HttpStatusCode, string)> Spend(HttpClient client, LoopbackServer server, string num, string? rid = null)
    {
        var form = new Dictionary<string, string> { ["num"] = num };
        if (rid != null) form["rid"] = rid;
        using var reply = await client.PostAsync(server.SpendAddress, new FormUrlEncodedContent(form));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    private static IServiceStore Store(string db) => TestStores.Open(db);

    /// <summary>
    /// A positive reply stands for coins and a negative one for a level, as the list command prints
    /// them: 5 is 50,000 coins, -88 is level 88. The assert stops a test whose coupon was not
    /// stored.
    /// </summary>
    private static void Add(string db, int number, int reply, int uses)
    {
        using var s = Store(db);
        Assert.True(s.AddCouponAsync(new Coupon(number, reply, uses), replace: false).GetAwaiter().GetResult());
    }

    private static IReadOnlyList<Coupon> List(string db)
    {
        using var s = Store(db);
        return s.ListCouponsAsync().GetAwaiter().GetResult();
    }

    [Fact]
    public async Task Two_hundred_requests_at_once_on_a_one_use_coupon_pay_exactly_once()
    {
        var db = Path.Combine(TestGame.NewRoot(), "coupons.db");
        Add(db, 31415926, 7, 1);
        await using var server = await LoopbackServer.CouponsAsync(db);
        using var client = new HttpClient();
        using var start = new ManualResetEventSlim();
        // Select is lazy, so ToArray is what starts the tasks before the event is set. They wait
        // on the event and are let go together, which makes the requests compete for the single
        // use.
        var requests = Enumerable.Range(0, 200).Select(_ => Task.Run(async () =>
        {
            start.Wait();
            return await Spend(client, server, "31415926");
        })).ToArray();
        start.Set();
        var replies = await Task.WhenAll(requests);
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Item1));
        // One paying reply and 199 refusals account for all 200 requests, so none ended in some
        // third answer.
        Assert.Single(replies, r => r.Item2 == "7");
        Assert.Equal(199, replies.Count(r => r.Item2 == ServerApp.NotUsable));
        Assert.Equal(0, List(db).Single().UsesLeft);
    }

    [Fact]
    public async Task Replies_follow_the_coupon_book()
    {
        var db = Path.Combine(TestGame.NewRoot(), "coupons.db");
        Add(db, 12345, 5, 2);
        Add(db, 40000030, -30, 1);
        await using var server = await LoopbackServer.CouponsAsync(db);
        using var client = new HttpClient();
        // The coupon has two uses: two requests are paid and the third is refused.
        Assert.Equal("5", (await Spend(client, server, "12345")).Item2);
        Assert.Equal("5", (await Spend(client, server, "12345")).Item2);
        Assert.Equal(ServerApp.NotUsable, (await Spend(client, server, "12345")).Item2);
        Assert.Equal("-30", (await Spend(client, server, "40000030")).Item2);
        // An unknown number, an empty one, letters, a sign, SQL text and nine digits, one more
        // than the largest number 99999999 has. They are answered with status 200, so the text
        // alone must show that nothing was paid; an integer there would read as a payout.
        foreach (var bad in new[] { "99999999", "", "abc", "-5", "1 OR 1=1", "123456789" })
        {
            var (status, text) = await Spend(client, server, bad);
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.False(int.TryParse(text, out _), $"'{bad}' got the integer reply '{text}'");
        }
    }

    [Fact]
    public async Task A_repeated_request_id_gets_the_first_reply_and_takes_no_second_use()
    {
        var db = Path.Combine(TestGame.NewRoot(), "coupons.db");
        Add(db, 22223333, 4, 2);
        Add(db, 22224444, 9, 1);
        await using var server = await LoopbackServer.CouponsAsync(db);
        using var client = new HttpClient();
        // A request id is 32 hexadecimal digits; the upper-case form sent below counts as the same
        // id.
        const string rid = "00112233445566778899aabbccddeeff";
        Assert.Equal("4", (await Spend(client, server, "22223333", rid)).Item2);
        // The game retries after its time limit with the same id: same answer, nothing more spent.
        Assert.Equal("4", (await Spend(client, server, "22223333", rid)).Item2);
        Assert.Equal("4", (await Spend(client, server, "22223333", rid.ToUpperInvariant())).Item2);
        // Three requests with one id have taken one of the two uses.
        Assert.Equal(1, List(db).Single(c => c.Number == 22223333).UsesLeft);
        // An id remembers "unusable" too, and a new id spends again.
        const string used = "ffeeddccbbaa99887766554433221100";
        // Sent without an id, this takes the coupon's only use, so the next request, with an id,
        // is refused.
        Assert.Equal("9", (await Spend(client, server, "22224444")).Item2);
        Assert.Equal(ServerApp.NotUsable, (await Spend(client, server, "22224444", used)).Item2);
        // Replacing the coupon gives it a fresh use, so the refusal below can only come from the
        // reply kept for that id.
        using (var s = Store(db)) await s.AddCouponAsync(new Coupon(22224444, 9, 1), replace: true);
        Assert.Equal(ServerApp.NotUsable, (await Spend(client, server, "22224444", used)).Item2);
        // A different id is a new request and takes the second use, leaving 0.
        Assert.Equal("4", (await Spend(client, server, "22223333", "0123456789abcdef0123456789abcdef")).Item2);
        Assert.Equal(0, List(db).Single(c => c.Number == 22223333).UsesLeft);
        // Two hundred retries of one id at once still take one use.
        Add(db, 22226666, 3, 5);
        const string once = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
        var replies = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Spend(client, server, "22226666", once)));
        Assert.All(replies, r => Assert.Equal("3", r.Item2));
        // One of the five uses is gone, although the 200 requests ran side by side and all got the
        // paying reply.
        Assert.Equal(4, List(db).Single(c => c.Number == 22226666).UsesLeft);
    }

    /// <summary>
    /// The rows are an encoded NUL after a valid number, an id that is not hexadecimal, and an id
    /// of 34 digits instead of 32. The number itself exists with one use, so a reader that ignored
    /// the bad part would spend it and fail the last check.
    /// </summary>
    [Theory]
    [InlineData("num=12345678%00")]
    [InlineData("num=12345678&rid=zz")]
    [InlineData("num=12345678&rid=00112233445566778899aabbccddeeff00")]
    public async Task Malformed_coupon_requests_get_400_and_spend_nothing(string body)
    {
        var db = Path.Combine(TestGame.NewRoot(), "coupons.db");
        Add(db, 12345678, 4, 1);
        await using var server = await LoopbackServer.CouponsAsync(db);
        using var client = new HttpClient();
        // The body is sent as written; FormUrlEncodedContent would encode the percent sign again
        // and the NUL would never arrive.
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var reply = await client.PostAsync(server.SpendAddress, content);
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal(1, List(db).Single().UsesLeft);
    }

    [Fact]
    public async Task An_over_size_body_gets_413_not_a_server_error()
    {
        var db = Path.Combine(TestGame.NewRoot(), "coupons.db");
        await using var server = await LoopbackServer.CouponsAsync(db);
        using var client = new HttpClient();
        // The body is 5,010 bytes and its number is well formed, so only its size can cause the
        // refusal.
        using var content = new StringContent("num=1&pad=" + new string('x', 5000), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var reply = await client.PostAsync(server.SpendAddress, content);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
    }

    [Fact]
    public async Task A_client_over_its_rate_is_turned_away_before_the_database_and_told_when_to_retry()
    {
        var db = Path.Combine(TestGame.NewRoot(), "coupons.db");
        // With 100 uses the coupon cannot run out during the test, so a turned-away request is due
        // to the rate alone.
        Add(db, 11112222, 1, 100);
        await using var server = await LoopbackServer.CouponsAsync(db, ratePerMinute: 5);
        using var client = new HttpClient();
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++)
        {
            // Posts directly instead of through Spend, because the Retry-After header is needed
            // and Spend returns just status and text.
            using var reply = await client.PostAsync(server.SpendAddress,
                new FormUrlEncodedContent(new Dictionary<string, string> { ["num"] = "11112222" }));
            statuses.Add(reply.StatusCode);
            // A missing header or one without a delay in seconds gives null and fails the pattern.
            // The wait may not exceed 60 seconds, the length of the rate's minute.
            if (reply.StatusCode == HttpStatusCode.TooManyRequests)
                Assert.True(reply.Headers.RetryAfter?.Delta is { TotalSeconds: >= 1 and <= 60 }, "no Retry-After on a 429");
        }
        Assert.Equal(5, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(3, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        // 100 less the five accepted requests: the three refused ones took no use.
        Assert.Equal(95, List(db).Single().UsesLeft);
    }

    /// <summary>
    /// A statement left half read keeps its read transaction open, and SQLite then cannot start the
    /// log over from its beginning, so the log grows with each write. Half of the requests carry a
    /// fresh id and half none, so both ways of spending are covered.
    /// </summary>
    [Fact]
    public async Task Spending_reads_every_statement_to_its_end_so_the_log_file_stays_bounded()
    {
        var db = Path.Combine(TestGame.NewRoot(), "coupons.db");
        Add(db, 10000001, 3, 100_000);
        await using var server = await LoopbackServer.CouponsAsync(db);
        using var client = new HttpClient();
        // About 4 KiB of log a spend: 3,000 spends are 12 MB of log when it never checkpoints;
        // checkpointed every 1,000 pages it stays near 4 MB.
        for (int round = 0; round < 30; round++)
            await Task.WhenAll(Enumerable.Range(0, 100).Select(i => Spend(client, server, "10000001", i % 2 == 0 ? null : Guid.NewGuid().ToString("N"))));
        // Measured while the server is still running, since SQLite removes the log file when the
        // last connection to the database closes.
        long wal = new FileInfo(db + "-wal").Length;
        Assert.Equal(100_000 - 3000, List(db).Single().UsesLeft);
        // The limit lies between the roughly 4 MB of a log that is checkpointed and the 12 MB of
        // one that is not.
        Assert.True(wal < 6 * 1024 * 1024, $"the log file is {wal} bytes after 3,000 spends");
    }

    [Fact]
    public async Task A_coupon_database_of_the_old_server_is_migrated_in_place_and_keeps_its_coupons()
    {
        var db = Path.Combine(TestGame.NewRoot(), "coupons.db");
        using (var c = new SqliteConnection($"Data Source={db}"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The coupon server's only table, as it made it.
            cmd.CommandText = """
                PRAGMA journal_mode=WAL;
                CREATE TABLE IF NOT EXISTS coupons (
                    number    INTEGER PRIMARY KEY CHECK (number BETWEEN 0 AND 99999999),
                    reply     INTEGER NOT NULL,
                    uses_left INTEGER NOT NULL CHECK (uses_left >= 0),
                    created   TEXT NOT NULL
                );
                INSERT INTO coupons VALUES (12345678, 5, 3, '2026-05-01T10:00:00.0000000Z'), (20000088, -88, 1, '2026-05-01T10:00:00.0000000Z');
                """;
            cmd.ExecuteNonQuery();
        }
        // A disposed connection stays open in the pool; clearing the pools closes it, so what
        // follows opens the file anew.
        SqliteConnection.ClearAllPools();
        var o = new StringWriter();
        // The same writer takes output and errors. This command is the first to open the old file,
        // so it has to cope with the old table by itself.
        Assert.Equal(0, ServerCommand.Run(new[] { "list", "--db", db }, o, o));
        Assert.Contains("12345678  coins 5 (50,000 coins)  uses left 3", o.ToString());
        Assert.Contains("20000088  level 88  uses left 1", o.ToString());
        using var s = Store(db);
        // The old file had just the coupons table, with no place for request ids or sessions, so
        // this call and the next need what the migration adds.
        Assert.Equal(5, await s.SpendCouponAsync(12345678, "00000000000000000000000000000001"));
        var p = await s.SessionAsync(new byte[32], "Ann");
        Assert.True(p.Created);
        // One of the three uses carried over from the old file has been spent.
        Assert.Equal(2, (await s.ListCouponsAsync()).Single(c => c.Number == 12345678).UsesLeft);
    }
}
