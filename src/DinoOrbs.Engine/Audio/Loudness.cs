namespace DinoOrbs.Engine;

/// <summary>
/// Loudness as ITU-R BS.1770 measures it, for one channel: K-weighting (a high shelf for the
/// head's effect, then a high pass), mean square over 400 ms blocks, and LUFS = −0.691 + 10·log10.
/// Used to set every sound to one level and to check the result.
/// </summary>
public static class Loudness
{
    public const double BlockSeconds = 0.4;

    /// <summary>The signal through the two K-weighting filters, worked out for any sample rate.</summary>
    public static double[] KWeighted(ReadOnlySpan<float> samples, int sampleRate)
    {
        // Shelf: +4 dB above about 1.7 kHz.
        double k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
        double q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        double sb0 = (vh + vb * k / q + k * k) / a0, sb1 = 2 * (k * k - vh) / a0, sb2 = (vh - vb * k / q + k * k) / a0;
        double sa1 = 2 * (k * k - 1) / a0, sa2 = (1 - k / q + k * k) / a0;
        // High pass at about 38 Hz.
        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        double ha1 = 2 * (k * k - 1) / a0, ha2 = (1 - k / q + k * k) / a0;

        var y = new double[samples.Length];
        double x1 = 0, x2 = 0, s1 = 0, s2 = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            double s = sb0 * x + sb1 * x1 + sb2 * x2 - sa1 * s1 - sa2 * s2;
            x2 = x1; x1 = x; s2 = s1; s1 = s;
            y[i] = s;
        }
        // Second stage as its own pass: b = (1, −2, 1).
        double p1 = 0, p2 = 0, h1 = 0, h2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double x = y[i];
            double h = x - 2 * p1 + p2 - ha1 * h1 - ha2 * h2;
            p2 = p1; p1 = x; h2 = h1; h1 = h;
            y[i] = h;
        }
        return y;
    }

    /// <summary>The loudest 400 ms of the sound, with silence around it (how a short clip is heard).</summary>
    public static double MaxMomentary(ReadOnlySpan<float> samples, int sampleRate)
    {
        int block = (int)Math.Round(BlockSeconds * sampleRate);
        // Silence before and after, so a clip shorter than a block is measured whole.
        var padded = new float[samples.Length + 2 * block];
        samples.CopyTo(padded.AsSpan(block));
        var k = KWeighted(padded, sampleRate);
        var prefix = new double[k.Length + 1];
        for (int i = 0; i < k.Length; i++) prefix[i + 1] = prefix[i] + k[i] * k[i];
        int hop = Math.Max(1, sampleRate / 100);
        double best = 0;
        for (int start = 0; start + block <= k.Length; start += hop)
            best = Math.Max(best, (prefix[start + block] - prefix[start]) / block);
        return ToLufs(best);
    }

    /// <summary>Integrated loudness: 400 ms blocks every 100 ms, gated at −70 LUFS and then 10 LU under the ungated mean.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        var k = KWeighted(samples, sampleRate);
        int block = (int)Math.Round(BlockSeconds * sampleRate), hop = block / 4;
        var powers = new List<double>();
        for (int start = 0; start + block <= k.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++) sum += k[i] * k[i];
            powers.Add(sum / block);
        }
        var loud = powers.Where(p => ToLufs(p) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relative = ToLufs(loud.Average()) - 10;
        var kept = loud.Where(p => ToLufs(p) > relative).ToList();
        return ToLufs(kept.Average());
    }

    public static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>Highest absolute sample in dBFS.</summary>
    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak <= 0 ? double.NegativeInfinity : 20 * Math.Log10(peak);
    }
}
