using System.Data;
using System.Data.Common;
using Npgsql;

namespace Kessi.Server.Store;

/// <summary>The store in PostgreSQL, for a shared deployment: any number of servers may use one database.</summary>
public sealed class PostgresStore : SqlStore
{
    readonly NpgsqlDataSource source;

    public PostgresStore(string connectionString)
    {
        source = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>Where the store is, without the password, for the log.</summary>
    public static string Describe(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        return $"host={b.Host} port={b.Port} database={b.Database} user={b.Username}";
    }

    public override string Kind => "postgresql";
    // rows read inside a write stay the server's until it commits
    protected override string ForUpdate => " FOR UPDATE";
    protected override string MigrationLock => "SELECT pg_advisory_xact_lock(3131);";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) =>
        await ((NpgsqlConnection)c).BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
