using Npgsql;
using Tidehall.Server;

namespace Tidehall.Tests;

/// <summary>
/// The stores a store-level test runs against: SQLite in a fresh file, and PostgreSQL in a fresh
/// schema of the database TIDEHALL_TEST_PG names (.ci/run starts one). Without that variable the
/// PostgreSQL cases are skipped, except under CI, where they fail.
/// </summary>
public static class TestStores
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static TheoryData<string> Both => new() { Sqlite, Postgres };

    /// <summary>The PostgreSQL connection string of the tests, or a skip (a failure under CI) when there is none.</summary>
    public static string PostgresConnection()
    {
        var cs = Environment.GetEnvironmentVariable("TIDEHALL_TEST_PG");
        if (string.IsNullOrWhiteSpace(cs))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                Assert.Fail("TIDEHALL_TEST_PG is not set: CI must run the PostgreSQL tests (.ci/run starts a server)");
            Skip.If(true, "no test PostgreSQL (set TIDEHALL_TEST_PG, as .ci/run does)");
        }
        try
        {
            using var c = new NpgsqlConnection(cs);
            c.Open();
        }
        catch (NpgsqlException e)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) Assert.Fail($"the test PostgreSQL cannot be reached: {e.Message}");
            Skip.If(true, $"the test PostgreSQL cannot be reached: {e.Message}");
        }
        return cs!;
    }

    /// <summary>A PostgreSQL connection string whose tables live in a new, empty schema of their own.</summary>
    public static string FreshPostgres()
    {
        var cs = PostgresConnection();
        var schema = "t" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(cs))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE SCHEMA {schema}";
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(cs) { SearchPath = schema }.ConnectionString;
    }

    /// <summary>The --db value of a fresh store of the kind.</summary>
    public static string FreshDb(string kind) => kind == Postgres ? FreshPostgres() : Path.Combine(TestGame.NewRoot(), "services.db");

    /// <summary>A fresh store of a kind (<see cref="Sqlite"/>, <see cref="Postgres"/>), or the store a --db value names.</summary>
    public static IServiceStore Open(string kindOrDb) =>
        ServerCommand.Open(kindOrDb is Sqlite or Postgres ? FreshDb(kindOrDb) : kindOrDb, create: true, CancellationToken.None).GetAwaiter().GetResult();
}
