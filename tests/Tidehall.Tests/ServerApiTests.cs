/*
 * Exercises the services API end to end over real HTTP: each test opens a store, starts a loopback
 * server on it and talks to it through one or more callers. A caller stands for one player,
 * because the bearer key it holds is the identity the server sees. A player has to post to the
 * session route first, since a key that has not signed in is refused elsewhere. The tests then
 * assert on status codes and parsed JSON replies, and the ban test also changes the store directly
 * while the server is running.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tidehall.Server;

namespace Tidehall.Tests;

/// <summary>The services API over HTTP: who may call, what is refused and how.</summary>
public class ServerApiTests
{
    /// <summary>
    /// 32 random bytes make 44 Base64 characters, the last a single '='. Trimming it and swapping
    /// '+' and '/' leaves a 43-character key in the URL-safe alphabet. Each call gives a new key,
    /// so each caller built from one is a different player.
    /// </summary>
    private static string NewKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// One player's connection: the key is fixed for the caller's lifetime and goes out with each
    /// request. A null key sends no Authorization header at all, which is how the anonymous case is
    /// tested.
    /// </summary>
    private sealed class Caller(LoopbackServer server, string? key) : IDisposable
    {
        private readonly HttpClient _client = new() { BaseAddress = new Uri(server.BaseAddress) };

        /// <summary>
        /// Returns refusals as ordinary results, since SendAsync does not throw on a 4xx status.
        /// Body is null when the reply is empty, as with a 204, and a non-empty reply that is not
        /// JSON makes the parse throw. The reply itself is handed back so that a test can read its
        /// headers.
        /// </summary>
        public async Task<(HttpStatusCode Status, JsonNode? Body, HttpResponseMessage Reply)> Send(HttpMethod method, string path, object? body = null)
        {
            using var request = new HttpRequestMessage(method, path);
            if (key != null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + key);
            // A string goes out exactly as written, which lets a test send malformed JSON; any
            // other object is serialized first.
            if (body is string raw) request.Content = new StringContent(raw, System.Text.Encoding.UTF8, "application/json");
            else if (body != null) request.Content = JsonContent.Create(body);
            // A body the server refuses by its length is then answered before it is sent: without
            // it the server's early 413 can cut the upload off and the send fails with a broken pipe.
            if (request.Content != null) request.Headers.ExpectContinue = true;
            var reply = await _client.SendAsync(request);
            var text = await reply.Content.ReadAsStringAsync();
            return (reply.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text), reply);
        }

        public void Dispose() => _client.Dispose();
    }

    /// <summary>
    /// A small save that the server accepts. It travels as a JSON string inside the request, and is
    /// later compared character for character with what comes back.
    /// </summary>
    private const string Record = "{\"fishLevel\":12}";

    [Fact]
    public async Task A_player_signs_in_reports_reads_the_board_and_keeps_slots_through_the_api()
    {
        using var store = TestStores.Open(TestStores.Sqlite);
        await using var server = await LoopbackServer.ServicesAsync(store);
        using var ann = new Caller(server, NewKey());
        using var bo = new Caller(server, NewKey());
        var (status, body, _) = await ann.Send(HttpMethod.Post, "/v1/session", new { name = "  Ann " });
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Ann", (string?)body!["name"]);
        Assert.True((bool)body["created"]!);
        // Signing in again with the same key finds the existing player. The name "Else" is not
        // taken over: the board below still shows "Ann".
        Assert.False((bool)(await ann.Send(HttpMethod.Post, "/v1/session", new { name = "Else" })).Body!["created"]!);
        await bo.Send(HttpMethod.Post, "/v1/session", new { name = "Bo" });

        var report = (await ann.Send(HttpMethod.Post, "/v1/leaderboard/scores", new { level = 31 })).Body!;
        Assert.Equal(31, (int)report["level"]!);
        // Level 31 passes two thresholds in one report, 15 and 30, so both unlocks arrive
        // together.
        Assert.Equal(new[] { "fish_level_15", "fish_level_30" }, report["unlocked"]!.AsArray().Select(x => (string)x!));
        Assert.EndsWith("Z", (string)report["reachedAt"]!);
        await bo.Send(HttpMethod.Post, "/v1/leaderboard/scores", new { level = 5 });
        // Bo asks, so the "me" entry and flags are relative to Bo: level 5 ranks second behind
        // Ann's 31.
        var board = (await bo.Send(HttpMethod.Get, "/v1/leaderboard?top=10&around=2")).Body!;
        Assert.Equal(new[] { "Ann", "Bo" }, board["top"]!.AsArray().Select(r => (string)r!["name"]!));
        Assert.Equal(2, (int)board["me"]!["rank"]!);
        Assert.True((bool)board["me"]!["me"]!);
        Assert.False((bool)board["top"]![0]!["me"]!);
        Assert.Equal(2, (await ann.Send(HttpMethod.Get, "/v1/achievements")).Body!["achievements"]!.AsArray().Count);

        // Base version 0 means no earlier save is known, and the first write becomes version 1.
        var put = await ann.Send(HttpMethod.Put, "/v1/saves/main", new { description = "Level 12", playedSeconds = 100, baseVersion = 0, data = Record });
        Assert.Equal(1, (int)put.Body!["version"]!);
        // Still based on 0 while the slot is at 1, so the write is refused with 409. The reply
        // carries the stored save, with 100 seconds played and not the 50 just sent.
        var stale = await ann.Send(HttpMethod.Put, "/v1/saves/main", new { description = "x", playedSeconds = 50, baseVersion = 0, data = Record });
        Assert.Equal(HttpStatusCode.Conflict, stale.Status);
        Assert.Equal(100, (int)stale.Body!["current"]!["playedSeconds"]!);
        var got = (await ann.Send(HttpMethod.Get, "/v1/saves/main")).Body!;
        Assert.Equal(Record, (string)got["data"]!);
        Assert.Single((await ann.Send(HttpMethod.Get, "/v1/saves")).Body!["slots"]!.AsArray());
        // Slots belong to one player, so Ann's "main" does not exist for Bo. His delete must come
        // before hers: her 204 then shows that his attempt left her slot in place.
        Assert.Equal(HttpStatusCode.NotFound, (await bo.Send(HttpMethod.Get, "/v1/saves/main")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await bo.Send(HttpMethod.Delete, "/v1/saves/main")).Status);
        Assert.Equal(HttpStatusCode.NoContent, (await ann.Send(HttpMethod.Delete, "/v1/saves/main")).Status);

        Assert.Equal("Annie", (string?)(await ann.Send(HttpMethod.Put, "/v1/players/me/name", new { name = "Annie" })).Body!["name"]);
        Assert.Equal("Annie", (string?)(await bo.Send(HttpMethod.Get, "/v1/leaderboard")).Body!["top"]![0]!["name"]);
    }

    /// <summary>
    /// Each row holds method, path, body, expected status and a fragment the error text must
    /// contain, matched with case. The surrogate row is a raw string so that the escape reaches the
    /// server's JSON parser. Size is refused at two levels: a save of just over 1 MiB is reported
    /// in "bytes", while a 7 MiB request or a 10,000-character name is "large".
    /// </summary>
    public static TheoryData<string, string, object?, HttpStatusCode, string> Refusals => new()
    {
        { "POST", "/v1/session", new { name = "" }, HttpStatusCode.BadRequest, "name" },
        { "POST", "/v1/session", new { name = new string('x', 25) }, HttpStatusCode.BadRequest, "24" },
        { "POST", "/v1/session", new { name = "a\u0007b" }, HttpStatusCode.BadRequest, "printable" },
        { "POST", "/v1/session", new { name = 5 }, HttpStatusCode.BadRequest, "name" },
        { "POST", "/v1/session", "{\"name\":\"\\ud800\"}", HttpStatusCode.BadRequest, "Unicode" },
        { "POST", "/v1/session", "not json", HttpStatusCode.BadRequest, "JSON" },
        { "PUT", "/v1/players/me/name", new { name = "   " }, HttpStatusCode.BadRequest, "1 to 24" },
        { "POST", "/v1/leaderboard/scores", new { level = 89 }, HttpStatusCode.BadRequest, "0 to 88" },
        { "POST", "/v1/leaderboard/scores", new { level = -1 }, HttpStatusCode.BadRequest, "level" },
        { "POST", "/v1/leaderboard/scores", new { level = "5" }, HttpStatusCode.BadRequest, "level" },
        { "GET", "/v1/leaderboard?top=101", null, HttpStatusCode.BadRequest, "top" },
        { "GET", "/v1/leaderboard?around=-1", null, HttpStatusCode.BadRequest, "around" },
        { "GET", "/v1/saves/..%2Fx", null, HttpStatusCode.BadRequest, "slot name" },
        { "PUT", "/v1/saves/main", new { description = "d", playedSeconds = 1, baseVersion = 0, data = "{\"fishLevel\":300}" },
            HttpStatusCode.UnprocessableEntity, "fishLevel" },
        { "PUT", "/v1/saves/main", new { description = "d", playedSeconds = 1, baseVersion = 0, data = "[1]" }, HttpStatusCode.UnprocessableEntity, "object" },
        { "PUT", "/v1/saves/main", new { description = "d", playedSeconds = -1, baseVersion = 0, data = Record }, HttpStatusCode.BadRequest, "playedSeconds" },
        { "PUT", "/v1/saves/main", new { description = "d", playedSeconds = 1, baseVersion = -2, data = Record }, HttpStatusCode.BadRequest, "baseVersion" },
        { "PUT", "/v1/saves/main", new { description = "d", playedSeconds = 1, baseVersion = 0 }, HttpStatusCode.BadRequest, "data" },
        { "PUT", "/v1/saves/main", new { description = "d", playedSeconds = 1, baseVersion = 0, data = "{\"fishLevel\":1,\"pad\":\"" + new string('x', 1 << 20) + "\"}" },
            HttpStatusCode.RequestEntityTooLarge, "bytes" },
        { "PUT", "/v1/saves/main", new { description = "d", playedSeconds = 1, baseVersion = 0, data = new string(' ', 7 << 20) },
            HttpStatusCode.RequestEntityTooLarge, "large" },
        { "POST", "/v1/session", new { name = new string('x', 10_000) }, HttpStatusCode.RequestEntityTooLarge, "large" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_input_gets_a_clear_4xx_and_changes_nothing(string method, string path, object? body, HttpStatusCode expected, string reason)
    {
        using var store = TestStores.Open(TestStores.Sqlite);
        await using var server = await LoopbackServer.ServicesAsync(store);
        using var ann = new Caller(server, NewKey());
        // Without this sign-in, the rows for other routes would get 401 before their input was
        // judged.
        await ann.Send(HttpMethod.Post, "/v1/session", new { name = "Ann" });
        var (status, reply, _) = await ann.Send(new HttpMethod(method), path, body);
        Assert.Equal(expected, status);
        Assert.Contains(reason, (string?)reply!["error"] ?? "");
        if (expected == HttpStatusCode.UnprocessableEntity && reason == "fishLevel") Assert.Equal("fishLevel", (string?)reply["key"]);
        // No refused PUT may leave a slot behind.
        Assert.Empty((await ann.Send(HttpMethod.Get, "/v1/saves")).Body!["slots"]!.AsArray());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("short")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=")]
    public async Task Calls_without_a_well_formed_key_get_401(string? key)
    {
        using var store = TestStores.Open(TestStores.Sqlite);
        await using var server = await LoopbackServer.ServicesAsync(store);
        using var caller = new Caller(server, key);
        Assert.Equal(HttpStatusCode.Unauthorized, (await caller.Send(HttpMethod.Post, "/v1/session", new { name = "Ann" })).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await caller.Send(HttpMethod.Get, "/v1/leaderboard")).Status);
        // This key is well formed but has never signed in, so it is refused as well.
        using var unknown = new Caller(server, NewKey());
        Assert.Equal(HttpStatusCode.Unauthorized, (await unknown.Send(HttpMethod.Get, "/v1/saves")).Status);
    }

    [Fact]
    public async Task A_banned_player_gets_403_and_a_busy_player_429_with_retry_after()
    {
        using var store = TestStores.Open(TestStores.Sqlite);
        // The allowance is cut to 5 a minute so that a short loop can exhaust it.
        await using var server = await LoopbackServer.ServicesAsync(store, o => o with { PlayerRatePerMinute = 5 });
        var key = NewKey();
        using var ann = new Caller(server, key);
        await ann.Send(HttpMethod.Post, "/v1/session", new { name = "Ann" });
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++)
        {
            var (status, _, reply) = await ann.Send(HttpMethod.Get, "/v1/achievements");
            statuses.Add(status);
            if (status == HttpStatusCode.TooManyRequests) Assert.NotNull(reply.Headers.RetryAfter);
        }
        // The sign-in used one of the five, so four reads succeed and the fifth and sixth are
        // refused.
        Assert.Equal(new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests },
            statuses);
        // Another player from the same address has an allowance of their own.
        using var bo = new Caller(server, NewKey());
        Assert.Equal(HttpStatusCode.OK, (await bo.Send(HttpMethod.Post, "/v1/session", new { name = "Bo" })).Status);
        // The id is looked up in the store by name; Single throws unless exactly one player is
        // called Bo.
        var id = (await store.ListPlayersAsync()).Single(p => p.Name == "Bo").Id;
        await store.BanPlayerAsync(id, true);
        // The ban takes effect on the next request, and signing in again does not lift it. Bo
        // makes only three requests in all, within his five, so the rate limit cannot hide the
        // 403.
        Assert.Equal(HttpStatusCode.Forbidden, (await bo.Send(HttpMethod.Get, "/v1/saves")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await bo.Send(HttpMethod.Post, "/v1/session", new { name = "Bo" })).Status);
    }
}
