/*
 * Collects latencies in milliseconds under one lock and computes percentiles from a sorted copy.
 */
namespace DinoOrbs.Bench.Load;

/// <summary>Every request's latency, from any thread.</summary>
public sealed class Latencies
{
    private readonly List<double> _ms = new();

    public void Add(TimeSpan t)
    {
        lock (_ms) _ms.Add(t.TotalMilliseconds);
    }

    public int Count { get { lock (_ms) return _ms.Count; } }

    public double Percentile(double p)
    {
        lock (_ms)
        {
            if (_ms.Count == 0) return double.NaN;
            var sorted = _ms.Order().ToArray();
            // Nearest rank: p 50 of 5 samples is ceil(2.5) - 1, index 2. The clamp makes p 0 the
            // smallest.
            return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }
}
