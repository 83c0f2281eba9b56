/*
 * Measures a coupon and leaderboard server and prints the figures, in parts that can be chosen by
 * name. The main program bulk-loads the databases through `Load`, hosts the servers in its own
 * process for the board, writes and spends parts, and hands the other parts to `Flood`,
 * `TwoProcesses` and `Kills`, which start servers as child processes. `Measure` is the common
 * closed-loop driver. The same executable also serves as child: `TwoProcesses` starts it with
 * `--load` and `Flood` with `--hold`, and both read the child's output lines by word position, so
 * those lines and their readers must change together.
 */
using System.Data.Common;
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
// Child roles of the benchmark itself (a load generator and the holders of the idle-connection flood).
if (args.Length > 0 && args[0] == "--hold") return await Hold(args);
if (args.Length > 0 && args[0] == "--load") return await LoadChild(args);

// Arguments that do not parse as numbers name parts; the numbers, in their order, are the seconds
// and the rounds. "board 2 5" and "2 board 5" therefore mean the same.
var partsGiven = args.Where(a => !double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _)).ToList();
var numbers = args.Where(a => double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _)).ToList();
double seconds = numbers.Count > 0 ? double.Parse(numbers[0], CultureInfo.InvariantCulture) : 4;
int rounds = numbers.Count > 1 ? int.Parse(numbers[1], CultureInfo.InvariantCulture) : 3;
seconds = Math.Clamp(seconds, 0.5, 60);
rounds = Math.Clamp(rounds, 1, 20);
string[] allParts = { "board", "writes", "spends", "flood", "two", "kill" };
foreach (var part in partsGiven)
    if (!allParts.Contains(part)) { Console.Error.WriteLine($"unknown part '{part}' (parts: {string.Join(" ", allParts)})"); return 64; }
var parts = partsGiven.Count > 0 ? partsGiven.ToHashSet() : allParts.ToHashSet();
const int Players = 100_000, Reports = 1_000_000, MaxRequests = 2_000_000;
var pg = Environment.GetEnvironmentVariable("TIDEHALL_BENCH_PG");
var folder = Directory.CreateTempSubdirectory("tidehall-serverbench-").FullName;
// Keys have the form store|measure|clients|statistic, for example "SQLite|board|32|p99", with one
// value added per round. The report splits them on '|' again, so a new key needs the same four
// fields.
var results = new Dictionary<string, List<double>>();
void Note(string key, double v) { if (!results.TryGetValue(key, out var l)) results[key] = l = new(); l.Add(v); }

try
{
    // Positions matter further down: index 0 is SQLite, and index 1 is PostgreSQL when a database
    // is named.
    var stores = new List<(string Name, string Db)> { ("SQLite", Path.Combine(folder, "services.db")) };
    if (!string.IsNullOrEmpty(pg)) stores.Add(("PostgreSQL", FreshSchema(pg)));
    // The flood and kill parts work on databases of their own, so the bulk load is skipped when
    // nothing else was chosen.
    if (parts.Overlaps(new[] { "board", "writes", "spends", "two" }))
        foreach (var (name, db) in stores)
        {
            var t = Stopwatch.StartNew();
            await Load(db);
            Console.WriteLine($"{name}: {Players:N0} players and the state of {Reports:N0} score reports bulk-loaded in {t.Elapsed.TotalSeconds:F1} s");
        }
    if (parts.Overlaps(new[] { "board", "writes", "spends" }))
    {
        var servers = new List<(string Name, IServiceStore Store, WebApplication App, Uri Base)>();
        foreach (var (name, db) in stores)
        {
            var store = await ServerCommand.Open(db, create: true, CancellationToken.None);
            var app = ServerApp.Build(Options(store));
            await app.StartAsync();
            servers.Add((name, store, app, new Uri(app.Urls.First())));
        }
        // The connection limit lies well above the 128 clients of the largest run, so requests do
        // not wait in the client for a free connection and add that wait to the latencies.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(10) });

        // Alternating runs: every round measures each store in turn.
        for (int round = 0; round < rounds; round++)
            foreach (var s in servers)
            {
                if (parts.Contains("board"))
                    foreach (int clients in new[] { 1, 32, 128 })
                    {
                        // `Random.Shared` is used because the operation runs on many threads at
                        // once. The index stays in 0 to 99,999, the players whose keys `Load`
                        // stored.
                        var r = await Measure(clients, seconds, w => Board(client, s.Base, Random.Shared.Next(Players)));
                        Note($"{s.Name}|board|{clients}|p50", r.P50);
                        Note($"{s.Name}|board|{clients}|p99", r.P99);
                        Note($"{s.Name}|board|{clients}|rps", r.Rps);
                    }
                if (!parts.Contains("writes")) continue;
                var reports = await Measure(32, seconds, w => Report(client, s.Base, Random.Shared.Next(Players), Random.Shared.Next(89)));
                Note($"{s.Name}|report|32|rps", reports.Rps);
                Note($"{s.Name}|report|32|p99", reports.P99);
                var record = Record(100 * 1024);
                // One version per worker, touched by that worker alone. The array starts at zero
                // each round although the slots remain from the round before; `Upload` takes the
                // current version out of a conflict reply, so a worker catches up after one
                // request.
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
        long walMax = 0;
        if (parts.Contains("spends"))
        {
            var sqlite = servers[0];
            // The value 3 is the text `Spend` expects back. The uses cannot run out: 20 rounds of
            // two passes with at most 2,000,000 requests each stay far below `int.MaxValue`.
            await sqlite.Store.AddCouponAsync(new Coupon(10000001, 3, int.MaxValue), replace: true);
            for (int round = 0; round < rounds; round++)
            {
                // A new id for each request makes each one a new spend and not a repeat of an
                // earlier one.
                var spends = await Measure(64, seconds, w => Spend(client, sqlite.Base, RandomNumberGenerator.GetHexString(32, true)));
                Note("SQLite|spend|64|rps", spends.Rps);
                Note("SQLite|spend|64|p99", spends.P99);
                // The size is read while the store is still open, since SQLite removes the log
                // file when the last connection closes cleanly.
                walMax = Math.Max(walMax, new FileInfo(stores[0].Db + "-wal").Length);
            }
        }
        Console.WriteLine();
        Console.WriteLine($"{"measure",-44} {"median",10} {"min",10} {"max",10}   ({rounds} alternating runs of {seconds:0.#} s)");
        foreach (var (key, list) in results)
        {
            // Sorting puts the minimum first and the maximum last. The median is the element at
            // `Count / 2`, so with four runs it is the third smallest, not an average of the
            // middle two.
            list.Sort();
            var p = key.Split('|');
            string what = p[1] switch
            {
                "board" => $"top-10 + own rank, {p[2]} clients, {p[3]}",
                "report" => $"score reports, 32 clients, {p[3]}",
                "upload" => $"100 KiB slot uploads, 32 clients, {p[3]}",
                _ => $"coupon spends (with rid), 64 clients, {p[3]}",
            };
            string unit = p[3] == "rps" ? "/s" : " ms";
            Console.WriteLine($"{p[0] + ": " + what,-44} {Fmt(list[list.Count / 2]),10}{unit} {Fmt(list[0]),8} {Fmt(list[^1]),8}");
        }
        if (parts.Contains("spends"))
            Console.WriteLine($"SQLite log file after {results["SQLite|spend|64|rps"].Count} spend runs: at most {walMax / 1024.0 / 1024:F1} MiB");

        // The app is stopped before its store is disposed, because requests still being answered
        // use the store.
        foreach (var s in servers) { await s.App.StopAsync(); await s.App.DisposeAsync(); s.Store.Dispose(); }
    }

    if (parts.Contains("flood")) await Flood(Path.Combine(folder, "flood.db"), seconds);
    if (parts.Contains("two"))
    {
        if (string.IsNullOrEmpty(pg)) Console.WriteLine("two processes: left out (no PostgreSQL)");
        else await TwoProcesses(stores[1].Db, seconds, rounds);
    }
    if (parts.Contains("kill"))
    {
        await Kills(Path.Combine(folder, "kill.db"), "SQLite");
        if (!string.IsNullOrEmpty(pg)) await Kills(FreshSchema(pg), "PostgreSQL");
    }
}
finally
{
    // Pooled connections keep the database files open after they are closed, so the pools are
    // emptied before the folder is deleted. This runs on failure as well.
    SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
}
return 0;

// Values from 100 up lose their decimals, smaller ones keep two: 1234.6 prints as 1235, 7.126 as
// 7.13.
static string Fmt(double v) => v >= 100 ? v.ToString("F0", CultureInfo.InvariantCulture) : v.ToString("F2", CultureInfo.InvariantCulture);

static ServerOptions Options(IServiceStore store) => ServerOptions.UnlimitedOnLoopback(store);

// ---- the players and their reports ----

static byte[] KeyBytes(int player) => SHA256.HashData(Encoding.UTF8.GetBytes("bench-player-" + player.ToString(CultureInfo.InvariantCulture)));

// The key is derived from the player's number, so any process can sign in as any loaded player
// without sharing a list. `Load` stores the SHA-256 of the same key bytes. The text is base64 in
// its URL form without padding, 43 characters for 32 bytes.
static string Bearer(int player) => Convert.ToBase64String(KeyBytes(player)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

// Makes an empty schema and returns a connection string whose search path points at it.
// Unqualified table names then resolve there, also in a server process that is given the string,
// so runs on one database do not see each other's rows.
static string FreshSchema(string cs)
{
    var schema = "bench" + Guid.NewGuid().ToString("N")[..8];
    using var c = new NpgsqlConnection(cs);
    c.Open();
    using var cmd = c.CreateCommand();
    // A schema name cannot be passed as a parameter. It consists of "bench" and eight hexadecimal
    // digits, which needs no quoting.
    cmd.CommandText = $"CREATE SCHEMA {schema}";
    cmd.ExecuteNonQuery();
    return new NpgsqlConnectionStringBuilder(cs) { SearchPath = schema }.ConnectionString;
}

// The state 1,000,000 reports leave: ten a player over thirty days, each player's best level and the
// time they first reached it (what the server's report keeps), written in bulk.
static async Task Load(string db)
{
    // Recounts the players per level and shard, where a player's shard is the id modulo
    // `CountShards`. As an UPDATE it fills rows that already exist, and it has to run after the
    // scores are in.
    string LevelCounts = $"UPDATE level_counts SET players = (SELECT count(*) FROM scores WHERE scores.level = level_counts.level AND scores.player_id % {SqlStore.CountShards} = level_counts.shard)";
    // Opened and closed at once for its effect: the tables must exist before the inserts below
    // write to them directly.
    using (var s = await ServerCommand.Open(db, create: true, CancellationToken.None)) { }
    // The fixed seed gives both databases the same levels.
    var random = new Random(1);
    long start = DateTimeOffset.UtcNow.AddDays(-30).ToUnixTimeMilliseconds();
    var best = new int[Players];
    var reached = new long[Players];
    // Starting at -1 lets a first report of level 0 count as an improvement, so it also gets its
    // time.
    Array.Fill(best, -1);
    for (int i = 0; i < Reports; i++)
    {
        // Reports are dealt out in turn: player 5 gets reports 5, 100,005, 200,005 and so on, ten
        // in all.
        int p = i % Players;
        long at = start + (long)i * 2592; // 30 days over the reports
        // The square root favours high draws, and each later turn adds 3 levels. A draw of 0.25 in
        // turn 4 gives 0.5 * 60 + 12 = 42.
        int level = Math.Min(88, (int)(Math.Sqrt(random.NextDouble()) * 60 + (i / Players) * 3));
        // The strict comparison keeps the time the best level was first reached; a later report of
        // the same level changes nothing.
        if (level > best[p]) { best[p] = level; reached[p] = at; }
    }
    if (PostgresStore.IsConnectionString(db))
    {
        await using var c = new NpgsqlConnection(db);
        await c.OpenAsync();
        // Binary COPY takes values in column order and does not convert them, so the CLR type has
        // to fit the column: the id is cast to `long`, while `banned` is written as an `int`. Ids
        // start at 1, players at 0.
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
            // Without this call, disposing the importer cancels the import and no row is kept.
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
        // The ids were written explicitly, which does not advance the sequence; `setval` moves it
        // to 100,000 so that the next new player does not collide with a loaded one. The
        // statements go out one at a time because VACUUM cannot run inside a transaction block.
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
        // Without pooling, disposing the connection really closes the file, before a server opens
        // it.
        await using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        await c.OpenAsync();
        // One transaction around all 200,000 inserts saves a commit per row. The two insert
        // commands are created after it begins and so take part in it.
        await using var t = c.BeginTransaction();
        await using var pc = c.CreateCommand();
        pc.CommandText = "INSERT INTO players (id, key_hash, name, banned, created_ms) VALUES ($id, $hash, $name, 0, $at)";
        // The parameters are made once and only their values change per row, so the statements
        // need not be rebuilt 100,000 times.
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
        // Runs after the commit, when the scores to be counted are complete; ANALYZE then gives
        // the query planner statistics on the loaded tables.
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

// Reads the body to its end before returning, so the measured latency covers the whole reply and
// the connection can be reused. It takes over the request and disposes it.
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

// Builds JSON of exactly `bytes` characters by padding; the 2 taken off are the closing quote and
// brace. `bytes` must be at least the head's length plus 2, as a negative repeat count throws.
static string Record(int bytes)
{
    var head = "{\"fishLevel\":40,\"FishLevelCount_List\":[1,2,3],\"pad\":\"";
    return head + new string('x', bytes - head.Length - 2) + "\"}";
}

// Returns the status together with the version to send as the base of the next upload. After a
// success that is the new version, after an unusable reply the one passed in.
static async Task<(HttpStatusCode, long)> Upload(HttpClient client, Uri server, int worker, long version, string record)
{
    using var request = Call(HttpMethod.Put, server, $"/v1/saves/bench{worker}", worker,
        new { description = "bench", playedSeconds = 100, baseVersion = version, data = record });
    using var reply = await client.SendAsync(request);
    var text = await reply.Content.ReadAsStringAsync();
    if (reply.StatusCode == HttpStatusCode.OK)
        return (reply.StatusCode, System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("version").GetInt64());
    // A conflict that carries the slot's current state is reported as OK with that state's
    // version: the request was answered, and the caller's next upload builds on the right version.
    if (reply.StatusCode == HttpStatusCode.Conflict &&
        System.Text.Json.JsonDocument.Parse(text).RootElement.TryGetProperty("current", out var cur) && cur.ValueKind == System.Text.Json.JsonValueKind.Object)
        return (HttpStatusCode.OK, cur.GetProperty("version").GetInt64());
    return (reply.StatusCode, version);
}

// Succeeds only if the reply is the coupon's value, 3. Another text under status 200 is turned
// into an error status, so `Measure` counts it as an error.
static async Task<HttpStatusCode> Spend(HttpClient client, Uri server, string rid)
{
    using var content = new FormUrlEncodedContent(new Dictionary<string, string> { ["num"] = "10000001", ["rid"] = rid });
    using var reply = await client.PostAsync(new Uri(server, ServerApp.SpendPath), content);
    var text = await reply.Content.ReadAsStringAsync();
    return reply.StatusCode == HttpStatusCode.OK && text == "3" ? HttpStatusCode.OK : HttpStatusCode.InternalServerError;
}

// Runs `clients` workers that each send their next request once the last was answered. The first
// pass is a warm-up of a quarter of the time, at most 1 s: 4 s gives 1 s, 0.5 s gives 0.125 s.
// `measuring` is called between the passes, which lets a parent process start its own measurement
// there.
static async Task<(int Count, double Rps, double P50, double P99, int Errors)> Measure(int clients, double forSeconds, Func<int, Task<HttpStatusCode>> op, Action? measuring = null)
{
    // A short warm-up, then the measured run.
    for (int pass = 0; pass < 2; pass++)
    {
        if (pass == 1) measuring?.Invoke();
        var stop = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(pass == 0 ? Math.Min(1, forSeconds / 4) : forSeconds);
        // Counters and lists are new in each pass, so nothing of the warm-up reaches the result.
        int sent = 0, errors = 0;
        var latencies = new List<double>[clients];
        var workers = Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
        {
            // Each worker writes to a list of its own, so recording a latency needs no lock.
            var mine = latencies[w] = new List<double>();
            // The counter is raised before sending, so the request that would pass the cap is not
            // sent. Time is checked between requests only; those under way are finished, which is
            // why the elapsed time is read after the workers end.
            while (stop.Elapsed < until && Interlocked.Increment(ref sent) <= MaxRequests)
            {
                long t0 = Stopwatch.GetTimestamp();
                // A failed request is counted as an error, and its latency still enters the list,
                // the request count and the rate.
                try { if (await op(w) != HttpStatusCode.OK) Interlocked.Increment(ref errors); }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { Interlocked.Increment(ref errors); }
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        if (pass == 0) continue;
        double elapsed = stop.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Nearest-rank percentile: with 250 samples, 0.99 gives 247.5, rounded up to 248, so index
        // 247. No samples give 0.
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
        if (errors > 0) Console.WriteLine($"  ({errors} errors at {clients} clients)");
        return (all.Length, all.Length / elapsed, P(0.50), P(0.99), errors);
    }
    throw new InvalidOperationException();
}

// ---- child processes: the servers, the load generator, the flood's holders ----

static string? Env(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;

/// <summary>A process, pinned to cores (taskset -c) when given.</summary>
static Process Child(string? cores, IEnumerable<string> command, bool input = false)
{
    var list = command.ToList();
    // With cores "0-3" the started program is taskset and the whole command follows as its
    // arguments; without cores the first word is the program itself. Output and errors are piped,
    // so a caller has to read them: a child that fills a pipe stops until someone does.
    var info = new ProcessStartInfo(cores != null ? "taskset" : list[0])
    {
        RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = input, UseShellExecute = false,
    };
    if (cores != null) { info.ArgumentList.Add("-c"); info.ArgumentList.Add(cores); }
    foreach (var a in cores != null ? list : list.Skip(1)) info.ArgumentList.Add(a);
    return Process.Start(info)!;
}

/// <summary>The real server (Tidehall.Server serve) in a process of its own; waits for its "serving on" line.</summary>
static (Process P, Uri Base, string Banner) StartServer(string db, string? cores, string urls = "http://127.0.0.1:0", bool limits = false)
{
    // The default port 0 lets the system choose a free one, so the real address is known only from
    // the line the server prints.
    var args = new List<string> { "dotnet", Path.Combine(AppContext.BaseDirectory, "Tidehall.Server.dll"), "serve", "--urls", urls, "--db", db };
    // Rate limits off (the load comes from a few addresses); the connection caps off too, unless the run is about them.
    args.AddRange(new[] { "--rate-limit", "0", "--player-rate", "0", "--address-rate", "0" });
    if (!limits) args.AddRange(new[] { "--max-connections-per-address", "0" });
    // More options of the server's own (e.g. --max-connections N), for trying them.
    args.AddRange((Env("TIDEHALL_BENCH_SERVER_ARGS") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries));
    var p = Child(cores, args);
    string? line;
    // Earlier lines are skipped. A null line means that the output ended without the awaited one,
    // and the error text is then the explanation.
    while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith("serving on ", StringComparison.Ordinal)) { }
    if (line == null) throw new InvalidOperationException("the server did not start: " + p.StandardError.ReadToEnd());
    // Both pipes are read on in the background so that a talkative server does not block on a full
    // one.
    p.StandardOutput.ReadToEndAsync();
    var errors = p.StandardError.ReadToEndAsync();
    // Exit code 137 is 128 + 9, a SIGKILL, which is how the benchmark itself ends servers. The
    // exception arises when `Stop` has already disposed the process object by the time the handler
    // asks it.
    p.Exited += (_, _) =>
    {
        // A server that ends by itself (not stopped by the bench) shows why.
        try { if (p.ExitCode != 137 && p.ExitCode != 0) Console.WriteLine($"  (server {p.Id} ended with {p.ExitCode}: {errors.Result.Trim().Split('\n').LastOrDefault()})"); }
        catch (InvalidOperationException) { }
    };
    p.EnableRaisingEvents = true;
    // The third word of "serving on URL ..." is the address, including the chosen port.
    return (p, new Uri(line.Split(' ')[2]), line);
}

// Also takes processes that have already ended, such as a finished load generator, and then only
// disposes them. Descendants are killed too, and the wait is limited to 5 s.
static void Stop(Process p)
{
    try { if (!p.HasExited) p.Kill(true); } catch (InvalidOperationException) { }
    p.WaitForExit(5000);
    p.Dispose();
}

/// <summary>CPU seconds (user + system) a process has used, from /proc.</summary>
static double CpuSeconds(int pid)
{
    try
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The program name stands in parentheses and may contain spaces, so fields are counted
        // from the last ')'. Index 0 is then the state, and 11 and 12 are user and system time in
        // ticks of 1/100 s: 250 and 50 make 3 s. A process that has gone counts as 0.
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
    }
    catch (IOException) { return 0; }
}

/// <summary>The bench's PostgreSQL: the postmaster (from its pid file) and its children, the backends.</summary>
static List<int> PostgresPids()
{
    // Without the pid file the list is empty, and the report shows PostgreSQL with 0 cores busy.
    var file = Env("TIDEHALL_BENCH_PG_PIDFILE");
    if (file == null || !File.Exists(file)) return new();
    // The first line of the file is the postmaster's pid.
    int master = int.Parse(File.ReadLines(file).First(), CultureInfo.InvariantCulture);
    var pids = new List<int> { master };
    // Numeric directory names are processes; those whose parent is the postmaster are added. One
    // that ends during the scan raises an `IOException` and is left out.
    foreach (var dir in Directory.EnumerateDirectories("/proc"))
        if (int.TryParse(Path.GetFileName(dir), out int pid))
            try
            {
                var ppid = File.ReadLines(Path.Combine(dir, "status")).FirstOrDefault(l => l.StartsWith("PPid:", StringComparison.Ordinal));
                if (ppid != null && int.Parse(ppid[5..].Trim(), CultureInfo.InvariantCulture) == master) pids.Add(pid);
            }
            catch (IOException) { }
    return pids;
}

/// <summary>Load generator child: --load SECONDS CLIENTS URL... (score reports, clients spread over the URLs).</summary>
static async Task<int> LoadChild(string[] a)
{
    // The parent relies on two lines: "measuring" once the warm-up is over, and "result" with
    // rate, p50, p99 and errors in that order. Worker `w` uses address `w % urls.Length`, so 64
    // clients on two servers are 32 each.
    double forSeconds = double.Parse(a[1], CultureInfo.InvariantCulture);
    int clients = int.Parse(a[2], CultureInfo.InvariantCulture);
    var urls = a.Skip(3).Select(u => new Uri(u)).ToArray();
    using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 });
    var r = await Measure(clients, forSeconds, w => Report(client, urls[w % urls.Length], Random.Shared.Next(Players), Random.Shared.Next(89)),
        () => { Console.WriteLine("measuring"); Console.Out.Flush(); });
    Console.WriteLine(FormattableString.Invariant($"result {r.Rps:F1} {r.P50:F3} {r.P99:F3} {r.Errors}"));
    return 0;
}

// ---- 20,000 idle connections ----

/// <summary>
/// Holder child: --hold PORT FIRST COUNT SECONDS. Keeps COUNT idle connections open (no request bytes) from the
/// loopback addresses of block FIRST on (50 an address, below the server's cap per address), opens one again
/// 100 ms after the server closes it, for SECONDS or until its input ends; reports what it holds twice a second.
/// </summary>
static async Task<int> Hold(string[] a)
{
    int port = int.Parse(a[1], CultureInfo.InvariantCulture), first = int.Parse(a[2], CultureInfo.InvariantCulture);
    int count = int.Parse(a[3], CultureInfo.InvariantCulture);
    double forSeconds = double.Parse(a[4], CultureInfo.InvariantCulture);
    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(forSeconds));
    // Reading the input ends when the parent closes the pipe or dies, so holders do not outlive
    // the benchmark by more than that. The timer above is the other way to stop.
    _ = Task.Run(() => { Console.In.ReadToEnd(); stop.Cancel(); });
    int held = 0, opened = 0, closed = 0, failed = 0;
    string? lastError = null;
    var server = new IPEndPoint(IPAddress.Loopback, port);
    // A few connects at a time: a burst of thousands overflows the server's accept queue, and a connection the
    // kernel dropped there still looks open to a client that never sends (it would hold nothing on the server).
    using var lanes = new SemaphoreSlim(8);
    // Looks after one connection for the whole run: connect, wait until the server closes it,
    // pause, connect again. Cancellation leaves the loop from whichever wait it reaches.
    async Task Keep(int i)
    {
        int n = first + i;
        var from = new IPEndPoint(new IPAddress(new byte[] { 127, 0, (byte)(1 + n / 50 / 250), (byte)(1 + n / 50 % 250) }), 0);
        var buffer = new byte[1];
        while (!stop.IsCancellationRequested)
        {
            using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                s.Bind(from);
                // The wait stands outside the inner `try`, so a cancelled wait does not release a
                // lane it did not get. The lane covers the connect only, not the time the
                // connection is held.
                await lanes.WaitAsync(stop.Token);
                try { await s.ConnectAsync(server, stop.Token); }
                finally { lanes.Release(); }
                Interlocked.Increment(ref opened);
                Interlocked.Increment(ref held);
                // Nothing is sent, so this returns when the server closes the connection, or
                // throws when it resets it; both count as closed. On cancellation the `finally`
                // still lowers `held`, but the exception skips the count of closes.
                try { await s.ReceiveAsync(buffer, SocketFlags.None, stop.Token); }
                catch (SocketException) { }
                finally { Interlocked.Decrement(ref held); }
                if (!stop.IsCancellationRequested) Interlocked.Increment(ref closed);
            }
            catch (OperationCanceledException) { break; }
            catch (SocketException e) { Interlocked.Increment(ref failed); lastError = e.Message; }
            try { await Task.Delay(100, stop.Token); } catch (OperationCanceledException) { break; }
        }
    }
    var all = Task.WhenAll(Enumerable.Range(0, count).Select(i => Task.Run(() => Keep(i))));
    while (!all.IsCompleted)
    {
        // `Flood` picks the numbers out by word index: 1 held, 3 opened, 5 closed, 7 failed. The
        // error text comes last because its spaces would shift whatever followed it.
        Console.WriteLine($"held {held} opened {opened} closed {closed} failed {failed}" + (lastError != null ? " " + lastError : ""));
        Console.Out.Flush();
        await Task.WhenAny(all, Task.Delay(500));
    }
    Console.WriteLine($"held 0 opened {opened} closed {closed} failed {failed} done");
    return 0;
}

static async Task Flood(string db, double seconds)
{
    const int Connections = 20_000, Holders = 4;
    // The server's own connection caps: 64 an address, in all the open-file limit less 256.
    var (server, uri, banner) = StartServer(db, Env("TIDEHALL_BENCH_SERVER_CORES")?.Split('/')[0], limits: true);
    try
    {
        // 32 players playing on their keep-alive connections, opened before the flood, requesting all the time.
        const int Playing = 32;
        // The timeout turns a stalled reply into an error within 5 s, and the limit matches the
        // number of players, one connection for each.
        using var playing = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Playing }) { Timeout = TimeSpan.FromSeconds(5) };
        // This database does not have the bulk-loaded players, so each one opens a session and
        // reports a score (levels 20 to 51) before asking for a rank.
        for (int i = 0; i < Playing; i++)
        {
            using var session = Call(HttpMethod.Post, uri, "/v1/session", i, new { name = "Player " + i });
            (await playing.SendAsync(session)).EnsureSuccessStatusCode();
            await Report(playing, uri, i, 20 + i);
        }
        var before = await Measure(Playing, seconds, w => Board(playing, uri, w));
        double cpu0 = CpuSeconds(server.Id);
        // The flood lasts at least 75 s: runs of 4 s give 75 s, runs of 20 s give 120 s.
        double floodFor = Math.Max(75, 6 * seconds);
        // Each holder gets 5,000 connections, starting at 0, 5,000, 10,000 and 15,000. With 50 to
        // an address that makes 100 addresses each, without overlap between holders.
        var holders = Enumerable.Range(0, Holders).Select(h => Child(null, new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Tidehall.ServerBench.dll"), "--hold",
            uri.Port.ToString(CultureInfo.InvariantCulture), (h * Connections / Holders).ToString(CultureInfo.InvariantCulture),
            (Connections / Holders).ToString(CultureInfo.InvariantCulture), floodFor.ToString(CultureInfo.InvariantCulture) }, input: true)).ToArray();
        var status = new string[Holders];
        // Keeps just the latest line of each holder and empties its pipe along the way. Until the
        // first line arrives the entry is null, which `Field` counts as 0.
        var readers = holders.Select((h, i) => Task.Run(() => { string? l; while ((l = h.StandardOutput.ReadLine()) != null) status[i] = l; })).ToArray();
        int Field(int f) => status.Sum(l => l == null ? 0 : int.Parse(l.Split(' ')[f], CultureInfo.InvariantCulture));
        int Held() => Field(1);
        var t = Stopwatch.StartNew();
        // The players go on while the flood builds up and lasts.
        var runs = new List<(double At, int Held, int ServerFds, (int Count, double Rps, double P50, double P99, int Errors) R)>();
        // No run starts in the last 2 s, when holders are about to let go. Each result is stored
        // with the connections held and the server's descriptors as its run ended.
        var play = Task.Run(async () =>
        {
            while (t.Elapsed.TotalSeconds < floodFor - 2)
            {
                var r = await Measure(Playing, Math.Min(seconds, 3), w => Board(playing, uri, w));
                lock (runs) runs.Add((t.Elapsed.TotalSeconds, Held(), Descriptors(server.Id), r));
            }
        });
        int peak = 0, peakFds = 0;
        var grew = Stopwatch.StartNew();
        // The build-up counts as finished once the number held has set no new high for 3 s, and
        // after 30 s at the latest.
        while (t.Elapsed.TotalSeconds < 30 && grew.Elapsed.TotalSeconds < 3)
        {
            await Task.Delay(250);
            if (Held() > peak) { peak = Held(); grew.Restart(); }
        }
        peakFds = Descriptors(server.Id);
        Console.WriteLine($"flood: {peak:N0} of {Connections:N0} idle connections open after {t.Elapsed.TotalSeconds:F1} s from {Holders} processes " +
                          $"(the server's {banner[(banner.IndexOf("connections:", StringComparison.Ordinal) + 13)..]}; server descriptors open: {peakFds:N0}, its limit {FileLimit(server.Id)})");
        int answered = 0, refused = 0;
        // A new client and handler per try forces a new connection, where a shared one would reuse
        // an open connection. Any HTTP reply counts as answered, whatever its status.
        for (int i = 0; i < 20; i++)
        {
            using var fresh = new HttpClient(new SocketsHttpHandler()) { Timeout = TimeSpan.FromSeconds(2) };
            try { await Board(fresh, uri, 0); answered++; }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { refused++; }
        }
        Console.WriteLine($"flood: new connections with the flood held: {answered} answered, {refused} refused at the cap");
        await play;
        Console.WriteLine($"flood: {Playing} players' top-10 + rank before it: p50 {before.P50:F2} ms, p99 {before.P99:F2} ms, {before.Rps:F0}/s; during it " +
                          $"({runs.Count} runs of {Math.Min(seconds, 3):0.#} s):");
        foreach (var (at, held, fds, r) in runs)
            Console.WriteLine($"  at {at,4:F0} s: {held,6:N0} held, server descriptors {fds,6:N0}: p50 {r.P50:F2} ms, p99 {r.P99:F2} ms, {r.Rps:F0}/s, {r.Errors} errors");
        Console.WriteLine($"flood: over {t.Elapsed.TotalSeconds:F0} s the server closed {Field(5):N0} of the flood's connections (over the cap at once, idle ones at the " +
                          $"keep-alive limit) and the holders opened {Field(3):N0} ({Field(7):N0} failed); server alive: {!server.HasExited}");
        // Closing the input makes a holder cancel its connections, print its last line and exit;
        // one that has not done so after 15 s is killed by `Stop`.
        foreach (var h in holders) h.StandardInput.Close();
        foreach (var h in holders) { h.WaitForExit(15000); Stop(h); }
        await Task.WhenAll(readers);
        // Gives the server a moment to notice the closed connections before it is measured again.
        await Task.Delay(500);
        using var after = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var afterLat = await Latencies(() => Board(after, uri, 0), 100);
        Console.WriteLine($"flood: after it, a new connection: p50 {afterLat.P50:F2} ms; server alive: {!server.HasExited}, " +
                          $"its CPU over the flood: {CpuSeconds(server.Id) - cpu0:F1} s");
    }
    finally { Stop(server); }
}


static long? FileLimit(int pid)
{
    // Split at the blanks, the words are Max, open, files and then the soft limit, index 3.
    // "unlimited" is not a number and gives null.
    var line = File.ReadLines($"/proc/{pid}/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
    return line != null && long.TryParse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3], out var v) ? v : null;
}

static int Descriptors(int pid) { try { return Directory.GetFiles($"/proc/{pid}/fd").Length; } catch (IOException) { return -1; } }

// Sends `n` requests one after another; `n` must be at least 1. A failed one is entered as
// infinity, so it sorts to the end and raises the percentiles instead of disappearing from them.
static async Task<(double P50, double P99, double Max)> Latencies(Func<Task<HttpStatusCode>> op, int n)
{
    var list = new List<double>();
    for (int i = 0; i < n; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        try { await op(); } catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { list.Add(double.PositiveInfinity); continue; }
        list.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    list.Sort();
    return (list[n / 2], list[Math.Min(n - 1, (int)Math.Ceiling(0.99 * n) - 1)], list[^1]);
}

// ---- one and two server processes on one PostgreSQL ----

static async Task TwoProcesses(string db, double seconds, int rounds)
{
    // Where each part runs: TIDEHALL_BENCH_LOAD_CORES, TIDEHALL_BENCH_SERVER_CORES ("A/B": the first and the
    // second server) and the PostgreSQL's (bench/server-bench.sh pins it to TIDEHALL_BENCH_PG_CORES).
    var loadCores = Env("TIDEHALL_BENCH_LOAD_CORES");
    var serverCores = Env("TIDEHALL_BENCH_SERVER_CORES")?.Split('/');
    Console.WriteLine($"two processes: load generator on cores {loadCores ?? "(any)"}, servers on {(serverCores == null ? "(any)" : string.Join(" and ", serverCores))}, " +
                      $"PostgreSQL on {Env("TIDEHALL_BENCH_PG_CORES") ?? "(any)"}");
    // Both servers run through all rounds, also those that load only the first, so the two cases
    // differ in where requests go and not in what is running. With one core set given, both share
    // it.
    var (a, ua, _) = StartServer(db, serverCores?[0]);
    var (b, ub, _) = StartServer(db, serverCores?.Length > 1 ? serverCores[1] : serverCores?[0]);
    await using var pgc = new NpgsqlConnection(db);
    await pgc.OpenAsync();
    try
    {
        // Fresh server processes run their first seconds slower (the code is compiled as it first runs): a warm-up
        // run against both, not measured.
        using (var warm = Child(loadCores, new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Tidehall.ServerBench.dll"), "--load",
                   Math.Max(seconds, 5).ToString(CultureInfo.InvariantCulture), "64", ua.ToString(), ub.ToString() }))
        {
            // The output is read to its end before waiting for the exit, as a child blocked on a
            // full pipe would not exit.
            await warm.StandardOutput.ReadToEndAsync();
            await warm.WaitForExitAsync();
        }
        var runs = new Dictionary<string, List<double>> { ["one"] = new(), ["two"] = new() };
        for (int round = 0; round < rounds; round++)
            foreach (var (name, urls) in new[] { ("one", new[] { ua }), ("two", new[] { ua, ub }) })
            {
                var load = Child(loadCores, new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Tidehall.ServerBench.dll"), "--load",
                    seconds.ToString(CultureInfo.InvariantCulture), "64" }.Concat(urls.Select(u => u.ToString())));
                // Waits out the child's own warm-up, so that the processor and WAL baselines below
                // are taken as its measured run begins. The loop also ends if the child's output
                // does.
                while (load.StandardOutput.ReadLine() is { } l && l != "measuring") { }
                var pgPids = PostgresPids();
                // The order is fixed: load generator, server A, server B, then PostgreSQL from
                // index 3 on. `Use` and `pgUse` rely on it. The backends are looked up anew for
                // each run because they change with the servers' connections.
                var pids = new[] { load.Id, a.Id, b.Id }.Concat(pgPids).ToArray();
                var cpu0 = pids.Select(CpuSeconds).ToArray();
                var wal0 = await Wal(pgc);
                var waits = new Dictionary<string, int>();
                int samples = 0;
                var clock = Stopwatch.StartNew();
                var resultLine = load.StandardOutput.ReadLineAsync();
                // The pending result line marks the end of the run; until it arrives, the database
                // is sampled about every 100 ms.
                while (!resultLine.IsCompleted)
                {
                    await Task.WhenAny(resultLine, Task.Delay(100));
                    if (resultLine.IsCompleted) break;
                    samples++;
                    await using var cmd = pgc.CreateCommand();
                    // Leaves out the sampling connection and idle backends. A backend that waits
                    // on nothing is listed under its state.
                    cmd.CommandText = "SELECT coalesce(wait_event_type || ':' || wait_event, state) FROM pg_stat_activity WHERE backend_type = 'client backend' AND pid <> pg_backend_pid() AND state <> 'idle'";
                    await using var r = await cmd.ExecuteReaderAsync();
                    while (await r.ReadAsync()) { var w = r.IsDBNull(0) ? "?" : r.GetString(0); waits[w] = waits.GetValueOrDefault(w) + 1; }
                }
                double wall = clock.Elapsed.TotalSeconds;
                var cpu = pids.Select(CpuSeconds).ToArray();
                var wal = await Wal(pgc);
                var f = (await resultLine)!.Split(' ');
                double rps = double.Parse(f[1], CultureInfo.InvariantCulture);
                runs[name].Add(rps);
                Stop(load);
                // Processor seconds per second of wall time, that is, cores in use: 6 s over 4 s
                // is 1.50.
                string Use(int i) => ((cpu[i] - cpu0[i]) / wall).ToString("F2", CultureInfo.InvariantCulture);
                double pgUse = Enumerable.Range(3, pids.Length - 3).Sum(i => cpu[i] - cpu0[i]) / wall;
                // The number of reports is derived from rate and time, as the child does not send
                // a count. Sample hits are divided by the samples in the same output: 30 hits in
                // 20 samples mean 1.5 backends waiting there on average.
                double reports = rps * wall;
                Console.WriteLine(FormattableString.Invariant(
                    $"  {name} process{(name == "two" ? "es" : "")}: {rps:F0} reports/s, p50 {double.Parse(f[2], CultureInfo.InvariantCulture):F2} ms, p99 {double.Parse(f[3], CultureInfo.InvariantCulture):F2} ms, {f[4]} errors; ") +
                    $"cores busy: load {Use(0)}, server A {Use(1)}, server B {Use(2)}, PostgreSQL {pgUse:F2}; " +
                    FormattableString.Invariant($"WAL {(wal.Bytes - wal0.Bytes) / reports:F0} B and {(wal.Syncs - wal0.Syncs) / reports:F2} syncs a report ({(wal.SyncMs - wal0.SyncMs) / Math.Max(1, wal.Syncs - wal0.Syncs):F2} ms a sync); ") +
                    "backends waiting on: " + string.Join(", ", waits.OrderByDescending(x => x.Value).Take(5).Select(x => FormattableString.Invariant($"{x.Key} {x.Value / (double)Math.Max(1, samples):F1}"))));
            }
        foreach (var l in runs.Values) l.Sort();
        double m1 = runs["one"][rounds / 2], m2 = runs["two"][rounds / 2];
        Console.WriteLine(FormattableString.Invariant(
            $"PostgreSQL score reports, 64 clients: one process {m1:F0}/s ({runs["one"][0]:F0}-{runs["one"][^1]:F0}), two processes {m2:F0}/s ({runs["two"][0]:F0}-{runs["two"][^1]:F0}): {m2 / m1:F2}x ({rounds} alternating runs of {seconds:0.#} s)"));
    }
    finally
    {
        Stop(a);
        Stop(b);
    }
}

static async Task<(double Bytes, double Syncs, double SyncMs)> Wal(NpgsqlConnection c)
{
    await using var cmd = c.CreateCommand();
    // The casts let all three columns be read as doubles. The counters are running totals for the
    // whole PostgreSQL instance, so a caller subtracts two readings, and other activity on the
    // instance is included. The sync time stays 0 unless the instance has WAL timing switched on.
    cmd.CommandText = "SELECT wal_bytes::float8, wal_sync::float8, wal_sync_time FROM pg_stat_wal";
    await using var r = await cmd.ExecuteReaderAsync();
    await r.ReadAsync();
    return (r.GetDouble(0), r.GetDouble(1), r.GetDouble(2));
}

// ---- kill -9 during coupon spends ----

/// <summary>
/// 16 times: clients spend a coupon with request ids as the game does (a new id per use, the same id again until it
/// has an answer), the server is killed (SIGKILL) in the middle, started again on the same port, the clients retry.
/// Every use taken from the coupon must have reached a client as its reply.
/// </summary>
static async Task Kills(string db, string storeName)
{
    const int Kills = 16, Clients = 16, Uses = 1_000_000;
    using (var store = await ServerCommand.Open(db, create: true, CancellationToken.None))
        await store.AddCouponAsync(new Coupon(10000002, 5, Uses), replace: true);
    SqliteConnection.ClearAllPools();
    int port;
    // Binding to port 0 finds a free port, which is released again for the server. Every restart
    // uses it, so the clients' address stays valid.
    using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); port = ((IPEndPoint)l.LocalEndpoint).Port; }
    var url = $"http://127.0.0.1:{port}";
    int paid = 0, unusable = 0, retried = 0, retriedPaid = 0, inFlightAtKill = 0, committedAtKill = 0;
    var random = new Random(22);
    var cores = Env("TIDEHALL_BENCH_SERVER_CORES")?.Split('/')[0];
    for (int k = 0; k < Kills; k++)
    {
        var (server, _, _) = StartServer(db, cores, url);
        using var stop = new CancellationTokenSource();
        int inFlight = 0;
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { Timeout = TimeSpan.FromSeconds(5) };
        // The id each worker is currently asking with, read after the kill to look up which of
        // them were committed.
        var current = new string[Clients];
        var workers = Enumerable.Range(0, Clients).Select(w => Task.Run(async () =>
        {
            string rid = current[w] = RandomNumberGenerator.GetHexString(32, true);
            bool failedOnce = false;
            while (true)
            {
                // A worker may leave only when its last request was answered. One with a failed
                // request goes on with the same id until the restarted server replies, even after
                // `stop` is set, so no id stays undecided.
                if (stop.IsCancellationRequested && !failedOnce) return;
                try
                {
                    Interlocked.Increment(ref inFlight);
                    using var content = new FormUrlEncodedContent(new Dictionary<string, string> { ["num"] = "10000002", ["rid"] = rid });
                    using var reply = await client.PostAsync(new Uri(new Uri(url), ServerApp.SpendPath), content);
                    var text = await reply.Content.ReadAsStringAsync();
                    // A status other than 200 is handled like a lost connection: the same id is
                    // sent again.
                    if (reply.StatusCode != HttpStatusCode.OK) throw new HttpRequestException(text);
                    // 5 is the value the coupon was stored with, so that text means a use was paid
                    // out.
                    if (text == "5") Interlocked.Increment(ref paid); else Interlocked.Increment(ref unusable);
                    if (failedOnce) { Interlocked.Increment(ref retried); if (text == "5") Interlocked.Increment(ref retriedPaid); }
                    // The id changes only here, after an answer has been counted. Changing it
                    // earlier would turn a retry into a second spend.
                    rid = current[w] = RandomNumberGenerator.GetHexString(32, true);
                    failedOnce = false;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // No answer: the game keeps the id and asks again.
                    failedOnce = true;
                    await Task.Delay(50);
                }
                finally { Interlocked.Decrement(ref inFlight); }
            }
        })).ToArray();
        // The server is killed 300 to 699 ms after the clients start; the fixed seed repeats the
        // same delays from run to run.
        await Task.Delay(300 + random.Next(400));
        inFlightAtKill += Volatile.Read(ref inFlight);
        server.Kill();
        // Once the process has ended nothing more can be committed, and the port is free for the
        // restart.
        server.WaitForExit();
        server.Dispose();
        // Which of the ids in flight had their use committed when the server died (their retry must get the kept reply).
        committedAtKill += await KeptReplies(db, current);
        var (again, _, _) = StartServer(db, cores, url);
        // Clients get 300 ms on the restarted server before they are told to stop; waiting for the
        // workers then covers the retries still open.
        await Task.Delay(300);
        stop.Cancel();
        await Task.WhenAll(workers);
        Stop(again);
    }
    long left;
    using (var store = await ServerCommand.Open(db, create: false, CancellationToken.None))
        left = (await store.ListCouponsAsync()).First(c => c.Number == 10000002).UsesLeft;
    SqliteConnection.ClearAllPools();
    // Uses gone from the coupon less uses paid is the number lost. Zero means that the uses taken
    // and the paid replies agree in number.
    long taken = Uses - left;
    Console.WriteLine($"kill -9 on {storeName}: {Kills} kills during spends of {Clients} clients ({inFlightAtKill} requests in flight at the kills): " +
                      $"{taken:N0} uses taken, {paid:N0} paid to clients, {unusable} answered unusable; {retried} retried ids answered after a kill " +
                      $"({retriedPaid} paid; {committedAtKill} of them committed before the kill, the others rolled back): lost uses {taken - paid}");
}

static async Task<int> KeptReplies(string db, string[] rids)
{
    // The database is read directly, as no server is running at this point. Without pooling the
    // SQLite file is closed again before the next server opens it.
    DbConnection c = PostgresStore.IsConnectionString(db) ? new NpgsqlConnection(db) : new SqliteConnection($"Data Source={db};Pooling=False");
    await using (c)
    {
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM coupon_replies WHERE reply IS NOT NULL AND rid IN (" + string.Join(", ", rids.Select((_, i) => "@r" + i)) + ")";
        for (int i = 0; i < rids.Length; i++)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@r" + i;
            p.Value = rids[i];
            cmd.Parameters.Add(p);
        }
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }
}
