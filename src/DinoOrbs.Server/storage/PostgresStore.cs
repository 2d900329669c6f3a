using System.Data.Common;
using Npgsql;

namespace DinoOrbs.Server;

/// <summary>
/// PostgreSQL, for a community that outgrows one machine: several service instances share it.
/// </summary>
public sealed class PostgresStore : SqlStore
{
    // Any fixed number: every instance takes the same advisory lock to migrate.
    private const long MigrationLockId = 0x44494E4F4F524253;
    private readonly NpgsqlDataSource _source;

    public PostgresStore(string connectionString, int pool)
    {
        PoolSize = pool;
        var b = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = pool };
        if (b.MinPoolSize > pool) b.MinPoolSize = pool;
        Where = $"{b.Host}:{b.Port}/{b.Database}";
        _source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    /// <summary>Host, port and database, for the logs: never the password.</summary>
    public string Where { get; }
    protected override string BlobType => "BYTEA";
    public override int? PoolSize { get; }
    // Joiners arriving together each take a different room instead of queueing on the oldest one.
    protected override string SkipLocked => " FOR UPDATE SKIP LOCKED";
    protected override string RowLock => " FOR UPDATE";

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    // Read committed: each statement after the lock sees what the instance before it created
    // (a serializable snapshot would be taken before the lock was granted).
    protected override DbTransaction BeginMigration(DbConnection c) => c.BeginTransaction(System.Data.IsolationLevel.ReadCommitted);

    protected override async Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) =>
        await Exec(c, tx, "SELECT pg_advisory_xact_lock(@id)", ct, ("id", MigrationLockId));

    public override async ValueTask DisposeAsync() => await _source.DisposeAsync();
}
