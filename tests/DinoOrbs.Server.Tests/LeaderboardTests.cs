/*
 * Covers what reaches a leaderboard, how ranks are worked out, and that the queries behind them
 * stay cheap. Players are Devices signed in through ServiceFixture; they save a game first and
 * then post a score, because a posted score counts only as far as the saved game backs it. The
 * fixture's fake clock separates the times of equal scores and decides when the rank counts are
 * refreshed. The tests of board contents and ranks run on each backend, while the range limits and
 * query plans are checked on SQLite alone.
 */
using System.Net;
using System.Net.Http.Json;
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
        // Delta neither saves nor posts, and later stands for a player with no entry.
        foreach (var (who, points) in new[] { (a, 300), (b, 500), (c, 300) }) await who.SaveGameAsync(points);
        await a.PostScoreAsync(board, 300);
        // The clock stands still unless advanced, so without these steps Alpha and Charlie would
        // share one time and their order in the list would not show who got there first.
        s.Time.Advance(TimeSpan.FromSeconds(1));
        await b.PostScoreAsync(board, 500);
        s.Time.Advance(TimeSpan.FromSeconds(1));
        await c.PostScoreAsync(board, 300);
        await b.PostScoreAsync(board, 100); // lower: the best stays

        var view = await a.BoardAsync(board);
        // Equal scores share a rank: one score lies above 300, so Alpha and Charlie are both
        // second, and Alpha is listed first for having scored earlier.
        Assert.Equal(new[] { ("Bravo", 500L, 1L), ("Alpha", 300L, 2L), ("Charlie", 300L, 2L) },
            view.Top.Select(r => (r.UserName, r.Score, r.Rank)).ToArray());
        Assert.Equal(2, view.Me!.Rank);
        Assert.Null((await d.BoardAsync(board)).Me);
        Assert.Equal(1, (await b.BoardAsync(board)).Me!.Rank);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_rank_below_the_top_comes_from_counts_a_few_seconds_old(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        string board = s.Options.ScoreBoard;
        var players = new List<Device>();
        // Ranks are one more than the number of higher scores, giving 1, 2, 2 and 4; the tie
        // leaves no rank 3.
        foreach (int points in new[] { 900, 700, 700, 100 })
        {
            var d = await s.SignedInAsync();
            await d.SaveGameAsync(points);
            await d.PostScoreAsync(board, points);
            players.Add(d);
        }
        // With top=1 only the 900 is in the list, so the other players' ranks have to come from
        // the counts instead of their place in it.
        async Task<(long Rank, long AsOf)> Mine(Device d)
        {
            var view = (await d.Http.GetFromJsonAsync<Online.LeaderboardResponse>(Online.OnlineRoutes.Leaderboard(board) + "?top=1"))!;
            return (view.Me!.Rank, view.RankAsOfUnixMilliseconds);
        }
        Assert.Equal(2, (await Mine(players[1])).Rank);
        Assert.Equal(2, (await Mine(players[2])).Rank);
        var (last, asOf) = await Mine(players[3]);
        Assert.Equal(4, last);
        // A new score above: the counts in hand answer until they are due again.
        var newcomer = await s.SignedInAsync();
        await newcomer.SaveGameAsync(500);
        await newcomer.PostScoreAsync(board, 500);
        // The 500 now lies above the 100, which would make it fifth, yet both the rank and the
        // time of the counts are unchanged.
        Assert.Equal((4L, asOf), await Mine(players[3]));
        s.Time.Advance(s.Options.RankRefresh + TimeSpan.FromSeconds(1));
        Assert.Equal(5, (await Mine(players[3])).Rank);
    }

    /// <summary>
    /// Posts without a saved game, so NoContent means the value was within range, not that it is on
    /// the board. Both edges are tried: 2147483647 is the largest int and passes, one more is
    /// refused.
    /// </summary>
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
        string board = which switch { "score" => s.Options.ScoreBoard, "level" => s.Options.LevelBoard, _ => "nope" };
        Assert.Equal(expected, (await a.PostScoreAsync(board, score)).StatusCode);
    }

    /// <summary>
    /// Crosses the backends with the two boards, so each backend is run once for score and once for
    /// level.
    /// </summary>
    public static IEnumerable<object[]> Boards() => Backend.All().SelectMany(b => new[] { new object[] { b[0], "score" }, new object[] { b[0], "level" } });

    [Theory, MemberData(nameof(Boards))]
    public async Task A_score_counts_only_up_to_the_saved_game(Backend backend, string which)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        bool points = which == "score";
        string board = points ? s.Options.ScoreBoard : s.Options.LevelBoard;
        // The highest value the range check lets through, so only the saved game can hold it down.
        long forged = points ? int.MaxValue : Limits.MaxLevel;
        var a = await s.SignedInAsync();
        // Null means that the player has no entry on the board, which differs from a score of 0.
        async Task<long?> Best() => (await a.BoardAsync(board)).Me?.Score;
        // Puts the value in the field that this board is checked against and leaves the other at
        // its lowest.
        Task Save(int value) => points ? a.SaveGameAsync(value, 1) : a.SaveGameAsync(0, value);

        // No saved game: nothing on the board, the post waits for one.
        Assert.Equal(HttpStatusCode.NoContent, (await a.PostScoreAsync(board, forged)).StatusCode);
        Assert.Null(await Best());
        // The commit lands: the waiting score counts up to what it holds.
        await Save(40);
        Assert.Equal(40, await Best());
        Assert.Equal(HttpStatusCode.NoContent, (await a.PostScoreAsync(board, forged)).StatusCode);
        Assert.Equal(40, await Best());
        // The game's order: the score is posted beside the upload and may arrive first.
        await a.PostScoreAsync(board, 75);
        // 75 was posted but the save still holds 40; the best moves only when the next commit
        // backs it.
        Assert.Equal(40, await Best());
        await Save(75);
        Assert.Equal(75, await Best());
        // A reset never lowers a best already on the board.
        await Save(1);
        await a.PostScoreAsync(board, 1);
        // Both the save and the post now say 1, so the 75 can only be the best that was kept.
        Assert.Equal(75, await Best());
    }
    [Fact]
    public async Task Rank_queries_use_the_index()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        using var c = new SqliteConnection("Data Source=" + Path.Combine(s.Options.DataDir, SqliteStore.FileName));
        c.Open();
        // Column 3 of EXPLAIN QUERY PLAN is the readable step; joining the steps lets one
        // assertion search the whole plan.
        string Plan(string sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "EXPLAIN QUERY PLAN " + sql;
            using var r = cmd.ExecuteReader();
            var lines = new List<string>();
            while (r.Read()) lines.Add(r.GetString(3));
            return string.Join(" | ", lines);
        }
        string counts = Plan("SELECT score, COUNT(*) FROM scores WHERE board = 'b' GROUP BY score ORDER BY score DESC");
        // A covering index answers from the index alone without visiting the table rows.
        Assert.Contains("USING COVERING INDEX scores_rank", counts);
        // A temporary B-tree would mean SQLite sorts or groups by itself; its absence shows that
        // the index already delivers scores in order.
        Assert.DoesNotContain("TEMP B-TREE", counts);
        string top = Plan("SELECT s.player_id FROM scores s JOIN players p ON p.id = s.player_id WHERE s.board = 'b' ORDER BY s.score DESC, s.updated_ms ASC, s.player_id ASC LIMIT 10");
        Assert.Contains("scores_rank", top);
    }
}
