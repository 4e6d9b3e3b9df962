using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Kessi.Server.Store;

/// <summary>
/// The store in one SQLite file: WAL journal, and a full sync at every commit, so that a write the
/// server has acknowledged survives a kill of the process and a loss of power alike.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    readonly string connectionString;

    public SqliteStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // writers wait their turn for the one write lock rather than fail at once
            DefaultTimeout = 10,
            ForeignKeys = true,
        }.ToString();
        using var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL;";
        cmd.ExecuteScalar();
    }

    readonly SemaphoreSlim writer = new(1, 1);

    protected override async ValueTask<IDisposable?> WriteTurnAsync(CancellationToken ct)
    {
        await writer.WaitAsync(ct);
        return new Turn(writer);
    }

    sealed class Turn(SemaphoreSlim gate) : IDisposable
    {
        int done;
        public void Dispose() { if (Interlocked.Exchange(ref done, 1) == 0) gate.Release(); }
    }

    public override string Kind => "sqlite";
    protected override string ForUpdate => "";
    protected override string MigrationLock => "";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous = FULL;";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    // BEGIN IMMEDIATE: the write lock from the start, so a read inside the transaction is still true at its commit
    protected override Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)c).BeginTransaction(deferred: false));

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
