/*
 * Runs the administrator's commands inside the test process against the data of a service that is
 * still running, then checks the effect from both sides: the store directly, and the players' own
 * requests. Commands write to the store while the service rereads its bans only at intervals, so
 * tests advance the fake clock by BanList.Refresh before expecting a token to be refused. The last
 * test instead starts servers one after another on one folder to follow a schema upgrade and the
 * backup it makes.
 */
using System.Net;
using System.Net.Http.Json;
using DinoOrbs.Online;
using Microsoft.Data.Sqlite;

namespace DinoOrbs.Server.Tests;

public class ModerationTests
{
    /// <summary>
    /// Builds the command line and environment from the fixture's options so that the command opens
    /// the same data, key and clock as the service. Exit codes seen in these tests are 0 for done,
    /// 1 for nothing found to act on, and 2 for a command that is refused.
    /// </summary>
    private static async Task<(int Code, string Out, string Err)> Admin(ServiceFixture s, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var line = args.ToList();
        line.AddRange(["--data-dir", s.Options.DataDir]);
        if (s.Options.TokenKeyFile != null) line.AddRange(["--token-key-file", s.Options.TokenKeyFile]);
        var env = new Dictionary<string, string>();
        // The connection string travels in the environment table passed to RunAsync, so the test
        // process's real variables stay untouched.
        if (s.Options.Database != null) env[ServerOptions.DatabaseVariable] = s.Options.Database;
        int code = await Moderation.RunAsync(line, output, error, s.Time, env);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [MemberData(nameof(Backend.All), MemberType = typeof(Backend))]
    public async Task A_deleted_player_loses_everything_and_their_tokens_stop(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var cheat = await s.SignedInAsync("Cheat");
        var honest = await s.SignedInAsync("Honest");
        // The saves come before the posts because a score counts only as far as the saved game
        // supports it.
        await cheat.SaveGameAsync(500);
        await honest.SaveGameAsync(100);
        Assert.True((await cheat.PostScoreAsync(s.Options.ScoreBoard, 500)).IsSuccessStatusCode);
        Assert.True((await honest.PostScoreAsync(s.Options.ScoreBoard, 100)).IsSuccessStatusCode);
        await cheat.Http.PostAsJsonAsync(OnlineRoutes.Events, new EventRequest("QORVA_req_new_card"));
        var ratings = (IRatingStore)s.Server.Store;
        // Gives the deletion a rated match to remove. The callback hands both ratings back
        // unchanged, since only the record matters here.
        Assert.NotNull(await ratings.RecordRatedMatchAsync(new RatedOutcome("m1", cheat.PlayerId, honest.PlayerId, 1, "played", 9, 1, 2), (h, g) => (h, g)));

        var top = await Admin(s, "top", "score");
        Assert.Equal(0, top.Code);
        Assert.Contains(cheat.PlayerId, top.Out);
        Assert.Contains("Cheat", top.Out);

        var deleted = await Admin(s, "delete-player", cheat.PlayerId);
        Assert.Equal(0, deleted.Code);
        // One save, one score and one event were made above, so the counts prove that the command
        // found them all.
        Assert.Contains("1 slots, 1 scores, 1 events", deleted.Out);
        Assert.Contains("1 rated matches and the rating", deleted.Out);
        // The match is gone from the opponent's history as well, because one record serves both
        // players.
        Assert.Empty(await ratings.RatedMatchesAsync(honest.PlayerId, 20));
        Assert.Null(await ratings.RatingAsync(cheat.PlayerId));
        Assert.Null(await s.Server.Store.FindPlayerAsync(cheat.PlayerId));
        Assert.Null(await s.Server.Store.SlotAsync(cheat.PlayerId, ProfileRules.SlotName(cheat.PlayerId)));
        Assert.Equal([honest.PlayerId], (await s.Server.Store.TopAsync(s.Options.ScoreBoard, 10)).Select(r => r.PlayerId));

        // The token from before the deletion stops once the service reads the bans again; signing in again waits for its expiry.
        s.Time.Advance(BanList.Refresh);
        // The honest player's request right after this shows that the refusal is aimed at one
        // player and not at everybody.
        Assert.Equal(HttpStatusCode.Unauthorized, (await cheat.CommitAsync(ProfileRules.SlotName(cheat.PlayerId), 0, "5#1#0#0#,2,")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await honest.Http.GetAsync(OnlineRoutes.Slot(ProfileRules.SlotName(honest.PlayerId)))).StatusCode);
        // A correctly signed challenge still gets Forbidden, so the refusal comes from the ban and
        // not from the signature.
        string challenge = await cheat.ChallengeAsync();
        Assert.Equal(HttpStatusCode.Forbidden, (await cheat.SignInRawAsync(challenge, cheat.Sign(challenge))).StatusCode);
        // Past this point no token from before the deletion can be valid, so the key may sign in
        // again. Version 0 then shows a fresh start without the old save.
        s.Time.Advance(s.Options.TokenLifetime + TokenService.ClockSkew + TimeSpan.FromSeconds(1));
        await cheat.SignInAsync();
        Assert.Equal(0, (await cheat.ReadAsync(ProfileRules.SlotName(cheat.PlayerId))).Version);

        // An id that no player has: well formed enough to pass the argument check, so the code is
        // 1 and not 2.
        Assert.Equal(1, (await Admin(s, "delete-player", "p00000000000000000000000")).Code);
        Assert.Contains(Directory.GetFiles(Path.Combine(s.Options.DataDir, "logs")).SelectMany(File.ReadAllLines),
            l => l.Contains("Admin: deleted player " + cheat.PlayerId, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_ban_holds_until_it_is_lifted_and_scores_can_be_taken_off_or_reset()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        var a = await s.SignedInAsync("Rex");
        await a.SaveGameAsync(300, level: 4);
        await a.PostScoreAsync(s.Options.ScoreBoard, 300);
        await a.PostScoreAsync(s.Options.LevelBoard, 4);

        // Lowers the entry from 300 to 120, which a player's own post cannot do since the board
        // keeps the best.
        Assert.Equal(0, (await Admin(s, "reset-score", "score", a.PlayerId, "120")).Code);
        Assert.Equal(120, (await s.Server.Store.ScoreOfAsync(s.Options.ScoreBoard, a.PlayerId))!.Score);
        Assert.Equal(0, (await Admin(s, "remove-score", "level", a.PlayerId)).Code);
        Assert.Null(await s.Server.Store.ScoreOfAsync(s.Options.LevelBoard, a.PlayerId));
        // The same command again finds no score left to remove, hence 1.
        Assert.Equal(1, (await Admin(s, "remove-score", "level", a.PlayerId)).Code);

        Assert.Equal(0, (await Admin(s, "ban", a.PlayerId, "--reason", "forged scores")).Code);
        Assert.Contains("forged scores", (await Admin(s, "bans")).Out);
        s.Time.Advance(BanList.Refresh);
        Assert.Equal(HttpStatusCode.Unauthorized, (await a.Http.GetAsync(OnlineRoutes.Slot("s"))).StatusCode);
        string c = await a.ChallengeAsync();
        Assert.Equal(HttpStatusCode.Forbidden, (await a.SignInRawAsync(c, a.Sign(c))).StatusCode);
        // A ban does not wear off with time.
        s.Time.Advance(TimeSpan.FromDays(400));
        c = await a.ChallengeAsync();
        Assert.Equal(HttpStatusCode.Forbidden, (await a.SignInRawAsync(c, a.Sign(c))).StatusCode);

        Assert.Equal(0, (await Admin(s, "unban", a.PlayerId)).Code);
        await a.SignInAsync();
        // Version 1 is the save from the start of the test: banning and unbanning leave the
        // player's data alone.
        Assert.Equal(1, (await a.ReadAsync(ProfileRules.SlotName(a.PlayerId))).Version);
    }

    /// <summary>
    /// Covers an unknown command, a missing id, an id with forbidden characters, a negative score,
    /// a malformed board name, a count below 1 and an option with a value that does not parse.
    /// </summary>
    [Theory]
    [InlineData("frobnicate")]
    [InlineData("ban")]
    [InlineData("ban", "bad'id; DROP TABLE players")]
    [InlineData("reset-score", "score", "p1", "-5")]
    [InlineData("top", "bad/board")]
    [InlineData("top", "score", "--count", "0")]
    [InlineData("top", "score", "--port", "x")]
    public async Task Bad_admin_commands_are_refused_with_exit_2(params string[] args)
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        var r = await Admin(s, args);
        Assert.Equal(2, r.Code);
        // One line carries the program's prefix; other lines, such as help, may stand beside it.
        Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("dino-orbs-server:", StringComparison.Ordinal));
        Assert.Equal(SqlStore.LatestSchemaVersion, await s.Server.Store.SchemaVersionAsync());
    }

    [Fact]
    public async Task An_upgrade_of_the_schema_keeps_a_copy_of_the_database_first()
    {
        var o = Backend.Sqlite.NewOptions();
        string db = Path.Combine(o.DataDir, SqliteStore.FileName);
        await using (var server = await ServerApp.StartAsync(o))
        {
            using var a = new Device(server.Url);
            await a.SignInAsync();
        }
        // As an older version left it: the last step not yet taken.
        using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Removes the table and the version row together, so the database looks one step
            // behind. Leaving the table in place would make the repeated step meet something that
            // already exists.
            cmd.CommandText = $"DROP TABLE bans; DELETE FROM schema_version WHERE version = {SqlStore.LatestSchemaVersion}";
            cmd.ExecuteNonQuery();
        }
        await using (var server = await ServerApp.StartAsync(o))
            Assert.Contains("upgraded from schema " + (SqlStore.LatestSchemaVersion - 1), server.StoreDescription);
        string copy = Assert.Single(Directory.GetFiles(Backups.Folder(o.DataDir)));
        // The copy still has the lower schema, so it was taken before the upgrade touched the
        // database.
        Assert.Equal(SqlStore.LatestSchemaVersion - 1, Backups.SqliteSchema(copy));
        // A start at the current schema makes no copy.
        await using (var server = await ServerApp.StartAsync(o)) { }
        // Still the one copy from the upgrade, although a further start has happened.
        Assert.Single(Directory.GetFiles(Backups.Folder(o.DataDir)));
    }
}
