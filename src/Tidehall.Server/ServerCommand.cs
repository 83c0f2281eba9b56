/*
 * Turns a command line into one operation on the store or into a running web server, and answers
 * with text and a number: 0 for done, 1 for a failure or a missing target, 64 for a command line
 * it refuses. Run blocks on RunAsync, which passes the arguments to RunOrThrow and maps its
 * exceptions to messages and codes. RunOrThrow sorts the arguments into words and options, then
 * checks them against what the chosen command accepts. Open picks the database kind from the --db
 * text and migrates the schema before a command sees the store; the command that opened it
 * disposes it.
 */
using System.Data.Common;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Tidehall.Server;

/// <summary>The command line of the services server: serving, the coupon book, players and the leaderboard.</summary>
public static class ServerCommand
{
    /// <summary>
    /// The ranges quoted here are typed by hand, while the enforced ones come from Limits and the
    /// calls to Int in RunOrThrow, so a change to one needs the other.
    /// </summary>
    public const string Usage = """
        usage (DB: a SQLite file, or a PostgreSQL connection string "Host=...;Database=...;Username=..."):
          serve --urls URL[;URL...] --db DB [--rate-limit N] [--player-rate N] [--address-rate N]
                [--max-connections N] [--max-connections-per-address N] [--trusted-proxy ADDR[,ADDR...]]
          migrate --db DB
          add NUMBER (--coins N | --level L) [--uses K] [--replace] --db DB
              N: the reply, paid in the game as N x 10,000 coins (1 to 214748); L: the car level 1..88 the record is raised to
          list --db DB
          revoke NUMBER --db DB
          players list --db DB
          players rename ID NAME --db DB
          players ban ID [--undo] --db DB
          leaderboard reset --db DB
        """;

    /// <summary>
    /// Options that stand alone. The parser takes the argument after any other option as its value,
    /// so a new option without a value must be listed here: if --undo were not, "--undo --db x"
    /// would store "--db" as the value of --undo.
    /// </summary>
    private static readonly HashSet<string> Switches = new(StringComparer.Ordinal) { "--replace", "--undo" };

    /// <summary>
    /// Blocks the calling thread until the command ends, which for serve means until the server
    /// shuts down. It passes no cancellation.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        RunAsync(args, output, error, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>
    /// Failures of the kinds caught below become a message on error and a code. Other exceptions,
    /// cancellation among them, go on to the caller.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken stop)
    {
        try
        {
            return await RunOrThrow(args, output, stop);
        }
        catch (UsageException e)
        {
            // UsageException is an ArgumentException, so its catch has to come first for the whole
            // usage to be printed.
            error.WriteLine("tidehall-server: " + e.Message);
            error.WriteLine(Usage);
            return 64;
        }
        catch (ArgumentException e)
        {
            // The command was recognised but a word or option was wrong, so the message and a hint
            // are enough here.
            error.WriteLine("tidehall-server: " + e.Message + " (run without arguments for the usage)");
            return 64;
        }
        catch (Exception e) when (e is StoreException or StoreBusyException or DbException or IOException or UnauthorizedAccessException
                                      or InvalidOperationException or TimeoutException)
        {
            error.WriteLine("tidehall-server: " + OneLine(e));
            return 1;
        }
    }

    /// <summary>
    /// Reduces an exception to one line of text for the error output.
    /// </summary>
    private static string OneLine(Exception e)
    {
        // The busy exception's own text is the general one set in SqlStore.Run; the inner
        // exception holds the driver's reason.
        var text = e is StoreBusyException && e.InnerException != null ? e.InnerException.Message : e.Message;
        if (e is IOException && e.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse })
            text = "the address is already in use: " + e.Message;
        return text.ReplaceLineEndings(" ").Trim();
    }

    /// <summary>
    /// Returns 0 when the work is done and 1 when the coupon or player named does not exist;
    /// everything else that goes wrong is thrown for RunAsync to map.
    /// </summary>
    private static async Task<int> RunOrThrow(string[] args, TextWriter output, CancellationToken stop)
    {
        if (args.Length == 0) throw new UsageException("no command");
        var words = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Options may stand anywhere among the words: "add 00001234 --coins 5 --replace --db x.db"
        // gives the words add and 00001234, and the options --coins=5, --replace (empty) and
        // --db=x.db. A word starting with "--" is therefore never positional.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                string name = args[i], value = "";
                if (!Switches.Contains(name))
                {
                    if (i + 1 >= args.Length) throw new ArgumentException($"{name} needs a value");
                    // Moves the index on as well, so the loop does not read the value again as a
                    // word or an option.
                    value = args[++i];
                }
                // A repeated option is refused rather than letting the first or last one win
                // unnoticed.
                if (!options.TryAdd(name, value)) throw new ArgumentException($"{name} given twice");
            }
            else words.Add(args[i]);
        }
        if (words.Count == 0) throw new UsageException("no command");
        var command = words[0];
        // Joins two-word commands into one switch label. For "players ban 7" the command becomes
        // "players ban" and the words become ban and 7, so the Skip(1) below leaves 7 in both
        // forms. An unknown subcommand falls through to the default case.
        if (command is "players" or "leaderboard")
        {
            if (words.Count < 2) throw new ArgumentException($"{command} needs a subcommand");
            command += " " + words[1];
            words.RemoveAt(0);
        }
        var positional = words.Skip(1).ToList();
        // Refuses options the command would not read, so that a misplaced one is reported instead
        // of ignored.
        void Only(params string[] allowed)
        {
            foreach (var k in options.Keys)
                if (!allowed.Contains(k)) throw new ArgumentException($"{command} does not take {k}");
        }
        // The phrase in what completes the message, as in "revoke takes one coupon number".
        void Count(int n, string what)
        {
            if (positional.Count != n) throw new ArgumentException($"{command} takes {what}");
        }
        // Looked up when a command is about to open its store, so a missing --db is reported after
        // the checks that come before it.
        string Db() => options.TryGetValue("--db", out var db) ? db : throw new ArgumentException("--db DB is missing");

        switch (command)
        {
            case "add":
            {
                Only("--db", "--coins", "--level", "--uses", "--replace");
                Count(1, "one coupon number");
                int number = CouponNumber(positional[0]);
                bool coins = options.TryGetValue("--coins", out var c), level = options.TryGetValue("--level", out var l);
                // The two flags are equal when both options are given and when neither is, so one
                // comparison refuses both cases.
                if (coins == level) throw new ArgumentException("give exactly one of --coins N and --level L");
                // One signed number carries both kinds of coupon: --coins 5 becomes 5 and --level
                // 12 becomes -12. Describe tells them apart by the sign.
                int reply = coins ? Int(c!, "--coins", 1, Limits.HighestCoinReply) : -Int(l!, "--level", Limits.LowestLevelReply, Limits.HighestLevel);
                int uses = options.TryGetValue("--uses", out var u) ? Int(u, "--uses", 1, int.MaxValue) : 1;
                using var store = await Open(Db(), create: true, stop);
                var coupon = new Coupon(number, reply, uses);
                if (!await store.AddCouponAsync(coupon, options.ContainsKey("--replace"), stop))
                {
                    // Reads the existing coupon back so the message can show what would be
                    // replaced. If another process revokes it in between, First throws
                    // InvalidOperationException, which RunAsync answers with 1.
                    var old = (await store.ListCouponsAsync(stop)).First(x => x.Number == number);
                    throw new StoreException($"coupon {number:D8} exists ({Describe(old)}); add --replace to replace it");
                }
                output.WriteLine($"added {Describe(coupon)}");
                return 0;
            }
            case "list":
            {
                Only("--db");
                Count(0, "no arguments");
                using var store = await Open(Db(), create: false, stop);
                foreach (var coupon in await store.ListCouponsAsync(stop)) output.WriteLine(Describe(coupon));
                return 0;
            }
            case "revoke":
            {
                Only("--db");
                Count(1, "one coupon number");
                int number = CouponNumber(positional[0]);
                using var store = await Open(Db(), create: false, stop);
                if (!await store.RevokeCouponAsync(number, stop))
                {
                    output.WriteLine($"no coupon {number:D8}");
                    // A missing coupon is reported on output, not error, and the 1 lets a script
                    // notice it.
                    return 1;
                }
                output.WriteLine($"revoked {number:D8}");
                return 0;
            }
            case "migrate":
            {
                Only("--db");
                Count(0, "no arguments");
                using var store = await Open(Db(), create: true, stop);
                // Open has already migrated the schema, so this command has nothing left but to
                // report it.
                output.WriteLine($"{store.Description}: schema {SqlStore.SchemaVersion}");
                return 0;
            }
            case "players list":
            {
                Only("--db");
                Count(0, "no arguments");
                using var store = await Open(Db(), create: false, stop);
                // A player without a row in scores has no level and is shown with "-".
                foreach (var p in await store.ListPlayersAsync(stop))
                    output.WriteLine($"{p.Id,8}  {p.Name}  level {(p.Level?.ToString(CultureInfo.InvariantCulture) ?? "-")}  since {ServerApp.Iso(p.CreatedMs)}" +
                                     (p.Banned ? "  banned" : ""));
                return 0;
            }
            case "players rename":
            {
                Only("--db");
                Count(2, "a player id and a name");
                long id = PlayerId(positional[0]);
                // Names.Check gives null and a reason for a refused name. Its result, not the
                // typed text, is what gets stored.
                var name = Names.Check(positional[1], out var why) ?? throw new ArgumentException(why);
                using var store = await Open(Db(), create: false, stop);
                if (!await store.RenamePlayerAsync(id, name, stop)) { output.WriteLine($"no player {id}"); return 1; }
                output.WriteLine($"player {id} is now {name}");
                return 0;
            }
            case "players ban":
            {
                Only("--db", "--undo");
                Count(1, "a player id");
                long id = PlayerId(positional[0]);
                // One command works both ways. Lifting a ban does not bring the score back,
                // because banning deleted its row.
                bool ban = !options.ContainsKey("--undo");
                using var store = await Open(Db(), create: false, stop);
                if (!await store.BanPlayerAsync(id, ban, stop)) { output.WriteLine($"no player {id}"); return 1; }
                output.WriteLine(ban ? $"player {id} is banned (and off the leaderboard)" : $"player {id} is no longer banned");
                return 0;
            }
            case "leaderboard reset":
            {
                Only("--db");
                Count(0, "no arguments");
                using var store = await Open(Db(), create: false, stop);
                output.WriteLine($"removed {await store.ResetLeaderboardAsync(stop)} leaderboard rows");
                return 0;
            }
            case "serve":
            {
                Only("--db", "--urls", "--rate-limit", "--player-rate", "--address-rate", "--max-connections", "--max-connections-per-address",
                    "--trusted-proxy");
                Count(0, "no arguments");
                var urls = options.TryGetValue("--urls", out var x) ? x : throw new ArgumentException("--urls URL is missing");
                var endpoints = Listening.Parse(urls);
                // The fallback is used as it stands when the option is absent; the range applies
                // to typed values.
                int Opt(string name, int fallback, int min, int max) => options.TryGetValue(name, out var v) ? Int(v, name, min, max) : fallback;
                var proxies = new List<IPAddress>();
                // Spaces and empty entries in the list are tolerated, but one part that is not an
                // address fails the whole command.
                if (options.TryGetValue("--trusted-proxy", out var tp))
                    foreach (var part in tp.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        proxies.Add(IPAddress.TryParse(part, out var a) ? a : throw new ArgumentException($"--trusted-proxy: '{part}' is not an IP address"));
                // Null means the option was not given, which stays distinct from any number since
                // the smallest accepted is 1. The fallback 0 is never used, as the option is known
                // to be present.
                int? maxConnections = options.ContainsKey("--max-connections") ? Opt("--max-connections", 0, 1, 1_000_000) : null;
                var db = Db();
                using var store = await Open(db, create: true, stop);
                // The rate options are parsed with the store already open; a bad one throws, the
                // using above disposes the store, and the code is still 64.
                var serverOptions = new ServerOptions
                {
                    Endpoints = endpoints,
                    Store = store,
                    CouponRatePerMinute = Opt("--rate-limit", ServerApp.DefaultCouponRate, 0, int.MaxValue),
                    PlayerRatePerMinute = Opt("--player-rate", ServerApp.DefaultPlayerRate, 0, int.MaxValue),
                    AddressRatePerMinute = Opt("--address-rate", ServerApp.DefaultAddressRate, 0, int.MaxValue),
                    MaxConnections = maxConnections,
                    MaxConnectionsPerAddress = Opt("--max-connections-per-address", ServerApp.DefaultConnectionsPerAddress, 0, 1_000_000),
                    TrustedProxies = proxies,
                };
                // Declared after the store, so it is disposed before it and the app never outlives
                // the store it was given.
                await using var app = ServerApp.Build(serverOptions);
                await app.StartAsync(stop);
                // Read after StartAsync because a port asked for as 0 gets its real number when
                // the server binds.
                var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? new List<string>();
                output.WriteLine($"serving on {string.Join(" ", bound)} from {store.Description}; coupon requests: " +
                    (serverOptions.CouponRatePerMinute > 0 ? $"{serverOptions.CouponRatePerMinute} a minute per address" : "no rate limit") +
                    (proxies.Count > 0 ? $"; trusting X-Forwarded-For from {string.Join(", ", proxies)}" : "") +
                    $"; connections: at most {ServerApp.ConnectionCap(app)}" +
                    (serverOptions.MaxConnectionsPerAddress > 0 ? $", {serverOptions.MaxConnectionsPerAddress} an address" : ""));
                // Pushes the line out before the long wait, so a program reading redirected output
                // learns at once that the server is up.
                output.Flush();
                await app.WaitForShutdownAsync(stop);
                return 0;
            }
            default:
                throw new UsageException($"unknown command '{command}'");
        }
    }

    /// <summary>Opens the store a --db names and brings its schema up to date (every command does, so old files keep working).</summary>
    public static async Task<IServiceStore> Open(string db, bool create, CancellationToken cancel)
    {
        SqlStore store;
        // The form of the text alone decides: what is not a PostgreSQL connection string is taken
        // as a SQLite file. The create flag has no effect for PostgreSQL.
        if (PostgresStore.IsConnectionString(db)) store = new PostgresStore(db);
        else
        {
            var sqlite = new SqliteStore(db, create);
            try { await sqlite.PrepareAsync(cancel); }
            catch (DbException e)
            {
                // The caller never receives this store, so it is disposed here, and the message
                // names the file.
                sqlite.Dispose();
                throw new StoreException($"{sqlite.DatabaseFile} cannot be used: {e.Message.ReplaceLineEndings(" ")}", e);
            }
            store = sqlite;
        }
        try
        {
            await store.MigrateAsync(cancel);
            return store;
        }
        catch (Exception e)
        {
            // Disposes on any failure, cancellation included. A driver error is wrapped with the
            // store's description; other exceptions, such as the refusal of a newer schema,
            // already explain themselves and are rethrown unchanged.
            store.Dispose();
            if (e is DbException) throw new StoreException($"{store.Description} cannot be used: {e.Message.ReplaceLineEndings(" ")}", e);
            throw;
        }
    }

    /// <summary>
    /// Reply 5 prints as "coins 5" with 50,000 in brackets, and reply -12 as "level 12". The cast
    /// to long matters for a stored reply above 214748, whose product with 10000 would not fit an
    /// int.
    /// </summary>
    public static string Describe(Coupon c) =>
        $"{c.Number:D8}  " + (c.Reply > 0
            ? $"coins {c.Reply} ({(long)c.Reply * 10000:N0} coins)"
            : $"level {-c.Reply}") + $"  uses left {c.UsesLeft}";

    /// <summary>
    /// Demands all eight digits, leading zeros included: "00001234" gives 1234, and D8 prints it
    /// back the same way. After this check the parse cannot overflow, as the highest value is
    /// 99999999.
    /// </summary>
    private static int CouponNumber(string text)
    {
        if (text.Length != 8 || !text.All(char.IsAsciiDigit)) throw new ArgumentException($"'{text}' is not an 8-digit coupon number");
        return int.Parse(text, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// NumberStyles.None refuses signs, spaces and separators. Zero is refused by the comparison.
    /// </summary>
    private static long PlayerId(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0
            ? id : throw new ArgumentException($"'{text}' is not a player id (players list shows them)");

    /// <summary>
    /// Both bounds are inclusive. A sign, a space or a number too large for an int fails the parse
    /// and gets the same message as a value out of range.
    /// </summary>
    private static int Int(string text, string name, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new ArgumentException($"{name} wants a whole number from {min} to {max}, not '{text}'");
        return v;
    }
}

/// <summary>A command line that names no known command: answered with the whole usage.</summary>
public sealed class UsageException(string message) : ArgumentException(message);
