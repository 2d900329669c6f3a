/*
 * Keeps each player's rating and the history of rated matches, and creates rooms with both seats
 * already given out. RecordRatedMatchAsync is where results enter: in one transaction it makes
 * sure both rating rows exist, locks and reads them, applies the caller's formula, stores the
 * match and then updates both players. The reading methods query those same tables and take user
 * names from players at read time, so a rename also shows in old matches. DeleteRatedDataAsync
 * removes one player's share of both tables.
 */
using System.Data.Common;

namespace DinoOrbs.Server;

// Ratings and rated matches, in the same SQL for both databases.
public abstract partial class SqlStore : IRatingStore
{
    /// <summary>What locks the rows a rated match changes until its transaction ends ("" where writers queue anyway).</summary>
    protected virtual string RowLock => "";

    /// <summary>
    /// ReadMatch reads these columns by position, so the two must change together. The left joins
    /// keep a match whose player row is gone, and COALESCE gives it an empty name, since GetString
    /// cannot read a null.
    /// </summary>
    private const string MatchColumns = """
        m.id, m.host_id, COALESCE(h.user_name, ''), m.guest_id, COALESCE(g.user_name, ''), m.result, m.how, m.turns, m.started_ms, m.ended_ms,
        m.host_before, m.host_after, m.guest_before, m.guest_after
        FROM rated_matches m LEFT JOIN players h ON h.id = m.host_id LEFT JOIN players g ON g.id = m.guest_id
        """;

    /// <summary>
    /// Null means the player has no ratings row yet; the row is created by the first match that
    /// RecordRatedMatchAsync keeps.
    /// </summary>
    public async Task<RatingRecord?> RatingAsync(string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT rating, deviation, volatility, wins, losses, draws FROM ratings WHERE player_id = @p", ("p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new RatingRecord(playerId, new Rating(r.GetDouble(0), r.GetDouble(1), r.GetDouble(2)), (int)r.GetInt64(3), (int)r.GetInt64(4), (int)r.GetInt64(5));
    }

    /// <summary>
    /// Returns the match as stored, or null when its id was already recorded, so reporting a match
    /// twice counts it once. The rate callback runs inside the open transaction, while the rating
    /// rows may be locked, so a slow callback holds up other matches of the same players.
    /// </summary>
    public async Task<RatedMatchRecord?> RecordRatedMatchAsync(RatedOutcome m, Func<Rating, Rating, (Rating Host, Rating Guest)> rate, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = BeginMigration(c);
        // Newcomers get a starting row first and existing rows stay as they are. Without it there
        // would be no row to lock, and the lookups in the dictionary below would throw.
        var start = Rating.Initial;
        foreach (string p in new[] { m.HostId, m.GuestId })
            await Exec(c, tx, """
                INSERT INTO ratings (player_id, rating, deviation, volatility, wins, losses, draws, updated_ms) VALUES (@p, @r, @d, @v, 0, 0, 0, @t)
                ON CONFLICT DO NOTHING
                """, ct, ("p", p), ("r", start.Value), ("d", start.Deviation), ("v", start.Volatility), ("t", m.EndedMs));
        // Both rows locked in one order, so two matches of the same players cannot deadlock.
        var now = new Dictionary<string, Rating>();
        await using (var cmd = Command(c, tx, $"SELECT player_id, rating, deviation, volatility FROM ratings WHERE player_id IN (@h, @g) ORDER BY player_id{RowLock}",
            ("h", m.HostId), ("g", m.GuestId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) now[r.GetString(0)] = new Rating(r.GetDouble(1), r.GetDouble(2), r.GetDouble(3));
        var (host, guest) = rate(now[m.HostId], now[m.GuestId]);
        // The names stay empty because players is not read here; RatedMatchesAsync is what fills
        // them in.
        var kept = new RatedMatchRecord(m.Id, m.HostId, "", m.GuestId, "", m.Result, m.How, m.Turns, m.StartedMs, m.EndedMs,
            now[m.HostId].Value, host.Value, now[m.GuestId].Value, guest.Value);
        int added = await Exec(c, tx, """
            INSERT INTO rated_matches (id, host_id, guest_id, result, how, turns, started_ms, ended_ms, host_before, host_after, guest_before, guest_after)
            VALUES (@id, @h, @g, @res, @how, @turns, @s, @e, @hb, @ha, @gb, @ga) ON CONFLICT DO NOTHING
            """, ct, ("id", m.Id), ("h", m.HostId), ("g", m.GuestId), ("res", (long)m.Result), ("how", m.How), ("turns", (long)m.Turns),
            ("s", m.StartedMs), ("e", m.EndedMs), ("hb", kept.HostBefore), ("ha", kept.HostAfter), ("gb", kept.GuestBefore), ("ga", kept.GuestAfter));
        // The id is already taken. The rollback also removes any starting rows inserted above, and
        // because the match goes in before the tallies are touched, a duplicate never reaches
        // them.
        if (added == 0)
        {
            await tx.RollbackAsync(ct);
            return null;
        }
        // Result is the host's word, so the guest wins on 0. With Result 0 the host gets one loss
        // and the guest one win; with 2 neither has won, the loss test is skipped and both get a
        // draw.
        foreach (var (p, after, won) in new[] { (m.HostId, host, m.Result == 1), (m.GuestId, guest, m.Result == 0) })
            await Exec(c, tx, """
                UPDATE ratings SET rating = @r, deviation = @d, volatility = @v, updated_ms = @t,
                    wins = wins + @w, losses = losses + @l, draws = draws + @dr WHERE player_id = @p
                """, ct, ("r", after.Value), ("d", after.Deviation), ("v", after.Volatility), ("t", m.EndedMs), ("p", p),
                ("w", won ? 1L : 0L), ("l", !won && m.Result != 2 ? 1L : 0L), ("dr", m.Result == 2 ? 1L : 0L));
        await tx.CommitAsync(ct);
        return kept;
    }

    /// <summary>
    /// Highest rating first; on an equal rating the one reached earlier leads, and the id settles
    /// what is left so the order is stable. The inner join leaves out ratings without a player row.
    /// </summary>
    public async Task<IReadOnlyList<BoardRow>> TopRatingsAsync(int count, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, """
            SELECT r.player_id, p.user_name, r.rating FROM ratings r JOIN players p ON p.id = r.player_id
            ORDER BY r.rating DESC, r.updated_ms ASC, r.player_id ASC LIMIT @n
            """, ("n", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<BoardRow>();
        while (await r.ReadAsync(ct))
        {
            // Ties are judged on the rounded rating: 1620.2, 1550.4, 1549.8 and 1500.0 show as
            // 1620, 1550, 1550 and 1500, with ranks 1, 2, 2 and 4.
            long score = (long)Math.Round(r.GetDouble(2));
            long rank = rows.Count > 0 && rows[^1].Score == score ? rows[^1].Rank : rows.Count + 1;
            rows.Add(new BoardRow(r.GetString(0), r.GetString(1), score, rank));
        }
        return rows;
    }

    /// <summary>
    /// One more than the number of strictly higher ratings, so equal ratings share a rank. The
    /// comparison uses the unrounded value.
    /// </summary>
    public async Task<long> RatingRankAsync(double rating, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return 1 + (await Scalar<long?>(c, null, "SELECT COUNT(*) FROM ratings WHERE rating > @r", ct, ("r", rating)) ?? 0);
    }

    public async Task<int> RatedPlayerCountAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return (int)(await Scalar<long?>(c, null, "SELECT COUNT(*) FROM ratings", ct) ?? 0);
    }

    /// <summary>
    /// Newest first, whichever side the player was on; the id orders matches that ended in the same
    /// millisecond.
    /// </summary>
    public async Task<IReadOnlyList<RatedMatchRecord>> RatedMatchesAsync(string playerId, int count, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, $"""
            SELECT {MatchColumns} WHERE m.host_id = @p OR m.guest_id = @p ORDER BY m.ended_ms DESC, m.id DESC LIMIT @n
            """, ("p", playerId), ("n", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<RatedMatchRecord>();
        while (await r.ReadAsync(ct)) rows.Add(ReadMatch(r));
        return rows;
    }

    /// <summary>
    /// The guest seat is filled from the start, and JoinRandomRoomAsync and OpenRoomsAsync look
    /// only at rooms whose guest is null, so strangers are not let in. False means the name is
    /// already in use.
    /// </summary>
    public async Task<bool> CreateRatedRoomAsync(string name, string gameVersion, string hostId, string guestId, long nowMs, long liveUntilMs, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await Exec(c, null, """
            INSERT INTO rooms (name, game_version, host_id, guest_id, created_ms, live_until_ms) VALUES (@n, @v, @h, @g, @t, @u) ON CONFLICT DO NOTHING
            """, ct, ("n", name), ("v", gameVersion), ("h", hostId), ("g", guestId), ("t", nowMs), ("u", liveUntilMs)) == 1;
    }

    /// <summary>
    /// Returns matches and rating rows added together. Opponents lose the shared matches from their
    /// history, but their ratings and tallies stay as those matches left them.
    /// </summary>
    public async Task<int> DeleteRatedDataAsync(string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = BeginMigration(c);
        int matches = await Exec(c, tx, "DELETE FROM rated_matches WHERE host_id = @p OR guest_id = @p", ct, ("p", playerId));
        int ratings = await Exec(c, tx, "DELETE FROM ratings WHERE player_id = @p", ct, ("p", playerId));
        await tx.CommitAsync(ct);
        return matches + ratings;
    }

    /// <summary>
    /// The positions follow MatchColumns. Whole numbers are stored as BIGINT, so they are read as
    /// long and then narrowed.
    /// </summary>
    private static RatedMatchRecord ReadMatch(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
        (int)r.GetInt64(5), r.GetString(6), (int)r.GetInt64(7), r.GetInt64(8), r.GetInt64(9), r.GetDouble(10), r.GetDouble(11), r.GetDouble(12), r.GetDouble(13));
}
