/*
 * Builds the HTTP server from a ServerOptions: connection limits, rate limits, error answers and
 * the routes for coupons and the /v1 services. A request passes the per-address connection cap,
 * then forwarded headers (if proxies are trusted), the body-size and error wrapper, the rate
 * limiter and last its route. Routes under /v1, except the session one, first call Authenticate,
 * then check their input, then call the IServiceStore. Handlers keep no state of their own; what
 * outlives a request is in the store, the limiter's tables and the connection counts.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Http.Features;
using Tidehall.Platform.Services;
using Tidehall.State;

namespace Tidehall.Server;

/// <summary>How a server runs: where it listens, its store, its limits.</summary>
public sealed record ServerOptions
{
    /// <summary>
    /// Port 0 lets the system choose a free port. The connections of one address are counted across
    /// all the endpoints together.
    /// </summary>
    public required IReadOnlyList<IPEndPoint> Endpoints { get; init; }
    public required IServiceStore Store { get; init; }

    /// <summary>A quiet server on a free loopback port with every rate and connection limit off: for tests and the benchmark.</summary>
    public static ServerOptions UnlimitedOnLoopback(IServiceStore store) => new()
    {
        Endpoints = new[] { new IPEndPoint(IPAddress.Loopback, 0) },
        Store = store,
        CouponRatePerMinute = 0,
        PlayerRatePerMinute = 0,
        AddressRatePerMinute = 0,
        MaxConnectionsPerAddress = 0,
        Quiet = true,
    };

    /// <summary>Coupon requests a minute per address (0: no limit).</summary>
    public int CouponRatePerMinute { get; init; } = ServerApp.DefaultCouponRate;

    /// <summary>Service requests a minute per player key and per address (0: no limit).</summary>
    public int PlayerRatePerMinute { get; init; } = ServerApp.DefaultPlayerRate;
    /// <summary>
    /// Applies together with the player limit: a /v1 request must pass both, so changing keys does
    /// not escape the address limit.
    /// </summary>
    public int AddressRatePerMinute { get; init; } = ServerApp.DefaultAddressRate;

    /// <summary>Open connections in all (null: from the open-file limit) and per client address.</summary>
    public int? MaxConnections { get; init; }
    /// <summary>
    /// Zero or less turns the cap off. Addresses in TrustedProxies are exempt, since many clients
    /// arrive through one proxy.
    /// </summary>
    public int MaxConnectionsPerAddress { get; init; } = ServerApp.DefaultConnectionsPerAddress;

    /// <summary>Reverse proxies whose X-Forwarded-For is believed (none by default).</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = Array.Empty<IPAddress>();

    /// <summary>
    /// Leaves the app without any log provider, so warnings and errors are not written either.
    /// </summary>
    public bool Quiet { get; init; }
}

/// <summary>The services web server: the coupon request, players, leaderboard, achievements and saved games.</summary>
public static partial class ServerApp
{
    /// <summary>
    /// PathString comparison and routing both ignore case, so the coupon limiter, the body limit
    /// and the route agree on which requests this path covers.
    /// </summary>
    public const string SpendPath = "/Velbrook/SpendCoupon.php";

    /// <summary>The coupon answer for a number that is unknown, used up or not a number: anything but an integer.</summary>
    public const string NotUsable = "unusable";

    public const int DefaultCouponRate = 20;
    public const int DefaultPlayerRate = 120;
    public const int DefaultAddressRate = 600;
    public const int DefaultConnectionsPerAddress = 64;
    /// <summary>
    /// Counted in code points by Names.Check, not in chars or bytes.
    /// </summary>
    public const int MaxNameLength = 24;
    public const int MaxDescriptionLength = 200;
    public const int MaxTop = 100;
    public const int MaxAround = 10;
    public const int MaxSlotBytes = FolderSavedGames.MaxSlotBytes;

    /// <summary>
    /// Applied per request by the first middleware in Build, not by Kestrel's own setting.
    /// </summary>
    private const int CouponBodyBytes = 1024;
    private const int SmallBodyBytes = 4096;

    /// <summary>A slot's body: the record (at most 1 MiB of UTF-8) escaped in JSON can grow up to six times.</summary>
    private const int SaveBodyBytes = 6 * MaxSlotBytes + 4096;

    /// <summary>
    /// Returns the app built but not started. The order of the middleware below matters: each step
    /// relies on what the earlier ones have set.
    /// </summary>
    public static WebApplication Build(ServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = Array.Empty<string>(),
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Only the command line says where the server listens: no appsettings.json of the working folder,
        // no ASPNETCORE_ or DOTNET_ variables, no Kestrel endpoint section.
        builder.Configuration.Sources.Clear();
        // The settings written next need at least one configuration source to hold them; with the
        // list left empty, setting a value throws.
        builder.Configuration.AddInMemoryCollection();
        builder.WebHost.UseSetting(WebHostDefaults.PreferHostingUrlsKey, "false");
        builder.WebHost.UseSetting(WebHostDefaults.ServerUrlsKey, "");
        // An explicit MaxConnections is used as given, without a check against the open-file
        // limit.
        int maxConnections = options.MaxConnections ?? DefaultMaxConnections(options.Store);
        // One instance serves all endpoints; one for each would let an address open the cap again
        // on every endpoint.
        var perAddress = new ConnectionsPerAddress(options.MaxConnectionsPerAddress, options.TrustedProxies);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The starting value for each request; the middleware below replaces it by path and
            // method before the body is read.
            k.Limits.MaxRequestBodySize = SmallBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxConcurrentConnections = maxConnections;
            // No connection may leave HTTP by an upgrade, such as to WebSockets.
            k.Limits.MaxConcurrentUpgradedConnections = 0;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(60);
            foreach (var endpoint in options.Endpoints)
                k.Listen(endpoint, l =>
                {
                    l.Protocols = Microsoft.AspNetCore.Server.Kestrel.Core.HttpProtocols.Http1;
                    // Runs when a connection opens, before any header is read, so it sees the
                    // socket's peer and not the X-Forwarded-For address.
                    l.Use(perAddress.Middleware);
                });
        });
        // The slim builder brings its own console logger; removing it is what makes Quiet silent.
        builder.Logging.ClearProviders();
        if (!options.Quiet)
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning)
                // A client's bad request (a torn body, a malformed line) is the client's fault: not logged as the server's.
                .AddFilter("Microsoft.AspNetCore.Server.Kestrel.BadRequests", LogLevel.None);
        // The container does not dispose an instance handed to it, so whoever made the store must
        // dispose it after the app has stopped.
        builder.Services.AddSingleton(options.Store);
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = (int)HttpStatusCode.TooManyRequests;
            // A request needs a permit from all three limiters, and each gives an unlimited one to
            // requests it does not concern. A coupon request is thus counted only by the first, a
            // /v1 request by the second and third.
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                AddressLimiter(options.CouponRatePerMinute, c => c.Request.Path == SpendPath, "coupon"),
                AddressLimiter(options.AddressRatePerMinute, IsServiceCall, "v1"),
                PlayerLimiter(options.PlayerRatePerMinute));
            o.OnRejected = (context, _) =>
            {
                // Rounds up to whole seconds and to at least 1, so a client is not invited back
                // too early: 9.2 s becomes 10. Without a hint from the limiter the answer is 10.
                var seconds = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after)
                    ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 10;
                context.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                return new ValueTask(context.HttpContext.Response.WriteAsJsonAsync(new { error = "too many requests" }));
            };
        });

        var app = builder.Build();
        if (options.TrustedProxies.Count > 0)
        {
            // With a limit of 1 only the last X-Forwarded-For entry is used, the one the nearest
            // proxy added; earlier entries may be the client's own text.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            // The defaults already believe loopback; cleared, only the configured proxies count.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var p in options.TrustedProxies) forwarded.KnownProxies.Add(p);
            // Must come before the rate limiter and the log lines, which read RemoteIpAddress;
            // otherwise all clients behind a proxy would share one address limit.
            app.UseForwardedHeaders(forwarded);
        }
        var log = app.Logger;
        // Wraps everything after it, so that exceptions from the limiter, the handlers and the
        // store become JSON answers in one place.
        app.Use(async (context, next) =>
        {
            // The limit can be changed only until reading of the body begins, so it is set here,
            // ahead of the handlers.
            var sizes = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
            if (sizes is { IsReadOnly: false })
                sizes.MaxRequestBodySize = context.Request.Path == SpendPath ? CouponBodyBytes
                    : HttpMethods.IsPut(context.Request.Method) && context.Request.Path.StartsWithSegments("/v1/saves") ? SaveBodyBytes
                    : SmallBodyBytes;
            try
            {
                await next(context);
            }
            catch (Microsoft.AspNetCore.Http.BadHttpRequestException e)
            {
                // Over-size, torn or slow bodies: the client's fault, answered with its status, not logged as an error.
                log.LogDebug("bad request from {Address}: {Reason}", context.Connection.RemoteIpAddress, e.Message);
                // The exception carries the status, for example 413 for an over-size body.
                await Fail(context, e.StatusCode, e.StatusCode == 413 ? "the request body is too large" : "the request is malformed");
            }
            catch (StoreBusyException)
            {
                log.LogWarning("the database did not answer within {Seconds} s", SqlStore.DatabaseWait.TotalSeconds);
                // Tells the client that the failure is temporary and may be retried after a
                // second.
                context.Response.Headers.RetryAfter = "1";
                await Fail(context, 503, "the server is busy");
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
            }
            catch (Exception e) when (!context.Response.HasStarted)
            {
                // The details go only to the log; the client gets a fixed text. Once a response
                // has started the filter lets the exception pass on to the server, since the
                // status can no longer be changed.
                log.LogError(e, "{Method} {Path} failed", context.Request.Method, context.Request.Path.Value);
                await Fail(context, 500, "the server failed");
            }
        });
        // Stands inside the error wrapper and ahead of the handlers, so a refused request costs no
        // key lookup and no store call.
        app.UseRateLimiter();
        app.MapPost(SpendPath, Spend);
        Map(app);
        return app;
    }

    /// <summary>The cap on open connections a built server holds to.</summary>
    public static long? ConnectionCap(WebApplication app) =>
        app.Services.GetRequiredService<Microsoft.Extensions.Options.IOptions<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>>()
            .Value.Limits.MaxConcurrentConnections;

    /// <summary>Descriptors kept free beside those open now and the store's: assemblies loaded later, the log, connections being refused.</summary>
    public const int SpareDescriptors = 256;

    /// <summary>
    /// Below the open-file limit with room for what the process already holds (about 200: its assemblies, pipes,
    /// the listening sockets), the store's pooled connections and a margin, so the server refuses connections
    /// at the cap rather than running out of descriptors.
    /// </summary>
    public static int DefaultMaxConnections(IServiceStore store)
    {
        // With a limit of 1024, 200 held and a store using 100, the cap is 1024 - 200 - 100 - 256
        // = 468. The clamp lifts small or negative results to 64 and holds large ones to 20,000.
        // The fallbacks 1024 and 256 serve systems where /proc cannot be read.
        long limit = Listening.OpenFileLimit() ?? 1024;
        long held = Listening.OpenDescriptors() ?? 256;
        return (int)Math.Clamp(limit - held - store.MaxDescriptors - SpareDescriptors, 64, 20_000);
    }

    /// <summary>
    /// Compares whole path segments: "/v1/saves" matches, "/v10" does not.
    /// </summary>
    private static bool IsServiceCall(HttpContext c) => c.Request.Path.StartsWithSegments("/v1");

    /// <summary>
    /// Gives each remote address its own window, created when that address is first seen. Requests
    /// the limiter does not concern, or all of them when perMinute is 0 or less, go to the
    /// unlimited partition "-". Connections without an IP address share "?".
    /// </summary>
    private static PartitionedRateLimiter<HttpContext> AddressLimiter(int perMinute, Func<HttpContext, bool> applies, string name) =>
        PartitionedRateLimiter.Create<HttpContext, string>(c =>
            perMinute <= 0 || !applies(c)
                ? RateLimitPartition.GetNoLimiter("-")
                : RateLimitPartition.GetSlidingWindowLimiter(name + (c.Connection.RemoteIpAddress?.ToString() ?? "?"), _ => Window(perMinute)));

    private static PartitionedRateLimiter<HttpContext> PlayerLimiter(int perMinute) =>
        PartitionedRateLimiter.Create<HttpContext, string>(c =>
        {
            if (perMinute <= 0 || !IsServiceCall(c)) return RateLimitPartition.GetNoLimiter("-");
            // Partitioned by a hash of the key, so the limiter's table holds no key.
            var key = c.Request.Headers.Authorization.ToString();
            // The first 12 bytes of the hash, 24 hex digits, are enough to tell keys apart and
            // keep the table's entries short.
            var id = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)), 0, 12);
            return RateLimitPartition.GetSlidingWindowLimiter("p" + id, _ => Window(perMinute));
        });

    /// <summary>
    /// The minute moves in six steps of 10 s, so permits come back gradually, about a minute after
    /// they were used, and not all at once on the minute. QueueLimit 0 refuses at once instead of
    /// holding the request.
    /// </summary>
    private static SlidingWindowRateLimiterOptions Window(int perMinute) => new()
    {
        PermitLimit = perMinute,
        Window = TimeSpan.FromMinutes(1),
        SegmentsPerWindow = 6,
        QueueLimit = 0,
    };

    // ---- the coupon request ----

    [GeneratedRegex("^[0-9a-fA-F]{32}$")]
    private static partial Regex RequestId();

    /// <summary>
    /// Checks the form, the request id and the number before the store is called, so a malformed
    /// request never takes a use. A coupon that cannot be paid is still answered with status 200
    /// and NotUsable; 400 is kept for a bad form or id.
    /// </summary>
    private static async Task<IResult> Spend(HttpRequest request, IServiceStore store, CancellationToken cancel)
    {
        if (!request.HasFormContentType) return Results.Text(NotUsable);
        IFormCollection form;
        try { form = await request.ReadFormAsync(cancel); }
        catch (InvalidDataException) { return Results.BadRequest(new { error = "the form holds characters a coupon request never has" }); }
        // A missing field gives empty text and a repeated one is joined with commas; both fail the
        // number parse below and answer NotUsable.
        var num = form["num"].ToString();
        // Absent and empty differ: no rid spends without protection against repeats, while an
        // empty one fails the pattern and gets 400.
        string? rid = form.TryGetValue("rid", out var r) ? r.ToString() : null;
        if (rid != null && !RequestId().IsMatch(rid))
            return Results.BadRequest(new { error = "rid is not a 16-byte hex id" });
        // Leading zeros are accepted, so "00000042" is coupon 42. A negative number parses but
        // falls to the range check.
        if (!int.TryParse(num, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) ||
            number < Limits.LowestCoupon || number > Limits.HighestCoupon)
            return Results.Text(NotUsable);
        // Lower-cased so that a retry sending the same id in other letter case is still seen as a
        // repeat.
        var reply = await store.SpendCouponAsync(number, rid?.ToLowerInvariant(), cancel);
        // The plain integer is the reply as stored: positive for coins, -3 for level 3.
        return Results.Text(reply is int n ? n.ToString(CultureInfo.InvariantCulture) : NotUsable);
    }

    // ---- the services ----

    private static void Map(WebApplication app)
    {
        // The one /v1 route that does not use Authenticate, because the player may not exist
        // before this call. It needs only a well-formed key.
        app.MapPost("/v1/session", async (HttpContext c, IServiceStore store) =>
        {
            var hash = KeyHash(c);
            if (hash == null) return Unauthorized();
            var body = await ReadJson(c);
            if (body.Error != null) return body.Error;
            var name = Names.Check(body.String("name"), out var why);
            if (name == null) return Bad(why!);
            var session = await store.SessionAsync(hash, name, c.RequestAborted);
            // The ban is known only from the store's answer, so it is checked after the call and
            // not before.
            if (session.Player.Banned) return Banned();
            return Results.Ok(new { name = session.Player.Name, created = session.Created });
        });
        app.MapPut("/v1/players/me/name", async (HttpContext c, IServiceStore store) =>
        {
            var (player, fail) = await Authenticate(c, store);
            if (player == null) return fail!;
            // Read only after the player is known, so a request without a valid player is refused
            // before its body is parsed.
            var body = await ReadJson(c);
            if (body.Error != null) return body.Error;
            var name = Names.Check(body.String("name"), out var why);
            if (name == null) return Bad(why!);
            await store.RenamePlayerAsync(player.Id, name, c.RequestAborted);
            return Results.Ok(new { name });
        });
        app.MapPost("/v1/leaderboard/scores", async (HttpContext c, IServiceStore store) =>
        {
            var (player, fail) = await Authenticate(c, store);
            if (player == null) return fail!;
            var body = await ReadJson(c);
            if (body.Error != null) return body.Error;
            var level = body.Long("level");
            // A null from Long fails this pattern too, so a missing, fractional or out-of-range
            // level gets the same 400. Passing it also makes the cast to int below exact.
            if (level is not (>= 0 and <= Limits.HighestLevel)) return Bad($"'level' must be a whole number from 0 to {Limits.HighestLevel}");
            // The time is the server's, so clients cannot choose when a level was reached.
            var result = await store.ReportScoreAsync(player.Id, (int)level, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), c.RequestAborted);
            // Answers the player's best level, which may be higher than the one just reported.
            return Results.Ok(new { level = result.Level, reachedAt = Iso(result.ReachedAtMs), unlocked = result.Unlocked });
        });
        app.MapGet("/v1/leaderboard", async (HttpContext c, IServiceStore store) =>
        {
            var (player, fail) = await Authenticate(c, store);
            if (player == null) return fail!;
            // Without the parameters the view is the top 10 and 2 rows around the player.
            if (!QueryInt(c, "top", 10, 1, MaxTop, out int top, out var e1)) return e1!;
            if (!QueryInt(c, "around", 2, 0, MaxAround, out int around, out var e2)) return e2!;
            var view = await store.LeaderboardAsync(player.Id, top, around, c.RequestAborted);
            // Player ids stay inside the server; the flag "me" is how a client finds its own row.
            object Row(LeaderboardRow r) => new { rank = r.Rank, name = r.Name, level = r.Level, reachedAt = Iso(r.ReachedAtMs), me = r.PlayerId == player.Id };
            return Results.Ok(new { top = view.Top.Select(Row), me = view.Me == null ? null : Row(view.Me), around = view.Around.Select(Row) });
        });
        app.MapGet("/v1/achievements", async (HttpContext c, IServiceStore store) =>
        {
            var (player, fail) = await Authenticate(c, store);
            if (player == null) return fail!;
            var list = await store.AchievementsAsync(player.Id, c.RequestAborted);
            return Results.Ok(new { achievements = list.Select(a => new { id = a.Id, level = a.Level, unlockedAt = Iso(a.UnlockedAtMs) }) });
        });
        app.MapGet("/v1/saves", async (HttpContext c, IServiceStore store) =>
        {
            var (player, fail) = await Authenticate(c, store);
            if (player == null) return fail!;
            var slots = await store.ListSlotsAsync(player.Id, c.RequestAborted);
            return Results.Ok(new { slots = slots.Select(MetaJson) });
        });
        app.MapGet("/v1/saves/{name}", async (HttpContext c, string name, IServiceStore store) =>
        {
            var (player, fail) = await Authenticate(c, store);
            if (player == null) return fail!;
            if (!FolderSavedGames.IsSlotName(name)) return Bad(SlotNameRule);
            var slot = await store.GetSlotAsync(player.Id, name, c.RequestAborted);
            if (slot == null) return NotFound();
            var m = slot.Meta;
            return Results.Ok(new
            {
                name = m.Name, description = m.Description, playedSeconds = m.PlayedSeconds, version = m.Version,
                modifiedAt = Iso(m.ModifiedAtMs), data = Encoding.UTF8.GetString(slot.Data),
            });
        });
        // Validates everything before the one store call, so a refused save leaves the slot
        // untouched. baseVersion is the version the client started from; the store uses it to
        // report a conflict instead of overwriting newer data.
        app.MapPut("/v1/saves/{name}", async (HttpContext c, string name, IServiceStore store) =>
        {
            var (player, fail) = await Authenticate(c, store);
            if (player == null) return fail!;
            if (!FolderSavedGames.IsSlotName(name)) return Bad(SlotNameRule);
            var body = await ReadJson(c);
            if (body.Error != null) return body.Error;
            // A missing description, or one that is not a string, is taken as empty and not
            // refused.
            var description = body.String("description") ?? "";
            if (!Names.IsPrintable(description, allowEmpty: true) || description.EnumerateRunes().Count() > MaxDescriptionLength)
                return Bad($"'description' must be at most {MaxDescriptionLength} printable characters");
            var played = body.Long("playedSeconds");
            // The upper bound is 3,162,240,000 seconds, too large for an int, hence the L.
            if (played is not (>= 0 and <= 100L * 366 * 86400)) return Bad("'playedSeconds' must be a whole number of seconds, 0 or more");
            var baseVersion = body.Long("baseVersion");
            if (baseVersion is not >= 0) return Bad("'baseVersion' must be a whole number, 0 or more (0 creates the slot)");
            string? data = body.String("data");
            if (data == null) return Bad("'data' must be the save record's text");
            byte[] bytes;
            // The strict encoder throws on a lone surrogate; the default one would silently store
            // a replacement character in place of what was sent.
            try { bytes = new UTF8Encoding(false, throwOnInvalidBytes: true).GetBytes(data); }
            catch (EncoderFallbackException) { return Bad("'data' is not valid Unicode text"); }
            // Measured here in decoded UTF-8 bytes, because the request's body limit leaves room
            // for JSON escapes and so admits larger records.
            if (bytes.Length > MaxSlotBytes)
                return Results.Json(new { error = $"the record is {bytes.Length} bytes, more than {MaxSlotBytes}" }, statusCode: 413);
            // Parsed only to prove that the game's own reader accepts the record; the result is
            // dropped and the client's bytes are stored unchanged.
            try { JsonDataClass.FromJson(data); }
            catch (InvalidDataException e)
            {
                // Names the offending key separately when the message quotes one, and null
                // otherwise.
                var key = KeyInMessage().Match(e.Message);
                return Results.Json(new { error = e.Message, key = key.Success ? key.Groups[1].Value : null }, statusCode: 422);
            }
            var meta = new SlotMeta(name, description, played.Value, 0, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            var result = await store.SaveSlotAsync(player.Id, meta, baseVersion.Value, bytes, c.RequestAborted);
            // Both refusals are 409 and differ in their error text. A conflict also carries the
            // slot as it stands, so the client can decide without another request.
            return result.Outcome switch
            {
                SaveOutcome.Saved => Results.Ok(new { version = result.Version }),
                SaveOutcome.SlotLimit => Results.Json(new { error = "slot limit" }, statusCode: 409),
                _ => Results.Json(new { error = "version conflict", current = result.Current == null ? null : MetaJson(result.Current) }, statusCode: 409),
            };
        });
        app.MapDelete("/v1/saves/{name}", async (HttpContext c, string name, IServiceStore store) =>
        {
            var (player, fail) = await Authenticate(c, store);
            if (player == null) return fail!;
            if (!FolderSavedGames.IsSlotName(name)) return Bad(SlotNameRule);
            return await store.DeleteSlotAsync(player.Id, name, c.RequestAborted) ? Results.NoContent() : NotFound();
        });
        app.MapFallback((HttpContext c) => Results.Json(new { error = "no such address" }, statusCode: 404));
    }

    private const string SlotNameRule = "a slot name is 1 to 64 letters, digits, '_' or '-'";

    /// <summary>
    /// Tied to the wording of the reader's exceptions: from "record's 'abc'" it takes abc. If that
    /// wording changes, answers still go out but with a null key.
    /// </summary>
    [GeneratedRegex("record's '([^']+)'")]
    private static partial Regex KeyInMessage();

    /// <summary>
    /// Shared by the slot list and the conflict answer, so clients read one shape in both. The
    /// record's data is left out.
    /// </summary>
    private static object MetaJson(SlotMeta m) => new
    {
        name = m.Name, description = m.Description, playedSeconds = m.PlayedSeconds, version = m.Version, modifiedAt = Iso(m.ModifiedAtMs),
    };

    /// <summary>
    /// Always UTC with three decimals, whatever the machine's culture: 0 gives
    /// 1970-01-01T00:00:00.000Z.
    /// </summary>
    public static string Iso(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static IResult Bad(string why) => Results.Json(new { error = why }, statusCode: 400);
    private static IResult NotFound() => Results.Json(new { error = "no such slot" }, statusCode: 404);
    private static IResult Unauthorized() => Results.Json(new { error = "a player key is needed: Authorization: Bearer <key>" }, statusCode: 401);
    private static IResult Banned() => Results.Json(new { error = "this player is banned" }, statusCode: 403);

    private static Task Fail(HttpContext c, int status, string why)
    {
        // After the response has started its status and headers are already sent, and a JSON error
        // would be mixed into the body.
        if (c.Response.HasStarted) return Task.CompletedTask;
        c.Response.StatusCode = status;
        return c.Response.WriteAsJsonAsync(new { error = why });
    }

    /// <summary>SHA-256 of the bearer key (32 bytes, base64url without padding); null when there is none or it is malformed.</summary>
    public static byte[]? KeyHash(HttpContext c)
    {
        var header = c.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var key = header[scheme.Length..].Trim();
        // 32 bytes are 256 bits, which take 43 characters of 6 bits each. Checking length and
        // alphabet first means the decoding below cannot throw.
        if (key.Length != 43 || !key.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')) return null;
        // Convert reads only standard base64, so the two URL characters are mapped back and one
        // "=" fills the text to 44 characters.
        var bytes = Convert.FromBase64String(key.Replace('-', '+').Replace('_', '/') + "=");
        return bytes.Length == 32 ? SHA256.HashData(bytes) : null;
    }

    /// <summary>
    /// Exactly one of the pair is non-null, which is why callers may write fail! once player is
    /// null. An absent or malformed key and an unknown player give 401, a banned player 403.
    /// </summary>
    private static async Task<(Player?, IResult?)> Authenticate(HttpContext c, IServiceStore store)
    {
        var hash = KeyHash(c);
        if (hash == null) return (null, Unauthorized());
        var player = await store.FindPlayerAsync(hash, c.RequestAborted);
        if (player == null) return (null, Results.Json(new { error = "unknown player: start a session first" }, statusCode: 401));
        if (player.Banned) return (null, Banned());
        return (player, null);
    }

    /// <summary>
    /// An absent parameter succeeds with the fallback; a present one must occur once, be plain
    /// digits and lie in the range, so "top=5&amp;top=6" is refused. On false, value is not
    /// meaningful and the caller must return error.
    /// </summary>
    private static bool QueryInt(HttpContext c, string name, int fallback, int min, int max, out int value, out IResult? error)
    {
        error = null;
        value = fallback;
        if (!c.Request.Query.TryGetValue(name, out var text)) return true;
        if (text.Count == 1 && int.TryParse(text[0], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
            return true;
        error = Bad($"'{name}' must be a whole number from {min} to {max}");
        return false;
    }

    /// <summary>A request's JSON object body, or the 400 that says why it is not one.</summary>
    private sealed class JsonBody
    {
        /// <summary>
        /// Stays undefined when Error is set, so String and Long then answer null instead of
        /// throwing.
        /// </summary>
        public JsonElement Root;
        public IResult? Error;

        /// <summary>
        /// Null means missing or of another type; callers that must tell the two apart cannot do so
        /// from here.
        /// </summary>
        public string? String(string name) =>
            Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        /// <summary>
        /// Also null for a number that is no whole 64-bit value, such as 1.5.
        /// </summary>
        public long? Long(string name) =>
            Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : null;
    }

    /// <summary>
    /// Callers must look at Error before using the body. An over-size body is not caught here: its
    /// exception travels up to the middleware in Build, which answers 413.
    /// </summary>
    private static async Task<JsonBody> ReadJson(HttpContext c)
    {
        var body = new JsonBody();
        try
        {
            using var doc = await JsonDocument.ParseAsync(c.Request.Body, default, c.RequestAborted);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) body.Error = Bad("the body must be a JSON object");
            else
            {
                // The document is disposed on leaving this method, and its elements with it; the
                // clone stays readable.
                body.Root = doc.RootElement.Clone();
                // A string with a lone surrogate escape cannot be read as text.
                foreach (var p in body.Root.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) p.Value.GetString();
            }
        }
        catch (JsonException e) { body.Error = Bad("the body is not JSON: " + e.Message); }
        catch (InvalidOperationException) { body.Error = Bad("the body holds a string that is not valid Unicode"); }
        return body;
    }
}
