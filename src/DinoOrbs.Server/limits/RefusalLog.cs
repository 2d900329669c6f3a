using System.Collections.Concurrent;

namespace DinoOrbs.Server;

/// <summary>
/// Refusals of one kind are logged once, then only counted: a line with the count every few
/// seconds while they go on, so no flood of bad requests fills the disk with the same line.
/// </summary>
public sealed class RefusalLog : IDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(5);

    private sealed class Kind { public long Pending; public bool Warning; }

    private readonly ILogger _log;
    private readonly ServerMetrics? _metrics;
    private readonly ConcurrentDictionary<string, Kind> _kinds = new();
    private readonly Timer _timer;

    public RefusalLog(ILoggerFactory logs, ServerMetrics? metrics = null)
    {
        _metrics = metrics;
        _log = logs.CreateLogger("Refusals");
        _timer = new Timer(_ => Flush(), null, Interval, Interval);
    }

    public void Note(string kind, string detail, bool warning = false)
    {
        _metrics?.Refused(kind);
        bool first = false;
        var k = _kinds.GetOrAdd(kind, _ => { first = true; return new Kind { Warning = warning }; });
        if (first) Write(warning, "Refused ({Kind}): {Detail}; more of this kind are counted every {Seconds} s", kind, detail, (int)Interval.TotalSeconds);
        else Interlocked.Increment(ref k.Pending);
    }

    /// <summary>Logs the counts since the last flush; a kind that went quiet logs its next one in full again.</summary>
    public void Flush()
    {
        foreach (var (name, k) in _kinds)
        {
            long n = Interlocked.Exchange(ref k.Pending, 0);
            if (n == 0) _kinds.TryRemove(name, out _);
            else Write(k.Warning, "Refused ({Kind}): {Count} more in the last {Seconds} s", name, n, (int)Interval.TotalSeconds);
        }
    }

    private void Write(bool warning, string message, params object[] args)
    {
#pragma warning disable CA2254 // the templates are this class's own constants
        if (warning) _log.LogWarning(message, args);
        else _log.LogInformation(message, args);
#pragma warning restore CA2254
    }

    public void Dispose()
    {
        _timer.Dispose();
        Flush();
    }
}
