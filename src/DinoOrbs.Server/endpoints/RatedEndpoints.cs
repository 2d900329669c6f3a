/*
 * Lets a player look for a rated match, ask how the search stands and give it up, and shows
 * ratings. The search lives in RatedQueue: a POST starts it, and repeated GETs poll it until
 * Answer reports a room. Ratings and past matches come from IRatingStore, which ViewAsync and Side
 * turn into one player's view.
 */
using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>Rated matches with strangers: the queue, a player's rating and history, and the rating board.</summary>
public static class RatedEndpoints
{
    /// <summary>How many of a player's last rated matches are shown.</summary>
    public const int HistoryLength = 20;
    public const string BoardName = "rating";

    public static void Map(RouteGroupBuilder v1)
    {
        string seek = Api.Under(OnlineRoutes.RatedSeek);
        v1.MapPost(seek, async (SeekRequest? req, HttpContext ctx, RatedQueue queue, TimeProvider time, CancellationToken ct) =>
        {
            // A missing body gives a null version, which Printable rejects, so req is not null
            // past this check.
            if (!Refuse.Printable(req?.RulesVersion, Limits.MaxGameVersionLength))
                return Refuse.Bad($"a rules version is printable text of up to {Limits.MaxGameVersionLength} characters");
            return Results.Ok(Answer(await queue.SeekAsync(Caller.Id(ctx), req!.RulesVersion, ct), time));
        });
        v1.MapGet(seek, async (HttpContext ctx, RatedQueue queue, TimeProvider time, CancellationToken ct) =>
            await queue.PollAsync(Caller.Id(ctx), ct) is { } s ? Results.Ok(Answer(s, time)) : Refuse.NotFound("not looking for a rated match"));
        v1.MapDelete(seek, (HttpContext ctx, RatedQueue queue) =>
        {
            // The answer is 204 whatever the queue held for this player.
            queue.Cancel(Caller.Id(ctx));
            return Results.NoContent();
        });

        v1.MapGet(Api.Under(OnlineRoutes.RatedMe), async (HttpContext ctx, IStore store, IRatingStore ratings, CancellationToken ct) =>
        {
            string me = Caller.Id(ctx);
            string name = (await store.FindPlayerAsync(me, ct))?.UserName ?? "";
            return Results.Ok(await ViewAsync(me, name, ratings, ct));
        });

        v1.MapGet(Api.Under(OnlineRoutes.RatedBoard), async (int? top, HttpContext ctx, IRatingStore ratings, TimeProvider time, CancellationToken ct) =>
        {
            int n = Math.Clamp(top ?? 10, 1, Limits.LeaderboardTop);
            string me = Caller.Id(ctx);
            var rows = await ratings.TopRatingsAsync(n, ct);
            var mine = rows.FirstOrDefault(r => r.PlayerId == me);
            // A rated player below the top rows gets a row built here, with an empty name. The
            // score shown is rounded but the rank uses the exact rating: 1499.6 shows as 1500 and
            // is ranked as 1499.6. An unrated player gets no row.
            if (mine == null && await ratings.RatingAsync(me, ct) is { } found)
                mine = new BoardRow(me, "", (long)Math.Round(found.Rating.Value), await ratings.RatingRankAsync(found.Rating.Value, ct));
            return Results.Ok(new LeaderboardResponse(BoardName, rows.Select(Row).ToList(), mine == null ? null : Row(mine), time.GetUtcNow().ToUnixTimeMilliseconds()));
        });
    }

    /// <summary>A player's rating, record and last matches from their side.</summary>
    public static async Task<RatingResponse> ViewAsync(string playerId, string userName, IRatingStore ratings, CancellationToken ct)
    {
        var rating = await ratings.RatingAsync(playerId, ct);
        var matches = await ratings.RatedMatchesAsync(playerId, HistoryLength, ct);
        // A player with no rating yet is shown the initial values and zero counts, with the flag
        // in the response telling the two cases apart.
        var r = rating?.Rating ?? Rating.Initial;
        return new RatingResponse(playerId, userName, rating != null, r.Value, r.Deviation, rating?.Wins ?? 0, rating?.Losses ?? 0, rating?.Draws ?? 0,
            matches.Select(m => Side(m, playerId)).ToList());
    }

    /// <summary>A kept match as one of its players saw it.</summary>
    public static RatedMatchView Side(RatedMatchRecord m, string playerId)
    {
        // The caller must pass one of the match's two players: any id other than the host's is
        // treated as the guest's.
        bool host = m.HostId == playerId;
        // 2 is a draw and 1 a host win; any other value counts as a guest win. With result 1 the
        // host gets true == true, a win, and the guest true == false, a loss.
        string result = m.Result == 2 ? "draw" : (m.Result == 1) == host ? "win" : "loss";
        return new RatedMatchView(host ? m.GuestId : m.HostId, host ? m.GuestName : m.HostName, result, m.Turns, Math.Max(0, m.EndedMs - m.StartedMs),
            m.EndedMs, host ? m.HostBefore : m.GuestBefore, host ? m.HostAfter : m.GuestAfter, m.How);
    }

    private static SeekResponse Answer(Seeker s, TimeProvider time)
    {
        // Held at zero, so a clock that steps back never shows a negative wait.
        long waited = Math.Max(0, time.GetUtcNow().ToUnixTimeMilliseconds() - s.SinceMs);
        // A room alone is not enough: until the seeker is also ready, the player is told to keep
        // waiting.
        if (s.Room == null || !s.Ready) return new SeekResponse(SeekResponse.Waiting, waited, s.Rating);
        // Marks the seeker as the paired answer is built, before it is sent, so it does not prove
        // that the client received it.
        s.Told = true;
        return new SeekResponse(SeekResponse.Paired, waited, s.Rating, s.Room, s.Host, s.OpponentName);
    }

    private static LeaderboardRow Row(BoardRow r) => new(r.PlayerId, r.UserName, r.Score, r.Rank);
}
