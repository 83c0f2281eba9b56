/*
 * Runs two server processes on one PostgreSQL database and sends each half of 200 concurrent
 * requests, so that only the database can keep their changes apart. The first part spends a
 * one-use coupon; the second signs one player in and reports many levels. At the end the store is
 * opened directly to check what was kept.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tidehall.Server;

namespace Tidehall.Tests;

/// <summary>Two server processes on one PostgreSQL database: each change is still made once.</summary>
public class ServerPostgresTests
{
    [SkippableFact]
    public async Task Two_processes_pay_a_one_use_coupon_once_and_keep_the_highest_of_concurrent_reports()
    {
        var db = TestStores.FreshPostgres();
        using (var s = TestStores.Open(db)) await s.AddCouponAsync(new Coupon(31415926, 7, 1), replace: false);
        using var a = ServerProcess.Serve(db);
        using var b = ServerProcess.Serve(db);
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 });
        var servers = new[] { a.BaseAddress, b.BaseAddress };

        var spends = await Task.WhenAll(Enumerable.Range(0, 200).Select(async i =>
        {
            // Each request has a random rid of its own, so none can pass for a repeat of another;
            // even ones go to the first server and odd ones to the second.
            using var reply = await client.PostAsync(servers[i % 2] + ServerApp.SpendPath,
                new FormUrlEncodedContent(new Dictionary<string, string> { ["num"] = "31415926", ["rid"] = RandomNumberGenerator.GetHexString(32, true) }));
            return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
        }));
        Assert.All(spends, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        // Refused spends answer OK as well, so the payment shows only in the body, and just one
        // may say 7.
        Assert.Single(spends, r => r.Item2 == "7");

        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // Both servers get the same key, so the reports belong to one player whichever process
        // takes them.
        HttpRequestMessage Request(HttpMethod m, string server, string path, object body)
        {
            var r = new HttpRequestMessage(m, server + path) { Content = JsonContent.Create(body) };
            r.Headers.TryAddWithoutValidation("Authorization", "Bearer " + key);
            return r;
        }
        using (var session = await client.SendAsync(Request(HttpMethod.Post, a.BaseAddress, "/v1/session", new { name = "Ann" })))
            Assert.Equal(HttpStatusCode.OK, session.StatusCode);
        // 37 and 89 share no factor, so the values 0, 37, 74, 22 and so on visit all levels from 0
        // to 88 out of order, and most reports arrive below a level already sent.
        var levels = Enumerable.Range(0, 200).Select(i => (i * 37) % 89).ToArray();
        var reports = await Task.WhenAll(levels.Select(async (level, i) =>
        {
            using var reply = await client.SendAsync(Request(HttpMethod.Post, servers[i % 2], "/v1/leaderboard/scores", new { level }));
            return (reply.StatusCode, JsonNode.Parse(await reply.Content.ReadAsStringAsync())!);
        }));
        Assert.All(reports, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        // Every achievement unlocked exactly once across both processes.
        Assert.Equal(5, reports.Sum(r => r.Item2["unlocked"]!.AsArray().Count));
        using var store = TestStores.Open(db);
        var me = (await store.ListPlayersAsync()).Single();
        Assert.Equal(levels.Max(), me.Level);
    }
}
