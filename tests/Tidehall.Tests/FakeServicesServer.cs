/*
 * Runs an in-memory web server that a test can both call over HTTP and inspect or change directly
 * through its public collections. StartAsync builds the app, maps the routes and returns once it
 * is listening. Every request first passes one middleware, which records it, may hold it back, and
 * turns it away without a known bearer key; only then does a route handler read or write Players
 * and Slots. A key becomes known by a POST to /v1/session, so that call has to come first.
 * DisposeAsync stops the server, and its state goes with it.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tidehall.Tests;

/// <summary>
/// A small stand-in of the game-services server on a loopback port, for the game's side of the
/// calls: players by bearer key, the best level each, the leaderboard, achievements from levels,
/// and saved-game slots with versions. It keeps every call it got.
/// </summary>
public sealed class FakeServicesServer : IAsyncDisposable
{
    public sealed class Player
    {
        public string Name = "";
        /// <summary>
        /// Minus one means no score reported yet. Ranked leaves such a player out, while level 0 is
        /// a real score and is listed.
        /// </summary>
        public long Level = -1;
        public DateTime ReachedAt;
    }

    public sealed class Slot
    {
        public string Description = "";
        public long PlayedSeconds;
        /// <summary>
        /// Counts the saves of this slot from 1. Zero stands for a slot that does not exist yet.
        /// </summary>
        public long Version;
        public DateTime ModifiedAt;
        public string Data = "";
    }

    private readonly WebApplication _app;
    public readonly ConcurrentDictionary<string, Player> Players = new();
    /// <summary>
    /// Keyed by player and slot name together, so two players can use the same slot name without
    /// meeting.
    /// </summary>
    public readonly ConcurrentDictionary<(string Key, string Name), Slot> Slots = new();
    /// <summary>
    /// Method, path and query of each request, recorded on arrival, so stalled and refused calls
    /// are in it too.
    /// </summary>
    public readonly ConcurrentQueue<string> Calls = new();
    /// <summary>
    /// The key is added when it is checked, which for a stalled call is only after the stall ends.
    /// </summary>
    public readonly ConcurrentQueue<string> Keys = new();

    /// <summary>While set, every call but a sign-in waits for it before it is answered (a server that stopped answering).</summary>
    public volatile TaskCompletionSource? Stall;

    /// <summary>Runs once a slot was read: another machine saving just after, say.</summary>
    public Action<string, string>? AfterSlotRead;

    /// <summary>
    /// Shared by the score and achievement routes, so both agree on which levels unlock something.
    /// </summary>
    private static readonly long[] AchievementLevels = { 15, 30, 45, 60, 75 };

    private FakeServicesServer(WebApplication app) => _app = app;

    /// <summary>
    /// Valid only after the start: with port 0 the system picks a free port, and the real address
    /// is known once the server listens.
    /// </summary>
    public string BaseAddress => _app.Urls.First();

    public static async Task<FakeServicesServer> StartAsync(string url = "http://127.0.0.1:0")
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(url);
        // Keeps the web server's own log lines out of the test output.
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var server = new FakeServicesServer(app);
        server.Map(app);
        await app.StartAsync();
        return server;
    }

    /// <summary>Another player on the board, as if they had reported <paramref name="level"/> at <paramref name="at"/>.</summary>
    public void AddPlayer(string name, long level, DateTime at) =>
        Players["other-" + Guid.NewGuid().ToString("N")] = new Player { Name = name, Level = level, ReachedAt = at };

    /// <summary>
    /// Takes "abc" from "Bearer abc". The scheme is matched with exact case, and null tells the
    /// middleware to answer 401.
    /// </summary>
    private string? KeyOf(HttpContext c)
    {
        var auth = c.Request.Headers.Authorization.ToString();
        if (!auth.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        var key = auth["Bearer ".Length..];
        Keys.Enqueue(key);
        return key;
    }

    private static IResult Error(int status, string reason) => Results.Json(new { error = reason }, statusCode: status);

    private static async Task<JsonNode?> Body(HttpContext c) => await JsonNode.ParseAsync(c.Request.Body);

    /// <summary>
    /// Best level first, and on equal levels the one who reached it earlier. Ranks are positions
    /// and are not shared: levels 40, 40 and 12 get ranks 1, 2 and 3.
    /// </summary>
    private IEnumerable<(long Rank, string Key, Player P)> Ranked() =>
        Players.Where(p => p.Value.Level >= 0).OrderByDescending(p => p.Value.Level).ThenBy(p => p.Value.ReachedAt)
            .Select((p, i) => ((long)i + 1, p.Key, p.Value)).ToList();

    private static object Row((long Rank, string Key, Player P) r, string me) =>
        new { rank = r.Rank, name = r.P.Name, level = r.P.Level, reachedAt = r.P.ReachedAt, me = r.Key == me };

    /// <summary>
    /// Leaves out the saved data itself, so lists and conflict replies stay small.
    /// </summary>
    private static object Meta(string name, Slot s) =>
        new { name, description = s.Description, playedSeconds = s.PlayedSeconds, version = s.Version, modifiedAt = s.ModifiedAt };

    private void Map(WebApplication app)
    {
        // The order matters: a call is recorded before it can stall, so a test can see that it
        // arrived while it is still unanswered. A refusal returns without calling next, so no
        // handler runs.
        app.Use(async (c, next) =>
        {
            Calls.Enqueue(c.Request.Method + " " + c.Request.Path + c.Request.QueryString);
            // The field is read once into a local, so setting Stall back to null does not release
            // calls already waiting. Completing the task does.
            if (Stall is { } stall && c.Request.Path != "/v1/session") await stall.Task;
            if (KeyOf(c) is not { } key) { await Error(401, "no key").ExecuteAsync(c); return; }
            c.Items["key"] = key;
            // Because of this check the handlers can index Players by key without testing for a
            // missing player.
            if (c.Request.Path != "/v1/session" && !Players.ContainsKey(key)) { await Error(401, "unknown player").ExecuteAsync(c); return; }
            await next(c);
        });
        app.MapPost("/v1/session", async c =>
        {
            var key = (string)c.Items["key"]!;
            var name = (await Body(c))?["name"]?.GetValue<string>() ?? "";
            if (name.Length is < 1 or > 24) { await Error(400, "name").ExecuteAsync(c); return; }
            bool created = false;
            // Signing in again keeps the stored name and ignores the one sent. The factory runs
            // only for a new key, which is how created becomes true.
            var p = Players.GetOrAdd(key, _ => { created = true; return new Player { Name = name }; });
            await Results.Json(new { name = p.Name, created }).ExecuteAsync(c);
        });
        app.MapPut("/v1/players/me/name", async c =>
        {
            var name = (await Body(c))?["name"]?.GetValue<string>() ?? "";
            if (name.Length is < 1 or > 24) { await Error(400, "name must be 1 to 24 printable characters").ExecuteAsync(c); return; }
            Players[(string)c.Items["key"]!].Name = name;
            await Results.Json(new { name }).ExecuteAsync(c);
        });
        app.MapPost("/v1/leaderboard/scores", async c =>
        {
            var p = Players[(string)c.Items["key"]!];
            var level = (await Body(c))?["level"]?.GetValue<long>() ?? -1;
            if (level is < 0 or > 88) { await Error(400, "level").ExecuteAsync(c); return; }
            var before = p.Level;
            // Only a higher level replaces the record, so a repeated or lower report keeps the
            // first date.
            if (level > p.Level) { p.Level = level; p.ReachedAt = DateTime.UtcNow; }
            // Names only what this report newly unlocked. Going from 20 to 50 gives 30 and 45,
            // since 15 was already passed.
            var unlocked = AchievementLevels.Where(l => l <= p.Level && l > before).Select(l => "fish_level_" + l);
            await Results.Json(new { level = p.Level, reachedAt = p.ReachedAt, unlocked }).ExecuteAsync(c);
        });
        app.MapGet("/v1/leaderboard", (HttpContext c, int top, int around) =>
        {
            var key = (string)c.Items["key"]!;
            var ranked = Ranked().ToList();
            // The index is -1 for a player without a score, who gets a null me and an empty around
            // list. Otherwise around starts at most that many rows above and takes 2 * around + 1
            // rows. For the leader with around 2, that is ranks 1 to 5.
            int mine = ranked.FindIndex(r => r.Key == key);
            return Results.Json(new
            {
                top = ranked.Take(top).Select(r => Row(r, key)),
                me = mine < 0 ? null : Row(ranked[mine], key),
                around = mine < 0 ? Array.Empty<object>() : ranked.Skip(Math.Max(0, mine - around)).Take(2 * around + 1).Select(r => Row(r, key)).ToArray(),
            });
        });
        // Worked out from the best level rather than stored, so all unlocked entries carry the
        // date of that level.
        app.MapGet("/v1/achievements", (HttpContext c) =>
        {
            var p = Players[(string)c.Items["key"]!];
            return Results.Json(new
            {
                achievements = AchievementLevels.Where(l => l <= p.Level).Select(l => new { id = "fish_level_" + l, level = l, unlockedAt = p.ReachedAt }),
            });
        });
        app.MapGet("/v1/saves", (HttpContext c) =>
        {
            var key = (string)c.Items["key"]!;
            return Results.Json(new { slots = Slots.Where(s => s.Key.Key == key).Select(s => Meta(s.Key.Name, s.Value)) });
        });
        app.MapGet("/v1/saves/{name}", (HttpContext c, string name) =>
        {
            var key = (string)c.Items["key"]!;
            Slots.TryGetValue((key, name), out var found);
            var reply = found == null ? Error(404, "no such slot") : Results.Json(new
            {
                name, description = found.Description, playedSeconds = found.PlayedSeconds, version = found.Version,
                modifiedAt = found.ModifiedAt, data = found.Data,
            });
            // The reply was built from the old slot before this runs, so a save made in the hook
            // leaves the caller holding an outdated version. The hook also runs when the slot was
            // not found.
            AfterSlotRead?.Invoke(key, name);
            return reply;
        });
        app.MapPut("/v1/saves/{name}", async (HttpContext c, string name) =>
        {
            var key = (string)c.Items["key"]!;
            var body = (await Body(c))!;
            long baseVersion = body["baseVersion"]!.GetValue<long>();
            Slots.TryGetValue((key, name), out var current);
            // A save must name the version it was based on, with 0 for a new slot. If the slot is
            // at 3 and the caller says 2, the answer is 409 with the current details and nothing
            // is stored.
            if ((current?.Version ?? 0) != baseVersion)
            {
                var meta = current == null ? null : Meta(name, current);
                return Results.Json(new { error = "version", current = meta }, statusCode: 409);
            }
            var slot = new Slot
            {
                Description = body["description"]!.GetValue<string>(), PlayedSeconds = body["playedSeconds"]!.GetValue<long>(),
                Version = baseVersion + 1, ModifiedAt = DateTime.UtcNow, Data = body["data"]!.GetValue<string>(),
            };
            // The slot is replaced by a new object and not edited, so a handler still holding the
            // old one sees consistent values.
            Slots[(key, name)] = slot;
            return Results.Json(new { version = slot.Version });
        });
        app.MapDelete("/v1/saves/{name}", (HttpContext c, string name) =>
            Slots.TryRemove(((string)c.Items["key"]!, name), out _) ? Results.NoContent() : Error(404, "no such slot"));
    }

    public async ValueTask DisposeAsync()
    {
        // Limits how long the stop waits for open calls, such as one still held by Stall.
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(cancel.Token);
        await _app.DisposeAsync();
    }
}
