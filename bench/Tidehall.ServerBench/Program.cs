using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tidehall.Server;

// The services server under load: 100,000 players whose 1,000,000 score reports are loaded, then
// the leaderboard read (top 10 and own rank), score reports, 100 KiB slot uploads and coupon spends
// from closed-loop clients, a flood of idle connections, and two processes on one PostgreSQL.
// Every phase stops by itself after its time or its request cap. Run it through bench/server-bench.sh
// (it raises the open-file limit and starts a private PostgreSQL); TIDEHALL_BENCH_PG names the
// database, without it the PostgreSQL rows are left out.
//   dotnet run -c Release --project bench/Tidehall.ServerBench [seconds per run] [rounds]
double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 4;
int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
seconds = Math.Clamp(seconds, 0.5, 60);
const int Players = 100_000, Reports = 1_000_000, MaxRequests = 2_000_000;
var pg = Environment.GetEnvironmentVariable("TIDEHALL_BENCH_PG");
var folder = Directory.CreateTempSubdirectory("tidehall-serverbench-").FullName;
var results = new Dictionary<string, List<double>>();
void Note(string key, double v) { if (!results.TryGetValue(key, out var l)) results[key] = l = new(); l.Add(v); }

try
{
    var stores = new List<(string Name, string Db)> { ("SQLite", Path.Combine(folder, "services.db")) };
    if (!string.IsNullOrEmpty(pg)) stores.Add(("PostgreSQL", FreshSchema(pg)));
    foreach (var (name, db) in stores)
    {
        var t = Stopwatch.StartNew();
        await Load(db);
        Console.WriteLine($"{name}: {Players:N0} players and {Reports:N0} score reports loaded in {t.Elapsed.TotalSeconds:F1} s");
    }
    var servers = new List<(string Name, IServiceStore Store, WebApplication App, Uri Base)>();
    foreach (var (name, db) in stores)
    {
        var store = await ServerCommand.Open(db, create: true, CancellationToken.None);
        var app = ServerApp.Build(Options(store));
        await app.StartAsync();
        servers.Add((name, store, app, new Uri(app.Urls.First())));
    }
    using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(10) });

    // Alternating runs: every round measures each store in turn.
    for (int round = 0; round < rounds; round++)
        foreach (var s in servers)
        {
            foreach (int clients in new[] { 1, 32, 128 })
            {
                var r = await Measure(clients, seconds, w => Board(client, s.Base, Random.Shared.Next(Players)));
                Note($"{s.Name}|board|{clients}|p50", r.P50);
                Note($"{s.Name}|board|{clients}|p99", r.P99);
                Note($"{s.Name}|board|{clients}|rps", r.Rps);
            }
            var reports = await Measure(32, seconds, w => Report(client, s.Base, Random.Shared.Next(Players), Random.Shared.Next(89)));
            Note($"{s.Name}|report|32|rps", reports.Rps);
            Note($"{s.Name}|report|32|p99", reports.P99);
            var record = Record(100 * 1024);
            var versions = new long[32];
            var uploads = await Measure(32, seconds, async w =>
            {
                var (status, v) = await Upload(client, s.Base, w, versions[w], record);
                if (status == HttpStatusCode.OK) versions[w] = v;
                return status;
            });
            Note($"{s.Name}|upload|32|rps", uploads.Rps);
            Note($"{s.Name}|upload|32|p99", uploads.P99);
        }

    // Coupon spends on SQLite with request ids, 64 clients, and the log file's size after them.
    var sqlite = servers[0];
    await sqlite.Store.AddCouponAsync(new Coupon(10000001, 3, int.MaxValue), replace: true);
    long walMax = 0;
    for (int round = 0; round < rounds; round++)
    {
        var spends = await Measure(64, seconds, w => Spend(client, sqlite.Base, RandomNumberGenerator.GetHexString(32, true)));
        Note("SQLite|spend|64|rps", spends.Rps);
        Note("SQLite|spend|64|p99", spends.P99);
        walMax = Math.Max(walMax, new FileInfo(stores[0].Db + "-wal").Length);
    }
    Console.WriteLine();
    Console.WriteLine($"{"measure",-44} {"median",10} {"min",10} {"max",10}   ({rounds} alternating runs of {seconds:0.#} s)");
    foreach (var (key, list) in results)
    {
        list.Sort();
        var parts = key.Split('|');
        string what = parts[1] switch
        {
            "board" => $"top-10 + own rank, {parts[2]} clients, {parts[3]}",
            "report" => $"score reports, 32 clients, {parts[3]}",
            "upload" => $"100 KiB slot uploads, 32 clients, {parts[3]}",
            _ => $"coupon spends (with rid), 64 clients, {parts[3]}",
        };
        string unit = parts[3] == "rps" ? "/s" : " ms";
        Console.WriteLine($"{parts[0] + ": " + what,-44} {Fmt(list[list.Count / 2]),10}{unit} {Fmt(list[0]),8} {Fmt(list[^1]),8}");
    }
    Console.WriteLine($"SQLite log file after {results["SQLite|spend|64|rps"].Count} spend runs: at most {walMax / 1024.0 / 1024:F1} MiB");

    foreach (var s in servers) { await s.App.StopAsync(); await s.App.DisposeAsync(); s.Store.Dispose(); }

    await Flood(stores[0].Db);
    if (!string.IsNullOrEmpty(pg)) await TwoProcesses(stores[1].Db);
}
finally
{
    SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
}
return 0;

static string Fmt(double v) => v >= 100 ? v.ToString("F0", CultureInfo.InvariantCulture) : v.ToString("F2", CultureInfo.InvariantCulture);

static ServerOptions Options(IServiceStore store) => ServerOptions.UnlimitedOnLoopback(store);

// ---- the players and their reports ----

static byte[] KeyBytes(int player) => SHA256.HashData(Encoding.UTF8.GetBytes("bench-player-" + player.ToString(CultureInfo.InvariantCulture)));

static string Bearer(int player) => Convert.ToBase64String(KeyBytes(player)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

static string FreshSchema(string cs)
{
    var schema = "bench" + Guid.NewGuid().ToString("N")[..8];
    using var c = new NpgsqlConnection(cs);
    c.Open();
    using var cmd = c.CreateCommand();
    cmd.CommandText = $"CREATE SCHEMA {schema}";
    cmd.ExecuteNonQuery();
    return new NpgsqlConnectionStringBuilder(cs) { SearchPath = schema }.ConnectionString;
}

// The state 1,000,000 reports leave: ten a player over thirty days, each player's best level and the
// time they first reached it (what the server's report keeps), written in bulk.
static async Task Load(string db)
{
    const string LevelCounts = "UPDATE level_counts SET players = (SELECT count(*) FROM scores WHERE scores.level = level_counts.level AND scores.player_id % 16 = level_counts.shard)";
    using (var s = await ServerCommand.Open(db, create: true, CancellationToken.None)) { }
    var random = new Random(1);
    long start = DateTimeOffset.UtcNow.AddDays(-30).ToUnixTimeMilliseconds();
    var best = new int[Players];
    var reached = new long[Players];
    Array.Fill(best, -1);
    for (int i = 0; i < Reports; i++)
    {
        int p = i % Players;
        long at = start + (long)i * 2592; // 30 days over the reports
        int level = Math.Min(88, (int)(Math.Sqrt(random.NextDouble()) * 60 + (i / Players) * 3));
        if (level > best[p]) { best[p] = level; reached[p] = at; }
    }
    if (PostgresStore.IsConnectionString(db))
    {
        await using var c = new NpgsqlConnection(db);
        await c.OpenAsync();
        await using (var w = await c.BeginBinaryImportAsync("COPY players (id, key_hash, name, banned, created_ms) FROM STDIN (FORMAT BINARY)"))
        {
            for (int p = 0; p < Players; p++)
            {
                await w.StartRowAsync();
                await w.WriteAsync((long)p + 1);
                await w.WriteAsync(SHA256.HashData(KeyBytes(p)));
                await w.WriteAsync("Player " + p);
                await w.WriteAsync(0);
                await w.WriteAsync(start);
            }
            await w.CompleteAsync();
        }
        await using (var w = await c.BeginBinaryImportAsync("COPY scores (player_id, level, reached_ms, rank_key) FROM STDIN (FORMAT BINARY)"))
        {
            for (int p = 0; p < Players; p++)
            {
                await w.StartRowAsync();
                await w.WriteAsync((long)p + 1);
                await w.WriteAsync(best[p]);
                await w.WriteAsync(reached[p]);
                await w.WriteAsync(SqlStore.RankKey(best[p], reached[p]));
            }
            await w.CompleteAsync();
        }
        foreach (var sql in new[] { "SELECT setval(pg_get_serial_sequence('players', 'id'), (SELECT max(id) FROM players))", LevelCounts,
                     "VACUUM ANALYZE players", "VACUUM ANALYZE scores", "VACUUM ANALYZE level_counts" })
        {
            await using var fix = c.CreateCommand();
            fix.CommandText = sql;
            await fix.ExecuteNonQueryAsync();
        }
    }
    else
    {
        await using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        await c.OpenAsync();
        await using var t = c.BeginTransaction();
        await using var pc = c.CreateCommand();
        pc.CommandText = "INSERT INTO players (id, key_hash, name, banned, created_ms) VALUES ($id, $hash, $name, 0, $at)";
        var (id, hash, name, at) = (pc.Parameters.Add("$id", SqliteType.Integer), pc.Parameters.Add("$hash", SqliteType.Blob),
            pc.Parameters.Add("$name", SqliteType.Text), pc.Parameters.Add("$at", SqliteType.Integer));
        await using var sc = c.CreateCommand();
        sc.CommandText = "INSERT INTO scores (player_id, level, reached_ms, rank_key) VALUES ($id, $level, $at, $key)";
        var (sid, slevel, sat, skey) = (sc.Parameters.Add("$id", SqliteType.Integer), sc.Parameters.Add("$level", SqliteType.Integer),
            sc.Parameters.Add("$at", SqliteType.Integer), sc.Parameters.Add("$key", SqliteType.Integer));
        for (int p = 0; p < Players; p++)
        {
            (id.Value, hash.Value, name.Value, at.Value) = ((long)p + 1, SHA256.HashData(KeyBytes(p)), "Player " + p, start);
            await pc.ExecuteNonQueryAsync();
            (sid.Value, slevel.Value, sat.Value, skey.Value) = ((long)p + 1, best[p], reached[p], SqlStore.RankKey(best[p], reached[p]));
            await sc.ExecuteNonQueryAsync();
        }
        await t.CommitAsync();
        await using var an = c.CreateCommand();
        an.CommandText = LevelCounts + "; ANALYZE";
        await an.ExecuteNonQueryAsync();
    }
}

// ---- the calls ----

static HttpRequestMessage Call(HttpMethod method, Uri server, string path, int player, object? body = null)
{
    var r = new HttpRequestMessage(method, new Uri(server, path));
    r.Headers.TryAddWithoutValidation("Authorization", "Bearer " + Bearer(player));
    if (body != null) r.Content = JsonContent.Create(body);
    return r;
}

static async Task<HttpStatusCode> Send(HttpClient client, HttpRequestMessage request)
{
    using (request)
    using (var reply = await client.SendAsync(request))
    {
        await reply.Content.ReadAsByteArrayAsync();
        return reply.StatusCode;
    }
}

static Task<HttpStatusCode> Board(HttpClient client, Uri server, int player) =>
    Send(client, Call(HttpMethod.Get, server, "/v1/leaderboard?top=10&around=0", player));

static Task<HttpStatusCode> Report(HttpClient client, Uri server, int player, int level) =>
    Send(client, Call(HttpMethod.Post, server, "/v1/leaderboard/scores", player, new { level }));

static string Record(int bytes)
{
    var head = "{\"fishLevel\":40,\"FishLevelCount_List\":[1,2,3],\"pad\":\"";
    return head + new string('x', bytes - head.Length - 2) + "\"}";
}

static async Task<(HttpStatusCode, long)> Upload(HttpClient client, Uri server, int worker, long version, string record)
{
    using var request = Call(HttpMethod.Put, server, $"/v1/saves/bench{worker}", worker,
        new { description = "bench", playedSeconds = 100, baseVersion = version, data = record });
    using var reply = await client.SendAsync(request);
    var text = await reply.Content.ReadAsStringAsync();
    if (reply.StatusCode == HttpStatusCode.OK)
        return (reply.StatusCode, System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("version").GetInt64());
    if (reply.StatusCode == HttpStatusCode.Conflict &&
        System.Text.Json.JsonDocument.Parse(text).RootElement.TryGetProperty("current", out var cur) && cur.ValueKind == System.Text.Json.JsonValueKind.Object)
        return (HttpStatusCode.OK, cur.GetProperty("version").GetInt64());
    return (reply.StatusCode, version);
}

static async Task<HttpStatusCode> Spend(HttpClient client, Uri server, string rid)
{
    using var content = new FormUrlEncodedContent(new Dictionary<string, string> { ["num"] = "10000001", ["rid"] = rid });
    using var reply = await client.PostAsync(new Uri(server, ServerApp.SpendPath), content);
    var text = await reply.Content.ReadAsStringAsync();
    return reply.StatusCode == HttpStatusCode.OK && text == "3" ? HttpStatusCode.OK : HttpStatusCode.InternalServerError;
}

static async Task<(int Count, double Rps, double P50, double P99, int Errors)> Measure(int clients, double forSeconds, Func<int, Task<HttpStatusCode>> op)
{
    // A short warm-up, then the measured run.
    for (int pass = 0; pass < 2; pass++)
    {
        var stop = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(pass == 0 ? Math.Min(1, forSeconds / 4) : forSeconds);
        int sent = 0, errors = 0;
        var latencies = new List<double>[clients];
        var workers = Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
        {
            var mine = latencies[w] = new List<double>();
            while (stop.Elapsed < until && Interlocked.Increment(ref sent) <= MaxRequests)
            {
                long t0 = Stopwatch.GetTimestamp();
                try { if (await op(w) != HttpStatusCode.OK) Interlocked.Increment(ref errors); }
                catch (HttpRequestException) { Interlocked.Increment(ref errors); }
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        if (pass == 0) continue;
        double elapsed = stop.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
        if (errors > 0) Console.WriteLine($"  ({errors} errors at {clients} clients)");
        return (all.Length, all.Length / elapsed, P(0.50), P(0.99), errors);
    }
    throw new InvalidOperationException();
}

// ---- 20,000 idle connections ----

static async Task Flood(string db)
{
    const int Connections = 20_000;
    using var store = await ServerCommand.Open(db, create: true, CancellationToken.None);
    // The server's own defaults: 64 connections an address, the cap in all from the open-file limit.
    var app = ServerApp.Build(Options(store) with { MaxConnectionsPerAddress = ServerApp.DefaultConnectionsPerAddress, MaxConnections = null });
    await app.StartAsync();
    var uri = new Uri(app.Urls.First());
    var idle = new List<Socket>();
    int failed = 0;
    string? limitHit = null;
    var t = Stopwatch.StartNew();
    try
    {
        // From many loopback addresses (127.0.1.x, 127.0.2.x, ...), so the flood is not stopped by the per-address cap alone.
        for (int i = 0; i < Connections; i++)
        {
            Socket? s = null;
            try
            {
                s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                s.Bind(new IPEndPoint(new IPAddress(new byte[] { 127, 0, (byte)(1 + i / 50 / 250), (byte)(1 + i / 50 % 250) }), 0));
                await s.ConnectAsync(new IPEndPoint(IPAddress.Loopback, uri.Port));
                idle.Add(s);
            }
            catch (SocketException e)
            {
                failed++;
                s?.Dispose();
                // The machine's (or this sandbox's) file table is full: hold what is open and go on.
                if (e.SocketErrorCode == SocketError.TooManyOpenSockets || e.ErrorCode is 23 or 24) { limitHit = e.Message; break; }
            }
        }
        await Task.Delay(500);
        // Room for the probe's own socket where the machine's file table, not the server, stopped the flood.
        if (limitHit != null)
            foreach (var s in idle.Take(20).ToList()) { s.Dispose(); idle.Remove(s); }
        using var client = new HttpClient();
        var probe = Stopwatch.StartNew();
        string answer;
        try
        {
            using var reply = await client.GetAsync(new Uri(uri, "/v1/saves"));
            answer = $"{(int)reply.StatusCode} in {probe.Elapsed.TotalMilliseconds:F1} ms";
        }
        catch (HttpRequestException e) { answer = "no answer (" + e.Message + ")"; }
        Console.WriteLine($"flood: {idle.Count:N0} of {Connections:N0} idle connections open after {t.Elapsed.TotalSeconds:F1} s ({failed} failed" +
                          (limitHit != null ? $", stopped by the client's file limit: {limitHit}" : "") + "); " +
                          $"a request with {idle.Count:N0} held: {answer}; the server is still up: {!app.Lifetime.ApplicationStopping.IsCancellationRequested}");
        foreach (var s in idle) s.Dispose();
        idle.Clear();
        await Task.Delay(500);
        probe.Restart();
        using var after = await client.GetAsync(new Uri(uri, "/v1/saves"));
        Console.WriteLine($"flood: after it, a request: {(int)after.StatusCode} in {probe.Elapsed.TotalMilliseconds:F1} ms");
    }
    finally
    {
        foreach (var s in idle) s.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

// ---- one and two server processes on one PostgreSQL ----

static async Task TwoProcesses(string db)
{
    var server = Path.Combine(AppContext.BaseDirectory, "Tidehall.Server.dll");
    (Process, Uri) Start()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { server, "serve", "--urls", "http://127.0.0.1:0", "--db", db, "--rate-limit", "0", "--player-rate", "0",
                     "--address-rate", "0", "--max-connections-per-address", "0" })
            info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith("serving on ", StringComparison.Ordinal)) { }
        if (line == null) throw new InvalidOperationException("the server did not start: " + p.StandardError.ReadToEnd());
        return (p, new Uri(line.Split(' ')[2]));
    }
    var (a, ua) = Start();
    var (b, ub) = Start();
    try
    {
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 });
        var one = new List<double>();
        var two = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            one.Add((await Measure(64, 4, w => Report(client, ua, Random.Shared.Next(Players), Random.Shared.Next(89)))).Rps);
            two.Add((await Measure(64, 4, w => Report(client, w % 2 == 0 ? ua : ub, Random.Shared.Next(Players), Random.Shared.Next(89)))).Rps);
        }
        one.Sort();
        two.Sort();
        Console.WriteLine($"PostgreSQL score reports, 64 clients: one process {one[1]:F0}/s ({one[0]:F0}-{one[2]:F0}), " +
                          $"two processes {two[1]:F0}/s ({two[0]:F0}-{two[2]:F0}): {two[1] / one[1]:F2}x (3 alternating runs of 4 s)");
    }
    finally
    {
        foreach (var p in new[] { a, b }) { p.Kill(true); p.WaitForExit(5000); p.Dispose(); }
    }
}
