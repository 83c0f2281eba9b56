using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tidehall.CouponServer;

/// <summary>One coupon: its 8-digit number, the reply it pays (coins: n &gt; 0; level L: -L) and its uses left.</summary>
public sealed record Coupon(int Number, int Reply, int UsesLeft);

/// <summary>
/// The coupons in one SQLite file. Spending is a single UPDATE ... RETURNING, so SQLite's write lock
/// makes it atomic: two requests can never both take the last use.
/// </summary>
public sealed class CouponStore
{
    public const int LowestNumber = 0;
    public const int HighestNumber = 99_999_999;
    public const int HighestLevel = 88;

    private readonly string _connectionString;

    public CouponStore(string databaseFile)
    {
        DatabaseFile = Path.GetFullPath(databaseFile);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var c = Open();
        Execute(c, "PRAGMA journal_mode=WAL;");
        Execute(c, """
            CREATE TABLE IF NOT EXISTS coupons (
                number    INTEGER PRIMARY KEY CHECK (number BETWEEN 0 AND 99999999),
                reply     INTEGER NOT NULL,
                uses_left INTEGER NOT NULL CHECK (uses_left >= 0),
                created   TEXT NOT NULL
            );
            """);
    }

    public string DatabaseFile { get; }

    /// <summary>Adds a coupon, or replaces one of the same number.</summary>
    public void Add(int number, int reply, int uses)
    {
        if (number < LowestNumber || number > HighestNumber) throw new ArgumentOutOfRangeException(nameof(number), "a coupon number has 8 digits");
        if (uses < 1) throw new ArgumentOutOfRangeException(nameof(uses), "a coupon has at least one use");
        if (reply < -HighestLevel) throw new ArgumentOutOfRangeException(nameof(reply), $"levels go up to {HighestLevel}");
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO coupons (number, reply, uses_left, created) VALUES ($number, $reply, $uses, $created)
            ON CONFLICT (number) DO UPDATE SET reply = excluded.reply, uses_left = excluded.uses_left, created = excluded.created;
            """;
        cmd.Parameters.AddWithValue("$number", number);
        cmd.Parameters.AddWithValue("$reply", reply);
        cmd.Parameters.AddWithValue("$uses", uses);
        cmd.Parameters.AddWithValue("$created", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        cmd.ExecuteNonQuery();
    }

    /// <summary>Removes a coupon; false when there was none of that number.</summary>
    public bool Revoke(int number)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM coupons WHERE number = $number;";
        cmd.Parameters.AddWithValue("$number", number);
        return cmd.ExecuteNonQuery() > 0;
    }

    public List<Coupon> List()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT number, reply, uses_left FROM coupons ORDER BY number;";
        using var r = cmd.ExecuteReader();
        var list = new List<Coupon>();
        while (r.Read()) list.Add(new Coupon(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2)));
        return list;
    }

    /// <summary>Takes one use of the coupon and returns its reply, or null when it is unknown or used up.</summary>
    public async Task<int?> SpendAsync(int number, CancellationToken cancel)
    {
        // SQLite takes one writer at a time; queueing the writers here spares them its busy-wait
        // back-off, which otherwise puts hundreds of milliseconds on the slowest replies under load.
        // The statement alone is what makes the spend atomic (other processes may share the file).
        await _writers.WaitAsync(cancel);
        try
        {
            await using var c = Open();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE coupons SET uses_left = uses_left - 1 WHERE number = $number AND uses_left > 0 RETURNING reply;";
            cmd.Parameters.AddWithValue("$number", number);
            var result = await cmd.ExecuteScalarAsync(cancel);
            return result is long reply ? (int)reply : null;
        }
        finally
        {
            _writers.Release();
        }
    }

    private readonly SemaphoreSlim _writers = new(1, 1);

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
