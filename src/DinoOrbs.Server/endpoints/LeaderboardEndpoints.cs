using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>The two boards: each player's best points and best level.</summary>
public static class LeaderboardEndpoints
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPost(Api.Under(OnlineRoutes.Leaderboards) + "{board}/scores", async (string board, ScoreRequest? req, HttpContext ctx, IStore store,
            ServerOptions o, TimeProvider time, CancellationToken ct) =>
        {
            if (Range(board, o) is not var (min, max)) return Refuse.NotFound($"no leaderboard '{board}'");
            if (req == null || req.Score < min || req.Score > max) return Refuse.Bad($"a score on '{board}' is from {min} to {max}");
            await ScoreRules.PostAsync(board, Caller.Id(ctx), req.Score, store, o, time.GetUtcNow().ToUnixTimeMilliseconds(), ct);
            return Results.NoContent();
        });

        v1.MapGet(Api.Under(OnlineRoutes.Leaderboards) + "{board}", async (string board, int? top, HttpContext ctx, IStore store, RankCache ranks,
            ServerOptions o, TimeProvider time, CancellationToken ct) =>
        {
            if (Range(board, o) == null) return Refuse.NotFound($"no leaderboard '{board}'");
            int n = Math.Clamp(top ?? 10, 1, Limits.LeaderboardTop);
            string me = Caller.Id(ctx);
            var rows = await store.TopAsync(board, n, ct);
            // In the top rows the rank is exact; further down it comes from the periodic counts.
            var mine = rows.FirstOrDefault(r => r.PlayerId == me);
            var asOf = time.GetUtcNow();
            if (mine == null && await store.ScoreOfAsync(board, me, ct) is { } found)
            {
                var (rank, at) = await ranks.RankAsync(board, found.Score, ct);
                mine = found with { Rank = rank };
                asOf = at;
            }
            return Results.Ok(new LeaderboardResponse(board, rows.Select(Row).ToList(), mine == null ? null : Row(mine), asOf.ToUnixTimeMilliseconds()));
        });
    }

    private static LeaderboardRow Row(BoardRow r) => new(r.PlayerId, r.UserName, r.Score, r.Rank);

    /// <summary>What a profile can reach on a board: points are a 32-bit count, levels stop at the top level.</summary>
    private static (long Min, long Max)? Range(string board, ServerOptions o) =>
        board == o.ScoreBoard ? (0, int.MaxValue) : board == o.LevelBoard ? (1, Limits.MaxLevel) : null;
}
