/*
 * Checks where the token signing key lives, who can read the files, and how long a token is
 * honoured. The tests start a real service on its own data folder, forge tokens with TokenService
 * from a known key, and see whether a slot request is let in. Time is a fake clock moved by hand,
 * so expiry and rotation need no waiting. Some tests start ServerApp directly because they restart
 * the service on the same folder or expect the start to fail; the others go through ServiceFixture
 * and run on each backend.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace DinoOrbs.Server.Tests;

/// <summary>The signing key and the data: out of the database, private files, bounded tokens, rotation.</summary>
public class KeyTests
{
    public static IEnumerable<object[]> Backends => Backend.All();

    /// <summary>
    /// Opens its own connection beside the service's. SQLite returns COUNT(*) as a 64-bit integer,
    /// so the unboxing cast must be to long and not int.
    /// </summary>
    private static long Count(string db, string sql)
    {
        using var c = new SqliteConnection("Data Source=" + db);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task The_files_are_private_whatever_the_umask()
    {
        // A umask of 0 takes no permission bits away, so private modes can only come from the
        // service setting them itself. The mask belongs to the whole process, which is why the
        // finally block puts it back.
        uint before = PrivateFiles.SwapUmask(0);
        try
        {
            var o = Backend.Sqlite.NewOptions();
            // Points at a subfolder that the test has not created, so the folder mode checked
            // below is the one the service gives it.
            o.DataDir = Path.Combine(o.DataDir, "data");
            await using (var s = await ServerApp.StartAsync(o))
            {
                using var a = new Device(s.Url);
                await a.SignInAsync();
                await a.CommitAsync("s", 0, "5#1#0#0#,2,5,8,");
                string db = Path.Combine(o.DataDir, SqliteStore.FileName);
                // The journal files go when the last connection closes (another test may clear the pools).
                var files = new[] { db, Path.Combine(o.DataDir, TokenKeys.FileName) }
                    .Concat(new[] { db + "-wal", db + "-shm" }.Where(File.Exists))
                    .Concat(Directory.GetFiles(Path.Combine(o.DataDir, "logs")));
                // Assert.True is used instead of Assert.Equal so that a failure names the file
                // along with its mode.
                foreach (string f in files)
                    Assert.True(PrivateFiles.FileMode == File.GetUnixFileMode(f), $"{f}: {File.GetUnixFileMode(f)}");
                foreach (string d in new[] { o.DataDir, Path.Combine(o.DataDir, "logs") })
                    Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(d));
            }
        }
        finally { PrivateFiles.SwapUmask(before); }
    }

    [Fact]
    public async Task The_database_holds_no_key_and_a_key_found_there_is_moved_out_once()
    {
        var o = Backend.Sqlite.NewOptions();
        string db = Path.Combine(o.DataDir, SqliteStore.FileName);
        // One start and stop creates the schema and the key file, which the rest of the test then
        // alters.
        await using (var s = await ServerApp.StartAsync(o)) { }
        Assert.Equal(0, Count(db, "SELECT COUNT(*) FROM secrets"));

        // As an older version left it: the key in the database, no key file.
        byte[] old = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        using (var c = new SqliteConnection("Data Source=" + db))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO secrets (name, value) VALUES ('token', @v)";
            cmd.Parameters.AddWithValue("@v", old);
            cmd.ExecuteNonQuery();
        }
        // Pooled connections keep the database file open after Dispose; clearing them gives the
        // next start a fresh view of it.
        SqliteConnection.ClearAllPools();
        File.Delete(Path.Combine(o.DataDir, TokenKeys.FileName));
        // The same clock goes to the service and to the hand-made TokenService, so both agree on
        // when a token was issued and when it ends.
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        await using (var s = await ServerApp.StartAsync(o, time))
        {
            Assert.Equal(0, Count(db, "SELECT COUNT(*) FROM secrets"));
            // A player signed in before the move stays signed in until the token's hour is up.
            using var a = new Device(s.Url);
            await a.SignInAsync();
            // Signed with the planted key rather than taken from the sign-in, so acceptance proves
            // the moved key is still honoured. The sign-in above is only needed for a player who
            // exists.
            string before = new TokenService(old, time, o.TokenLifetime).Issue(a.PlayerId, "x");
            a.Http.DefaultRequestHeaders.Authorization = new("Bearer", before);
            Assert.Equal(HttpStatusCode.OK, (await a.Http.GetAsync(Online.OnlineRoutes.Slot("s"))).StatusCode);
            // Lifetime plus the allowed clock skew is the last moment an old token could pass; the
            // extra minute steps clear of that edge.
            time.Advance(o.TokenLifetime + TokenService.ClockSkew + TimeSpan.FromMinutes(1));
            // Now the old key opens nothing, even a token it makes fresh.
            string late = new TokenService(old, time, o.TokenLifetime).Issue(a.PlayerId, "x");
            a.Http.DefaultRequestHeaders.Authorization = new("Bearer", late);
            Assert.Equal(HttpStatusCode.Unauthorized, (await a.Http.GetAsync(Online.OnlineRoutes.Slot("s"))).StatusCode);
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_token_claiming_more_than_the_lifetime_is_refused(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var a = await s.SignedInAsync();
        var keys = TokenKeys.Load(ServerApp.KeyFile(s.Options));
        // Both tokens carry the service's own current key and differ only in lifetime, so the
        // signature cannot be what gets the ten-year one refused.
        var tenYears = new TokenService(keys.Signing, s.Time, TimeSpan.FromDays(3650)).Issue(a.PlayerId, "x");
        var fair = new TokenService(keys.Signing, s.Time, s.Options.TokenLifetime).Issue(a.PlayerId, "x");
        foreach (var (token, status) in new[] { (tenYears, HttpStatusCode.Unauthorized), (fair, HttpStatusCode.OK) })
        {
            a.Http.DefaultRequestHeaders.Authorization = new("Bearer", token);
            Assert.Equal(status, (await a.Http.GetAsync(Online.OnlineRoutes.Slot("s"))).StatusCode);
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_rotated_key_signs_new_tokens_and_old_ones_work_until_they_expire(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var a = await s.SignedInAsync();
        string file = ServerApp.KeyFile(s.Options);
        byte[] oldKey = TokenKeys.Load(file).Signing;
        s.Time.Advance(TimeSpan.FromMinutes(10));
        // The last argument tells the rotation how long the outgoing key must still be kept for
        // checking. The first token is ten minutes old here, so it needs that key.
        TokenKeys.Rotate(file, s.Time.GetUtcNow().ToUnixTimeSeconds(), s.Options.TokenLifetime);
        s.Time.Advance(TimeSpan.FromSeconds(6)); // the instance looks at the file again
        Assert.Equal(HttpStatusCode.OK, (await a.Http.GetAsync(Online.OnlineRoutes.Slot("s"))).StatusCode);

        var b = await s.SignedInAsync();
        // A null from Check under the old key shows that the new sign-in was signed with the new
        // one.
        Assert.Null(new TokenService(oldKey, s.Time, s.Options.TokenLifetime).Check(b.Token));
        Assert.Equal(HttpStatusCode.OK, (await b.Http.GetAsync(Online.OnlineRoutes.Slot("s"))).StatusCode);
        // The next rotation after a lifetime drops the first key from the file.
        s.Time.Advance(s.Options.TokenLifetime + TokenService.ClockSkew);
        // The first key was retired more than a lifetime ago, so this rotation keeps the second
        // key and the newest but not the first.
        TokenKeys.Rotate(file, s.Time.GetUtcNow().ToUnixTimeSeconds(), s.Options.TokenLifetime + TokenService.ClockSkew);
        Assert.DoesNotContain(TokenKeys.Load(file).All, k => k.Bytes.SequenceEqual(oldKey));
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(file));
    }

    [Fact]
    public async Task Instances_of_a_shared_database_refuse_to_start_without_a_shared_key()
    {
        var o = Backend.Sqlite.NewOptions();
        // Nothing is expected to answer at this database address. The message must name the key
        // option, so the refusal has to come from the key check and not from a failed connection.
        o.Database = "Host=127.0.0.1;Port=1;Database=none";
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => ServerApp.StartAsync(o));
        Assert.Contains("--token-key-file", e.Message);
    }
}
