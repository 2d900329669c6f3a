using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace DinoOrbs.Server;

/// <summary>
/// Copies of the database that can be taken while the service runs. A plain file copy of the
/// SQLite database misses what still sits in its write-ahead log, so the copy goes through
/// SQLite's online backup, page by page under its own read lock.
/// </summary>
public static class Backups
{
    // Busy answers tolerated before a copy gives up (about ten seconds of a busy database).
    private const int BusyAttempts = 60;

    /// <summary>The folder beside the database where automatic copies (before a migration or a restore) go.</summary>
    public static string Folder(string dataDir) => Path.Combine(dataDir, "backups");

    /// <summary>A consistent copy of the SQLite database at <paramref name="database"/> into a new file <paramref name="target"/>.</summary>
    public static void Sqlite(string database, string target)
    {
        if (!File.Exists(database)) throw new InvalidOperationException($"there is no database at {database}");
        if (File.Exists(target)) throw new InvalidOperationException($"{target} exists already: give a new file");
        string? folder = Path.GetDirectoryName(Path.GetFullPath(target));
        if (folder != null) Directory.CreateDirectory(folder);
        // Written beside the target and renamed, so a copy that stops half way is never taken for a backup.
        string part = target + ".part";
        try
        {
            PrivateFiles.Create(part).Dispose();
            using (var source = Open(database, SqliteOpenMode.ReadOnly))
            using (var copy = Open(part, SqliteOpenMode.ReadWrite))
            {
                // A copy taken in one step can meet a writer at the wrong moment: it is taken again,
                // a little later, rather than failed.
                for (int attempt = 1; ; attempt++)
                {
                    try
                    {
                        source.BackupDatabase(copy);
                        break;
                    }
                    catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6 && attempt < BusyAttempts)
                    {
                        Thread.Sleep(Math.Min(200, 10 * attempt));
                    }
                }
                // One self-contained file: no -wal beside it to lose on the way to another disk.
                using var cmd = copy.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode = DELETE";
                cmd.ExecuteNonQuery();
            }
            SqliteConnection.ClearAllPools();
            File.Move(part, target);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            if (File.Exists(part)) File.Delete(part);
        }
    }

    /// <summary>A copy made automatically before the database changes, in the backups folder; its path.</summary>
    public static string SqliteBeside(string database, string dataDir, string why)
    {
        string folder = Folder(dataDir);
        PrivateFiles.Folder(folder);
        string target = Path.Combine(folder, $"{SqliteStore.FileName}.{why}.{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}");
        Sqlite(database, target);
        return target;
    }

    /// <summary>The schema version of a backup file; throws when it is no database of this service.</summary>
    public static int SqliteSchema(string file)
    {
        if (!File.Exists(file)) throw new InvalidOperationException($"{file} does not exist");
        try
        {
            using var c = Open(file, SqliteOpenMode.ReadOnly);
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            if (check.ExecuteScalar() as string != "ok") throw new InvalidOperationException($"{file} is a damaged database");
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT MAX(version) FROM schema_version";
            return Convert.ToInt32(cmd.ExecuteScalar() ?? 0, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (SqliteException e)
        {
            throw new InvalidOperationException($"{file} is not a backup of this service's database ({e.Message.TrimEnd('.')})");
        }
        finally { SqliteConnection.ClearAllPools(); }
    }

    /// <summary>
    /// Puts a backup in place of the database, after checking its schema; the database it replaces
    /// is kept in the backups folder first. Returns that copy's path (null when there was no database).
    /// </summary>
    public static string? RestoreSqlite(string file, string database, string dataDir)
    {
        int version = SqliteSchema(file);
        if (version < 1) throw new InvalidOperationException($"{file} holds no schema version: it is not a backup of this service");
        if (version > SqlStore.LatestSchemaVersion)
            throw new InvalidOperationException($"{file} has schema version {version}, newer than this service ({SqlStore.LatestSchemaVersion}): restore it with the version that made it");
        string? kept = File.Exists(database) ? SqliteBeside(database, dataDir, "before-restore") : null;
        if (!File.Exists(database)) PrivateFiles.CreateNew(database);
        try
        {
            using var source = Open(file, SqliteOpenMode.ReadOnly);
            using var live = Open(database, SqliteOpenMode.ReadWrite);
            source.BackupDatabase(live);
            using var cmd = live.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode = WAL";
            cmd.ExecuteNonQuery();
        }
        finally { SqliteConnection.ClearAllPools(); }
        return kept;
    }

    /// <summary>
    /// A pg_dump of the PostgreSQL database into <paramref name="target"/> (custom format). The
    /// connection, password included, goes to pg_dump in its environment, never its command line.
    /// </summary>
    public static async Task PostgresAsync(string connection, string target, CancellationToken ct = default)
    {
        if (File.Exists(target)) throw new InvalidOperationException($"{target} exists already: give a new file");
        var b = new NpgsqlConnectionStringBuilder(connection);
        var psi = new ProcessStartInfo("pg_dump") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "--format=custom", "--no-owner", "--file", target }) psi.ArgumentList.Add(a);
        psi.Environment["PGHOST"] = b.Host;
        psi.Environment["PGPORT"] = b.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(b.Database)) psi.Environment["PGDATABASE"] = b.Database;
        if (!string.IsNullOrEmpty(b.Username)) psi.Environment["PGUSER"] = b.Username;
        if (!string.IsNullOrEmpty(b.Password)) psi.Environment["PGPASSWORD"] = b.Password;
        if (!string.IsNullOrEmpty(b.Passfile)) psi.Environment["PGPASSFILE"] = b.Passfile;
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("pg_dump is not installed (apt-get install postgresql-client): a PostgreSQL database is backed up with pg_dump");
        }
        using (p)
        {
            var err = p.StandardError.ReadToEndAsync(ct);
            _ = p.StandardOutput.ReadToEndAsync(ct);
            await p.WaitForExitAsync(ct);
            if (p.ExitCode != 0)
            {
                if (File.Exists(target)) File.Delete(target);
                throw new InvalidOperationException("pg_dump failed: " + (await err).Trim().Split('\n')[0]);
            }
        }
        PrivateFiles.Restrict(target);
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 30 }.ToString());
        c.Open();
        return c;
    }
}
