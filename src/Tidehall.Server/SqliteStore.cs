using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tidehall.Server;

/// <summary>The store in one SQLite file (write-ahead log; one writer at a time, queued in the process).</summary>
public sealed class SqliteStore : SqlStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writers = new(1, 1);

    /// <summary>Connections open at once: each holds three descriptors (the file, its log, the shared index), and the pool has no bound of its own.</summary>
    public const int MaxOpenConnections = 64;

    private readonly SemaphoreSlim _connections = new(MaxOpenConnections, MaxOpenConnections);

    /// <param name="create">Whether a missing file is made (serve, add, migrate); otherwise a missing file is an error.</param>
    public SqliteStore(string databaseFile, bool create)
    {
        DatabaseFile = Path.GetFullPath(databaseFile);
        if (Directory.Exists(DatabaseFile)) throw new StoreException($"{DatabaseFile} is a folder, not a database file");
        if (!create && !File.Exists(DatabaseFile)) throw new StoreException($"there is no database at {DatabaseFile}");
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabaseFile,
            Mode = create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadWrite,
            Pooling = true,
            // SQLite's busy wait, kept below the game's 5 s time limit.
            DefaultTimeout = (int)DatabaseWait.TotalSeconds,
        }.ToString();
    }

    public string DatabaseFile { get; }

    public override string Description => DatabaseFile;

    public override int MaxDescriptors => 3 * MaxOpenConnections;

    protected override string BigInt => "INTEGER";
    protected override string Bytes => "BLOB";
    protected override string IdColumn => "INTEGER PRIMARY KEY";
    protected override string LockPlayerSql => "";

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var c = new SqliteConnection(_connectionString);
        try
        {
            await c.OpenAsync(cancel);
            return c;
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
    }

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken cancel) =>
        // BEGIN IMMEDIATE: the write lock is taken at the start, so the transaction never fails half-way on a busy file.
        await Task.FromResult<DbTransaction>(((SqliteConnection)c).BeginTransaction(deferred: false));

    protected override async Task<IDisposable?> EnterWriteAsync(CancellationToken cancel)
    {
        // SQLite takes one writer at a time; queueing this process's writers here spares them SQLite's
        // busy-wait back-off (hundreds of milliseconds on the slowest replies under load).
        if (!await _writers.WaitAsync(DatabaseWait, cancel)) throw new TimeoutException("the database's writers are queued too long");
        return new Release(_writers);
    }

    protected override async Task<IDisposable?> EnterConnectionAsync(CancellationToken cancel)
    {
        if (!await _connections.WaitAsync(DatabaseWait, cancel)) throw new TimeoutException("every database connection is busy");
        return new Release(_connections);
    }

    private sealed class Release(SemaphoreSlim s) : IDisposable
    {
        public void Dispose() => s.Release();
    }

    protected override async Task<bool> TableExistsAsync(DbConnection c, DbTransaction t, string table, CancellationToken cancel)
    {
        // The first read of the file: a damaged or foreign file fails here.
        await Exec(c, t, "SELECT count(*) FROM sqlite_master", cancel);
        return Convert.ToInt64(await Scalar(c, t, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = @n", cancel, ("n", table))) > 0;
    }

    /// <summary>Before the schema: the write-ahead log (kept), and a real write so a read-only file is found at start.</summary>
    public async Task PrepareAsync(CancellationToken cancel = default)
    {
        await using var c = (SqliteConnection)await OpenAsync(cancel);
        await Exec(c, null, "PRAGMA journal_mode=WAL", cancel);
        await using var t = c.BeginTransaction(deferred: false);
        await Exec(c, t, "CREATE TABLE IF NOT EXISTS tidehall_write_check (x INTEGER)", cancel);
        await Exec(c, t, "DROP TABLE tidehall_write_check", cancel);
        await t.RollbackAsync(cancel);
    }

    protected override bool IsBusy(Exception e) =>
        e is TimeoutException || e is SqliteException { SqliteErrorCode: 5 or 6 }; // SQLITE_BUSY, SQLITE_LOCKED

    protected override bool IsUniqueViolation(Exception e) => e is SqliteException { SqliteErrorCode: 19 };

    public override void Dispose()
    {
        // This file's pooled connections only: other stores of the process keep theirs.
        using (var c = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(c);
        _writers.Dispose();
        _connections.Dispose();
    }
}
