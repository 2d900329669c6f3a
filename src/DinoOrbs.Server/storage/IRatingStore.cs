namespace DinoOrbs.Server;

/// <summary>Ratings and the history of rated matches. Every operation is one atomic step of the database.</summary>
public interface IRatingStore
{
    /// <summary>The player's rating and record; null before their first rated match.</summary>
    Task<RatingRecord?> RatingAsync(string playerId, CancellationToken ct = default);

    /// <summary>
    /// Keeps the match and both new ratings, which <paramref name="rate"/> makes from the two
    /// current ones (host first), in one transaction; null when a match of that id was kept already.
    /// </summary>
    Task<RatedMatchRecord?> RecordRatedMatchAsync(RatedOutcome match, Func<Rating, Rating, (Rating Host, Rating Guest)> rate, CancellationToken ct = default);

    /// <summary>The best ratings, rounded, with ranks (equal ratings share one).</summary>
    Task<IReadOnlyList<BoardRow>> TopRatingsAsync(int count, CancellationToken ct = default);
    /// <summary>1 + how many players are rated above <paramref name="rating"/>.</summary>
    Task<long> RatingRankAsync(double rating, CancellationToken ct = default);
    Task<int> RatedPlayerCountAsync(CancellationToken ct = default);

    /// <summary>The player's last rated matches, newest first.</summary>
    Task<IReadOnlyList<RatedMatchRecord>> RatedMatchesAsync(string playerId, int count, CancellationToken ct = default);

    /// <summary>A room for two players paired by rating: both seats taken, so it is never offered to anyone else.</summary>
    Task<bool> CreateRatedRoomAsync(string name, string gameVersion, string hostId, string guestId, long nowMs, long liveUntilMs, CancellationToken ct = default);

    /// <summary>Forgets the player's rating and every rated match they played; how many rows went.</summary>
    Task<int> DeleteRatedDataAsync(string playerId, CancellationToken ct = default);
}
