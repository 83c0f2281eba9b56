/*
 * Tests the coupon server over real HTTP on the local machine, and the command line that manages
 * its coupons. Each test creates its own database file, and the server and CouponStore open the
 * same path, so a test can add coupons directly, spend them by request and then read the remaining
 * uses. The reply body carries the result: an integer is a prize, and any other text means that
 * nothing was paid.
 */
using System.Net;
using Tidehall.CouponServer;

namespace Tidehall.Tests;

public class CouponServerTests
{
    /// <summary>
    /// Returns status and body together, because a refused coupon still answers 200 and only the
    /// body tells it from a paid one.
    /// </summary>
    private static async Task<(HttpStatusCode, string)> Spend(HttpClient client, LoopbackServer server, string num)
    {
        using var reply = await client.PostAsync(server.SpendAddress, new FormUrlEncodedContent(new Dictionary<string, string> { ["num"] = num }));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Two_hundred_requests_at_once_on_a_one_use_coupon_pay_exactly_once()
    {
        var dir = TestGame.NewRoot();
        var db = Path.Combine(dir, "coupons.db");
        new CouponStore(db).Add(31415926, 7, 1);
        await using var server = await LoopbackServer.CouponsAsync(db);
        using var client = new HttpClient();
        // Holds the tasks back so that the requests hit the server as close together as possible.
        // Tasks that the thread pool starts after Set pass straight through.
        using var start = new ManualResetEventSlim();
        var requests = Enumerable.Range(0, 200).Select(_ => Task.Run(async () =>
        {
            start.Wait();
            return await Spend(client, server, "31415926");
        })).ToArray();
        start.Set();
        var replies = await Task.WhenAll(requests);
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Item1));
        // One reply pays and 199 refuse, which accounts for all 200 requests. The zero uses left
        // below show that the count did not go negative either.
        Assert.Single(replies, r => r.Item2 == "7");
        Assert.Equal(199, replies.Count(r => r.Item2 == CouponApp.NotUsable));
        Assert.Equal(0, new CouponStore(db).List().Single().UsesLeft);
    }

    [Fact]
    public async Task Replies_follow_the_coupon_book()
    {
        var db = Path.Combine(TestGame.NewRoot(), "coupons.db");
        var store = new CouponStore(db);
        store.Add(12345, 5, 2);
        // A negative reply stands for a level instead of coins, and the server passes it on with
        // its sign.
        store.Add(40000030, -30, 1);
        await using var server = await LoopbackServer.CouponsAsync(db);
        using var client = new HttpClient();
        Assert.Equal("5", (await Spend(client, server, "12345")).Item2);
        Assert.Equal("5", (await Spend(client, server, "12345")).Item2);
        Assert.Equal(CouponApp.NotUsable, (await Spend(client, server, "12345")).Item2);
        Assert.Equal("-30", (await Spend(client, server, "40000030")).Item2);
        // These cover an unknown number, an empty value, letters, a negative number, an SQL
        // fragment and nine digits. None may produce an integer, since a client would read that as
        // a prize.
        foreach (var bad in new[] { "99999999", "", "abc", "-5", "1 OR 1=1", "123456789" })
        {
            var (status, text) = await Spend(client, server, bad);
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.False(int.TryParse(text, out _), $"'{bad}' got the integer reply '{text}'");
        }
    }

    [Fact]
    public async Task A_client_over_its_rate_is_turned_away_before_the_database()
    {
        var db = Path.Combine(TestGame.NewRoot(), "coupons.db");
        new CouponStore(db).Add(11112222, 1, 100);
        await using var server = await LoopbackServer.CouponsAsync(db, ratePerMinute: 5);
        using var client = new HttpClient();
        var statuses = new List<HttpStatusCode>();
        // With 5 requests allowed a minute, 8 requests split into 5 answered and 3 turned away.
        // The coupon drops from 100 uses to 95, so the refused ones spent nothing.
        for (int i = 0; i < 8; i++) statuses.Add((await Spend(client, server, "11112222")).Item1);
        Assert.Equal(5, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(3, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        Assert.Equal(95, new CouponStore(db).List().Single().UsesLeft);
    }

    [Fact]
    public void The_command_line_adds_lists_and_revokes()
    {
        var db = Path.Combine(TestGame.NewRoot(), "coupons.db");
        // Runs the command in-process and joins normal and error output, so one string can be
        // searched for either.
        int Run(out string output, params string[] args)
        {
            var o = new StringWriter();
            var e = new StringWriter();
            int code = CouponCommand.Run(args, o, e);
            output = o.ToString() + e.ToString();
            return code;
        }
        Assert.Equal(0, Run(out _, "add", "00012345", "--coins", "5", "--uses", "3", "--db", db));
        Assert.Equal(0, Run(out _, "add", "20000088", "--level", "88", "--db", db));
        Assert.Equal(0, Run(out var list, "list", "--db", db));
        // One coin unit is worth 10,000 coins, so 5 is listed as 50,000. The number is padded to
        // eight digits.
        Assert.Contains("00012345  coins 5 (50,000 coins)  uses left 3", list);
        // Without --uses a coupon gets a single use.
        Assert.Contains("20000088  level 88  uses left 1", list);
        Assert.Equal(-88, new CouponStore(db).List().Single(c => c.Number == 20000088).Reply);

        Assert.Equal(0, Run(out _, "revoke", "00012345", "--db", db));
        // The coupon is already gone, so revoking it again reports failure with 1, unlike the 64
        // given for wrong arguments.
        Assert.Equal(1, Run(out _, "revoke", "00012345", "--db", db));
        Assert.Single(new CouponStore(db).List());

        // Each call from here breaks one rule: both prizes at once, a seven-digit number, a level
        // above 88, zero coins, and no database path. The last check shows that none of them added
        // a coupon.
        Assert.Equal(64, Run(out var both, "add", "00000001", "--coins", "1", "--level", "3", "--db", db));
        Assert.Contains("exactly one", both);
        Assert.Equal(64, Run(out _, "add", "1234567", "--coins", "1", "--db", db));
        Assert.Equal(64, Run(out _, "add", "12345678", "--level", "89", "--db", db));
        Assert.Equal(64, Run(out _, "add", "12345678", "--coins", "0", "--db", db));
        Assert.Equal(64, Run(out _, "list"));
        Assert.Single(new CouponStore(db).List());
    }
}
