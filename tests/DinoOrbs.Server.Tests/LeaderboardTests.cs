/*
 * Tests score boards through a running service: signed-in devices post scores, then read the board
 * or the status code. Ranking runs on every available database backend, while the score limits and
 * the query plans use SQLite alone. The service's clock is moved by hand, which makes the order of
 * equal scores predictable.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace DinoOrbs.Server.Tests;

public class LeaderboardTests
{
    public static IEnumerable<object[]> Backends => Backend.All();

    [Theory, MemberData(nameof(Backends))]
    public async Task The_board_keeps_each_players_best_with_names_and_ranks(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        string board = s.Options.ScoreBoard;
        var a = await s.SignedInAsync("Alpha");
        var b = await s.SignedInAsync("Bravo");
        var c = await s.SignedInAsync("Charlie");
        var d = await s.SignedInAsync("Delta");
        await a.PostScoreAsync(board, 300);
        // Alpha's 300 must be older than Charlie's, as equal scores are listed by time; without
        // the step the two could share a timestamp.
        s.Time.Advance(TimeSpan.FromSeconds(1));
        await b.PostScoreAsync(board, 500);
        s.Time.Advance(TimeSpan.FromSeconds(1));
        await c.PostScoreAsync(board, 300);
        await b.PostScoreAsync(board, 100); // lower: the best stays

        var view = await a.BoardAsync(board);
        // A rank is one more than the number of higher scores. Only Bravo is above 300, so Alpha
        // and Charlie both get 2.
        Assert.Equal(new[] { ("Bravo", 500L, 1L), ("Alpha", 300L, 2L), ("Charlie", 300L, 2L) },
            view.Top.Select(r => (r.UserName, r.Score, r.Rank)).ToArray());
        Assert.Equal(2, view.Me!.Rank);
        // Delta has signed in but posted nothing, so there is no row of its own to show.
        Assert.Null((await d.BoardAsync(board)).Me);
        Assert.Equal(1, (await b.BoardAsync(board)).Me!.Rank);
    }

    [Theory]
    [InlineData("score", -1, HttpStatusCode.BadRequest)]
    [InlineData("score", 2147483648L, HttpStatusCode.BadRequest)]
    [InlineData("score", 2147483647L, HttpStatusCode.NoContent)]
    [InlineData("level", 0, HttpStatusCode.BadRequest)]
    [InlineData("level", Limits.MaxLevel, HttpStatusCode.NoContent)]
    [InlineData("level", Limits.MaxLevel + 1, HttpStatusCode.BadRequest)]
    [InlineData("nope", 1, HttpStatusCode.NotFound)]
    public async Task Scores_stay_within_what_a_profile_can_reach(string which, long score, HttpStatusCode expected)
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        var a = await s.SignedInAsync();
        // Board names come from the service's options, so they are known only once it runs; any
        // other word becomes an unknown board.
        string board = which switch { "score" => s.Options.ScoreBoard, "level" => s.Options.LevelBoard, _ => "nope" };
        Assert.Equal(expected, (await a.PostScoreAsync(board, score)).StatusCode);
    }

    [Fact]
    public async Task Rank_queries_use_the_index()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        // A second connection to the service's own file. The service has to be started first, so
        // that the tables and the index exist.
        using var c = new SqliteConnection("Data Source=" + Path.Combine(s.Options.DataDir, SqliteStore.FileName));
        c.Open();
        string Plan(string sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "EXPLAIN QUERY PLAN " + sql;
            using var r = cmd.ExecuteReader();
            // Column 3 of SQLite's plan output is the readable detail; joined together, the rows
            // can be searched as one text.
            var lines = new List<string>();
            while (r.Read()) lines.Add(r.GetString(3));
            return string.Join(" | ", lines);
        }
        // A covering index answers the count without reading the table. The plan is for the SQL
        // written here, not for text taken from the service.
        string rank = Plan("SELECT COUNT(*) FROM scores WHERE board = 'b' AND score > 5");
        Assert.Contains("USING COVERING INDEX scores_rank", rank);
        string top = Plan("SELECT s.player_id FROM scores s JOIN players p ON p.id = s.player_id WHERE s.board = 'b' ORDER BY s.score DESC, s.updated_ms ASC, s.player_id ASC LIMIT 10");
        Assert.Contains("scores_rank", top);
    }
}
