namespace DinoOrbs.Server;

/// <summary>
/// Ranks from a count of players per score, read at most every few seconds per board: a
/// player far down the board costs a binary search, not a count of everyone above them.
/// A rank may be as old as the refresh interval; the board says as of when.
/// </summary>
public sealed class RankCache(IStore store, ServerOptions o, TimeProvider time)
{
    private sealed record Counts(DateTimeOffset At, long[] Scores, long[] Above);

    private readonly Dictionary<string, Counts> _boards = new();
    private readonly SemaphoreSlim _reading = new(1, 1);

    /// <summary>The rank of <paramref name="score"/> (1 + players above it) and when the counts were read.</summary>
    public async Task<(long Rank, DateTimeOffset At)> RankAsync(string board, long score, CancellationToken ct)
    {
        var counts = await CountsAsync(board, ct);
        // Scores run highest first: find the first one not above this score.
        int lo = 0, hi = counts.Scores.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (counts.Scores[mid] > score) lo = mid + 1; else hi = mid;
        }
        return (counts.Above[lo] + 1, counts.At);
    }

    private async Task<Counts> CountsAsync(string board, CancellationToken ct)
    {
        var now = time.GetUtcNow();
        Counts? held;
        lock (_boards) _boards.TryGetValue(board, out held);
        if (held != null && now - held.At < o.RankRefresh) return held;
        // One reader refreshes; the others answer from the counts in hand meanwhile.
        if (held != null && !await _reading.WaitAsync(0, ct)) return held;
        if (held == null) await _reading.WaitAsync(ct);
        try
        {
            lock (_boards) _boards.TryGetValue(board, out held);
            if (held != null && time.GetUtcNow() - held.At < o.RankRefresh) return held;
            var rows = await store.ScoreCountsAsync(board, ct);
            var scores = new long[rows.Count];
            var above = new long[rows.Count + 1];
            for (int i = 0; i < rows.Count; i++)
            {
                scores[i] = rows[i].Score;
                above[i + 1] = above[i] + rows[i].Count;
            }
            var fresh = new Counts(time.GetUtcNow(), scores, above);
            lock (_boards) _boards[board] = fresh;
            return fresh;
        }
        finally { _reading.Release(); }
    }
}
