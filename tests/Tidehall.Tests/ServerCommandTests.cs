/*
 * Checks the server program's commands by their exit code and printed text. Most tests call
 * ServerCommand.Run inside the test process through the Run helper; the ones about listening start
 * a child process through ServerProcess, and the connection cap uses a LoopbackServer. Exit code 0
 * means done, 64 means the arguments were refused, and 1 means a well-formed command could not be
 * carried out. Within a test the order of commands matters, because later ones read what earlier
 * ones left in the same database.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Tidehall.Server;

namespace Tidehall.Tests;

/// <summary>The server program's command line: what it refuses, with one line and a non-zero exit.</summary>
public class ServerCommandTests
{
    /// <summary>
    /// One writer serves as both output and error, so the returned text holds everything the
    /// command printed and a line count covers both streams.
    /// </summary>
    private static (int Code, string Text) Run(params string[] args)
    {
        var o = new StringWriter();
        int code = ServerCommand.Run(args, o, o);
        return (code, o.ToString());
    }

    /// <summary>
    /// Empty entries are dropped, so the newline that ends the message does not count as a second
    /// line. Empty text fails too, since exactly one entry is required.
    /// </summary>
    private static void OneLine(string text) => Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// The cases cover text that is no URL, other schemes, a host name, wildcards, a missing port,
    /// a path, and a port above 65535.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("ftp://127.0.0.1:21")]
    [InlineData("https://127.0.0.1:5443")]
    [InlineData("http://example.com:5080")]
    [InlineData("http://*:5080")]
    [InlineData("http://+:5080")]
    [InlineData("http://127.0.0.1")]
    [InlineData("http://127.0.0.1:5080/path")]
    [InlineData("http://127.0.0.1:99999")]
    public void A_bad_urls_is_one_line_and_exit_64(string urls)
    {
        // The database path is a usable one, so the refusal can only come from the address.
        var db = Path.Combine(TestGame.NewRoot(), "x.db");
        var (code, text) = Run("serve", "--urls", urls, "--db", db);
        Assert.Equal(64, code);
        OneLine(text);
        Assert.Contains("--urls", text);
    }

    [Fact]
    public void A_port_in_use_is_one_line_and_exit_1()
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the finally
        // block, so the child process is bound to collide with it.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            var (code, _, err) = ServerProcess.Run(TestGame.NewRoot(), null, "serve", "--urls", $"http://127.0.0.1:{port}", "--db", "x.db");
            Assert.Equal(1, code);
            OneLine(err);
            Assert.Contains("in use", err);
        }
        finally
        {
            taken.Stop();
        }
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("wrong schema")]
    [InlineData("folder")]
    [InlineData("newer schema")]
    public void A_database_that_cannot_serve_is_refused_at_start(string kind)
    {
        var db = Path.Combine(TestGame.NewRoot(), "services.db");
        switch (kind)
        {
            case "damaged":
                // The bytes run 0, 7, 14 and so on, wrapping at 256, so the file does not begin
                // with the header of a SQLite database.
                File.WriteAllBytes(db, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7)).ToArray());
                break;
            case "folder":
                Directory.CreateDirectory(db);
                break;
            // Two cases share this branch, both valid SQLite files: one has a coupons table with
            // other columns and no version table, the other claims schema version 99. Pooling is
            // off so that the file is released before the server opens it.
            default:
                using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = kind == "wrong schema"
                        ? "CREATE TABLE coupons (code TEXT, amount INTEGER)"
                        : "CREATE TABLE schema_version (version INTEGER); INSERT INTO schema_version VALUES (99)";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
        // Port 0 is an acceptable address, so exit code 1 here is about the database.
        var (code, text) = Run("serve", "--urls", "http://127.0.0.1:0", "--db", db);
        Assert.Equal(1, code);
        OneLine(text);
    }

    [Fact]
    public void Coupon_commands_refuse_what_the_game_would_and_never_make_a_database_by_mistake()
    {
        var root = TestGame.NewRoot();
        var db = Path.Combine(root, "coupons.db");
        // SQLite creates a missing file when it is opened in its default mode, so reading and
        // revoking have to fail before that happens; the check on typo.db proves that no file was
        // left.
        Assert.Equal(1, Run("list", "--db", Path.Combine(root, "typo.db")).Code);
        Assert.Equal(1, Run("revoke", "12345678", "--db", Path.Combine(root, "typo.db")).Code);
        Assert.False(File.Exists(Path.Combine(root, "typo.db")));

        // Here the database does not exist yet and the command succeeds: add may create it, unlike
        // list and revoke.
        Assert.Equal(0, Run("add", "00012345", "--coins", "5", "--uses", "3", "--db", db).Code);
        Assert.Equal(0, Run("add", "20000088", "--level", "88", "--db", db).Code);
        // A code that exists is refused without --replace, and the listing that follows still
        // shows the old 5 coins and 3 uses.
        var (code, text) = Run("add", "00012345", "--coins", "7", "--db", db);
        Assert.Equal(1, code);
        Assert.Contains("--replace", text);
        Assert.Contains("00012345  coins 5 (50,000 coins)  uses left 3", Run("list", "--db", db).Text);
        Assert.Equal(0, Run("add", "00012345", "--coins", "7", "--replace", "--db", db).Code);
        // The replacement gave no --uses, so the count is 1 and not the 3 of the coupon it
        // replaced.
        Assert.Contains("00012345  coins 7 (70,000 coins)  uses left 1", Run("list", "--db", db).Text);
        Assert.Contains("20000088  level 88  uses left 1", Run("list", "--db", db).Text);

        // Refused are two prizes at once, a code of seven digits, levels 0 and 89, and coin
        // amounts out of range. One coin unit is worth 10,000 coins, so 214749 would give
        // 2,147,490,000, more than the 2,147,483,647 an int can hold.
        foreach (var bad in new[]
        {
            new[] { "add", "00000001", "--coins", "1", "--level", "3" },
            new[] { "add", "1234567", "--coins", "1" },
            new[] { "add", "12345678", "--level", "89" },
            new[] { "add", "12345678", "--level", "0" },
            new[] { "add", "12345678", "--coins", "0" },
            new[] { "add", "12345678", "--coins", "214749" },
            new[] { "add", "12345678", "--coins", "2147483647" },
        })
        {
            var (c, t) = Run(bad.Append("--db").Append(db).ToArray());
            Assert.Equal(64, c);
            OneLine(t);
        }
        // The largest amount that fits: 214748 × 10,000 = 2,147,480,000. Adding it without
        // --replace also shows that the refused commands above stored nothing under this code.
        Assert.Equal(0, Run("add", "12345678", "--coins", "214748", "--db", db).Code);
        Assert.Equal(0, Run("revoke", "12345678", "--db", db).Code);
        Assert.Equal(1, Run("revoke", "12345678", "--db", db).Code);
        Assert.Equal(64, Run("list").Code);
    }

    [Fact]
    public async Task Operator_commands_list_rename_ban_players_and_reset_the_board()
    {
        var db = Path.Combine(TestGame.NewRoot(), "services.db");
        // The store is disposed before the commands open the same file on their own.
        using (var s = TestStores.Open(db))
        {
            var ann = (await s.SessionAsync(new byte[32], "Ann")).Player.Id;
            await s.ReportScoreAsync(ann, 40, 1000);
        }
        // The report is stamped one second after the start of 1970, so a date in the 2000s cannot
        // be the time of that report.
        Assert.Matches(@"^\s+1  Ann  level 40  since 20\d\d-", Run("players", "list", "--db", db).Text);
        Assert.Equal(0, Run("players", "rename", "1", "Annie", "--db", db).Code);
        // A name of 25 characters is a bad argument and gives 64, while an id that no player has
        // gives 1.
        Assert.Equal(64, Run("players", "rename", "1", new string('x', 25), "--db", db).Code);
        Assert.Equal(1, Run("players", "rename", "7", "Bo", "--db", db).Code);
        Assert.Equal(0, Run("players", "ban", "1", "--db", db).Code);
        // The ban also takes the player's level away, shown as a dash. Undoing it does not bring
        // the level back, which is why the reset further down removes 0 rows.
        Assert.Matches(@"Annie  level -  since .*banned", Run("players", "list", "--db", db).Text);
        Assert.Equal(0, Run("players", "ban", "1", "--undo", "--db", db).Code);
        Assert.DoesNotContain("banned", Run("players", "list", "--db", db).Text);
        Assert.Contains("removed 0", Run("leaderboard", "reset", "--db", db).Text);
        Assert.Equal(0, Run("migrate", "--db", db).Code);
    }

    [Fact]
    public async Task The_server_listens_only_where_urls_says_whatever_the_working_folder_and_variables_say()
    {
        var folder = TestGame.NewRoot();
        // Binds port 0 to learn a port number from the system, then releases it so that the number
        // can be written into the settings.
        int Free()
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int p = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return p;
        }
        int other = Free(), env = Free(), urls = Free();
        File.WriteAllText(Path.Combine(folder, "appsettings.json"),
            "{\"Kestrel\":{\"Endpoints\":{\"All\":{\"Url\":\"http://127.0.0.1:" + other + "\"}}},\"urls\":\"http://127.0.0.1:" + other + "\"}");
        // A double underscore separates nested configuration keys in .NET environment variables,
        // so the first entry sets a Kestrel endpoint and the other two set the general address
        // list.
        var environment = new Dictionary<string, string>
        {
            ["ASPNETCORE_Kestrel__Endpoints__Env__Url"] = $"http://127.0.0.1:{env}",
            ["ASPNETCORE_URLS"] = $"http://127.0.0.1:{env}",
            ["DOTNET_URLS"] = $"http://127.0.0.1:{env}",
        };
        using var server = ServerProcess.Serve("services.db", folder, environment, "--urls", $"http://127.0.0.1:{urls}");
        Assert.Equal($"http://127.0.0.1:{urls}", server.BaseAddress);
        using var client = new HttpClient();
        // The request carries no key, so Unauthorized is the expected answer and proof enough that
        // the server is listening here.
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync(server.BaseAddress + "/v1/saves")).StatusCode);
        foreach (var port in new[] { other, env })
            await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync($"http://127.0.0.1:{port}/v1/saves"));
        // Kestrel logs a warning when one source of addresses overrides another, so the absence of
        // one shows that the other settings were not taken up.
        Assert.DoesNotContain("warn", server.Output);
    }

    [Fact]
    public async Task At_the_connection_cap_new_connections_are_refused_and_the_server_goes_on()
    {
        using var store = TestStores.Open(TestStores.Sqlite);
        await using var server = await LoopbackServer.ServicesAsync(store, o => o with { MaxConnections = 40, MaxConnectionsPerAddress = 10 });
        var uri = new Uri(server.BaseAddress);
        var idle = new List<TcpClient?>();
        try
        {
            // Idle connections from one address (no request bytes) beyond its cap, then from others up to the cap in all.
            for (int i = 0; i < 20; i++) idle.Add(await Connect(IPAddress.Loopback));
            // Five more loopback addresses try 10 connections each. With the 10 that the first
            // address may keep, that would make 60, so the total cap of 40 must refuse some.
            for (int a = 2; a <= 6; a++)
                for (int i = 0; i < 10; i++) idle.Add(await Connect(IPAddress.Parse($"127.0.0.{a}")));
            await Task.Delay(300);
            int open = 0;
            foreach (var c in idle) if (c != null && await StillOpen(c)) open++;
            // Exact caps leave 10 + 30 = 40 open; the lower bound allows for some connections lost
            // on the way.
            Assert.InRange(open, 30, 40);
            // Closing the idle connections gives their places back, so the ordinary request below
            // must get through.
            foreach (var c in idle) c?.Dispose();
            idle.Clear();
            await Task.Delay(300);
            using var client = new HttpClient();
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync(server.BaseAddress + "/v1/saves")).StatusCode);
        }
        finally
        {
            foreach (var c in idle) c?.Dispose();
        }

        // A connection over a cap may be closed before the connect itself has finished: null then.
        async Task<TcpClient?> Connect(IPAddress from)
        {
            // Binding the client to a chosen local address sets the source address that the server
            // counts.
            var c = new TcpClient(new IPEndPoint(from, 0));
            try
            {
                await c.ConnectAsync(uri.Host, uri.Port);
                return c;
            }
            catch (SocketException)
            {
                c.Dispose();
                return null;
            }
        }

        // Tells the state by a read of at most 50 ms: a timeout means that the connection is open
        // and silent, zero bytes that the server closed it, and a socket error that it was reset.
        static async Task<bool> StillOpen(TcpClient c)
        {
            c.Client.Blocking = false;
            try
            {
                var buffer = new byte[1];
                using var wait = new CancellationTokenSource(50);
                int n = await c.Client.ReceiveAsync(buffer, SocketFlags.None, wait.Token);
                return n > 0;
            }
            catch (OperationCanceledException) { return true; }
            catch (SocketException) { return false; }
        }
    }
}
