namespace DinoOrbs.Engine;

/// <summary>
/// Keeps a warning that repeats from filling the log (and the disk): the first of each kind is
/// written, later ones are counted, and the count is written at most once an interval, when the
/// next one comes or at <see cref="Flush"/>. One throttle a peer, so one noisy peer stays one line.
/// </summary>
public sealed class LogThrottle
{
    private readonly Dictionary<string, (long SinceMs, int Count, string Last)> _kinds = new();

    public int intervalMs { get; set; } = 5000;

    /// <summary>Wall-clock milliseconds: a fast headless run must not make a flood look slow.</summary>
    public Func<long> clockMs { get; set; } = () => Environment.TickCount64;

    /// <summary>Lines actually written; the rest were only counted.</summary>
    public int Written { get; private set; }

    /// <summary>Logs <paramref name="line"/> if nothing of <paramref name="kind"/> was written within the interval; counts it otherwise.</summary>
    public void Warn(string kind, string line)
    {
        long now = clockMs();
        if (_kinds.TryGetValue(kind, out var k) && now - k.SinceMs < intervalMs)
        {
            _kinds[kind] = (k.SinceMs, k.Count + 1, line);
            return;
        }
        if (k.Count > 0) Write($"{k.Last} ({k.Count} like it in {Math.Max(1, (now - k.SinceMs) / 1000)} s)");
        else Write(line);
        _kinds[kind] = (now, 0, line);
    }

    /// <summary>Writes the counts still held back (when the peer goes).</summary>
    public void Flush()
    {
        foreach (var (kind, k) in _kinds)
            if (k.Count > 0) Write($"{k.Last} ({k.Count} like it since the last such line)");
        _kinds.Clear();
    }

    private void Write(string line)
    {
        Written++;
        Debug.LogWarning(line);
    }
}
