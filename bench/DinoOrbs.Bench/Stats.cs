namespace DinoOrbs.Bench;

/// <summary>Median and spread (10th to 90th percentile) of a set of samples, and the 99th percentile.</summary>
public readonly record struct Stats(double Median, double P10, double P90, double P99, int Count)
{
    public double Spread => P90 - P10;

    public static Stats Of(IEnumerable<double> samples)
    {
        var s = samples.Where(double.IsFinite).OrderBy(x => x).ToArray();
        if (s.Length == 0) return new Stats(double.NaN, double.NaN, double.NaN, double.NaN, 0);
        return new Stats(Quantile(s, 0.5), Quantile(s, 0.1), Quantile(s, 0.9), Quantile(s, 0.99), s.Length);
    }

    private static double Quantile(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
