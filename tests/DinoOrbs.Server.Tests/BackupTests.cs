/*
 * Checks that a SQLite database can be copied while a server writes to it, that a restore refuses
 * unfit files before it touches the live database, and that the backup command reports its outcome
 * by exit code. The tests start a server, save through it, call Backups or ServerCommands, and
 * then inspect the resulting files directly. The SQL helpers open a file read-only and unpooled,
 * so looking at a copy neither changes its data nor keeps it open afterwards. The PostgreSQL test
 * does its work only when the environment names a server.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Data.Sqlite;

namespace DinoOrbs.Server.Tests;

public class BackupTests
{
    private static long Count(string db, string table)
    {
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // A table name cannot be an SQL parameter, so it is put into the text; callers pass
        // literals. SQLite integers come back as long, which the cast below relies on.
        cmd.CommandText = $"SELECT COUNT(*) FROM {table}";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task A_backup_taken_while_players_save_opens_with_every_table_and_the_saves_before_it()
    {
        // The save loops below send as fast as they can, and a refusal for rate would fail their
        // OK assertion.
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite, o => o.RequestsPerSecond = 10000);
        var players = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => s.SignedInAsync()));
        // The second argument is the version a save builds on: committing on 0 makes version 1, so
        // the loops go on from 1 and add one per save.
        foreach (var p in players) Assert.Equal(HttpStatusCode.OK, (await p.CommitAsync("s", 0, "5#1#0#0#,2,")).StatusCode);
        using var stop = new CancellationTokenSource();
        long saves = 0;
        // ToList at the end starts all four loops now; without it the lazy Select would not run
        // them until WhenAll. Each loop looks at the token only between rounds, so no request is
        // cut off halfway.
        var load = players.Select(async p =>
        {
            for (long v = 1; !stop.IsCancellationRequested; v++)
            {
                Assert.Equal(HttpStatusCode.OK, (await p.CommitAsync("s", v, $"5#1#0#{v}#,2,")).StatusCode);
                await p.Http.PostAsJsonAsync(DinoOrbs.Online.OnlineRoutes.Events, new DinoOrbs.Online.EventRequest("QORVA_req_new_card"));
                // Four loops share the counter, hence Interlocked. The wait below holds back the
                // first copy until 20 rounds are done, so that copying overlaps with writing.
                Interlocked.Increment(ref saves);
            }
        }).ToList();
        while (Interlocked.Read(ref saves) < 20) await Task.Delay(10);

        string dir = Backend.TempDir();
        var copies = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            string copy = Path.Combine(dir, $"copy-{i}.db");
            Backups.Sqlite(Path.Combine(s.Options.DataDir, SqliteStore.FileName), copy);
            copies.Add(copy);
        }
        await stop.CancelAsync();
        // Awaiting the loops also rethrows an assertion that failed inside one of them.
        await Task.WhenAll(load);

        foreach (string copy in copies)
        {
            // A leftover -wal file could hold data that is missing from the .db, and the backup
            // would then not be complete as a single file.
            Assert.False(File.Exists(copy + "-wal"));
            Assert.Equal(SqlStore.LatestSchemaVersion, Backups.SqliteSchema(copy));
            Assert.Equal(4, Count(copy, "players"));
            // Each player saves to the one slot "s", so there are four rows however many versions
            // were written.
            Assert.Equal(4, Count(copy, "slots"));
            // File.GetUnixFileMode throws on Windows, so this test needs a Unix system.
            Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(copy));
        }
        // A later copy may not hold fewer events than an earlier one; equal counts are fine, as no
        // event need land between two copies.
        Assert.True(Count(copies[^1], "events") >= Count(copies[0], "events"));
        var again = Assert.Throws<InvalidOperationException>(() => Backups.Sqlite(Path.Combine(s.Options.DataDir, SqliteStore.FileName), copies[0]));
        Assert.Contains("exists already", again.Message);
    }

    [Fact]
    public async Task A_restore_checks_the_schema_first_and_keeps_the_database_it_replaces()
    {
        var o = Backend.Sqlite.NewOptions();
        string db = Path.Combine(o.DataDir, SqliteStore.FileName);
        string backup = Path.Combine(Backend.TempDir(), "backup.db");
        // The backup falls between two saves, so it holds version 1 while the live database ends
        // at version 2; the later asserts tell the two apart by that. Leaving the block disposes
        // the server, so the restore runs with the service stopped.
        await using (var server = await ServerApp.StartAsync(o))
        {
            using var a = new Device(server.Url);
            await a.SignInAsync();
            Assert.Equal(HttpStatusCode.OK, (await a.CommitAsync("s", 0, "5#1#0#0#,2,")).StatusCode);
            Backups.Sqlite(db, backup);
            Assert.Equal(HttpStatusCode.OK, (await a.CommitAsync("s", 1, "5#1#0#7#,2,")).StatusCode);
        }

        // Not a database, a database of something else, one from a newer service: refused, nothing touched.
        string junk = Path.Combine(Backend.TempDir(), "junk.db");
        File.WriteAllText(junk, new string('x', 5000));
        string other = Path.Combine(Backend.TempDir(), "other.db");
        using (var c = new SqliteConnection($"Data Source={other};Pooling=False")) { c.Open(); using var cmd = c.CreateCommand(); cmd.CommandText = "CREATE TABLE t (x)"; cmd.ExecuteNonQuery(); }
        string newer = Path.Combine(Backend.TempDir(), "newer.db");
        File.Copy(backup, newer);
        using (var c = new SqliteConnection($"Data Source={newer};Pooling=False")) { c.Open(); using var cmd = c.CreateCommand(); cmd.CommandText = "INSERT INTO schema_version VALUES (99)"; cmd.ExecuteNonQuery(); }
        // The fourth path names no file at all and must fail with the same exception type as the
        // unfit files.
        foreach (string bad in new[] { junk, other, newer, junk + ".absent" })
            Assert.Throws<InvalidOperationException>(() => Backups.RestoreSqlite(bad, db, o.DataDir));
        Assert.False(Directory.Exists(Backups.Folder(o.DataDir)));

        // Returns the path of the database it replaced, which must still hold version 2 while the
        // restored one is back at 1.
        string? kept = Backups.RestoreSqlite(backup, db, o.DataDir);
        Assert.NotNull(kept);
        await using (var server = await ServerApp.StartAsync(o))
        {
            string id = Assert.Single(PlayerIds(db));
            Assert.Equal(1, (await server.Store.SlotAsync(id, "s"))!.Version);
        }
        Assert.Equal(2, (await Task.Run(() => SlotVersion(kept!))));
    }

    private static string[] PlayerIds(string db)
    {
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id FROM players";
        using var r = cmd.ExecuteReader();
        var ids = new List<string>();
        while (r.Read()) ids.Add(r.GetString(0));
        return ids.ToArray();
    }

    /// <summary>
    /// Reads the version from the first row, so it suits only a database with one slot. With no
    /// rows ExecuteScalar gives null and the cast throws.
    /// </summary>
    private static long SlotVersion(string db)
    {
        using var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT version FROM slots";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task The_command_backs_up_a_running_service_and_refuses_an_old_file()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        await s.SignedInAsync();
        string target = Path.Combine(Backend.TempDir(), "nightly.db");
        var output = new StringWriter();
        var error = new StringWriter();
        // The exit codes are 0 for a finished backup, 1 when the target exists already and 2 when
        // the target is missing from the command. The last assert wants two lines on the error
        // writer: one per failure and none from the success.
        Assert.Equal(0, await ServerCommands.RunAsync(["backup", target, "--data-dir", s.Options.DataDir], output, error));
        Assert.Equal(1, Count(target, "players"));
        Assert.Equal(1, await ServerCommands.RunAsync(["backup", target, "--data-dir", s.Options.DataDir], output, error));
        Assert.Equal(2, await ServerCommands.RunAsync(["backup"], output, error));
        Assert.Equal(2, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public async Task A_postgres_backup_is_a_pg_dump_with_the_connection_in_its_environment()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Backend.PostgresVariable))) return; // PostgreSQL only
        await using var s = await ServiceFixture.StartAsync(Backend.Postgres);
        await s.SignedInAsync();
        string target = Path.Combine(Backend.TempDir(), "dump.pg");
        await Backups.PostgresAsync(s.Options.Database!, target);
        // The custom format of pg_dump begins with these five ASCII bytes, which a plain SQL dump
        // does not.
        Assert.Equal("PGDMP", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(target), 0, 5));
    }
}
