using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace DinoOrbs.Server;

/// <summary>The embedded store: one SQLite file in the service's data folder, no setup.</summary>
public sealed class SqliteStore : SqlStore
{
    public const string FileName = "dino-orbs-server.db";
    private readonly string _connectionString;
    private bool _restricted;

    public SqliteStore(string path)
    {
        Path = path;
        // Made private before SQLite opens it (its journal files take the database's mode), and
        // never truncated: two instances may start on one folder at the same moment.
        if (!File.Exists(path)) PrivateFiles.CreateNew(path);
        PrivateFiles.Restrict(path);
        // Writers wait for each other (busy timeout) instead of failing.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }
    protected override string BlobType => "BLOB";

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(ct);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
        await cmd.ExecuteNonQueryAsync(ct);
        if (!_restricted)
        {
            foreach (string f in new[] { Path, Path + "-wal", Path + "-shm" }) PrivateFiles.Restrict(f);
            _restricted = true;
        }
        return c;
    }

    /// <summary>The schema version the file holds; 0 for a new file.</summary>
    public async Task<int> ExistingSchemaAsync(CancellationToken ct = default)
    {
        try { return await SchemaVersionAsync(ct); }
        catch (SqliteException) { return 0; }
    }

    // BEGIN IMMEDIATE takes the write lock up front: a second instance waits until the first has migrated.
    protected override DbTransaction BeginMigration(DbConnection c) => ((SqliteConnection)c).BeginTransaction(IsolationLevel.Serializable, deferred: false);

    protected override Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
