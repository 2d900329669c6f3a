namespace DinoOrbs.Engine;

/// <summary>
/// Loudness as ITU-R BS.1770 measures it, for one channel: K-weighting (a high shelf for the
/// head's effect, then a high pass), mean square over 400 ms blocks, and LUFS = −0.691 + 10·log10.
/// Used to set every sound to one level and to check the result. It streams: a measurement holds
/// a few numbers, never a copy of the sound.
/// </summary>
public static class Loudness
{
    public const double BlockSeconds = 0.4;

    /// <summary>The two K-weighting filters, worked out for any sample rate.</summary>
    private struct KWeighting
    {
        private readonly double _sb0, _sb1, _sb2, _sa1, _sa2, _ha1, _ha2;
        private double _x1, _x2, _s1, _s2, _h1, _h2;

        public KWeighting(int sampleRate) : this()
        {
            // Shelf: +4 dB above about 1.7 kHz.
            double k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
            double q = 0.7071752369554196;
            double vh = Math.Pow(10, 3.999843853973347 / 20);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            _sb0 = (vh + vb * k / q + k * k) / a0;
            _sb1 = 2 * (k * k - vh) / a0;
            _sb2 = (vh - vb * k / q + k * k) / a0;
            _sa1 = 2 * (k * k - 1) / a0;
            _sa2 = (1 - k / q + k * k) / a0;
            // High pass at about 38 Hz; its numerator is (1, −2, 1).
            k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
            q = 0.5003270373238773;
            a0 = 1 + k / q + k * k;
            _ha1 = 2 * (k * k - 1) / a0;
            _ha2 = (1 - k / q + k * k) / a0;
        }

        public double Next(double x)
        {
            double s = _sb0 * x + _sb1 * _x1 + _sb2 * _x2 - _sa1 * _s1 - _sa2 * _s2;
            double h = s - 2 * _s1 + _s2 - _ha1 * _h1 - _ha2 * _h2;
            _x2 = _x1; _x1 = x;
            _s2 = _s1; _s1 = s;
            _h2 = _h1; _h1 = h;
            return h;
        }
    }

    /// <summary>The loudest 400 ms of the sound, with silence around it (how a short clip is heard).</summary>
    public static double MaxMomentary(ReadOnlySpan<float> samples, int sampleRate)
    {
        int block = (int)Math.Round(BlockSeconds * sampleRate), hop = Math.Max(1, sampleRate / 100);
        var k = new KWeighting(sampleRate);
        // What leaves the window is the same filter run a block behind: worked out again rather
        // than kept, so a measurement holds no block of squares (every clip is measured at start).
        var behind = new KWeighting(sampleRate);
        double sum = 0, best = 0;
        // A block of silence before and after, so a clip shorter than a block is measured whole.
        int total = samples.Length + 2 * block;
        for (int i = 0; i < total; i++)
        {
            int at = i - block;
            double y = k.Next(at >= 0 && at < samples.Length ? samples[at] : 0);
            double leaving = 0;
            if (i >= block)
            {
                int was = at - block;
                double old = behind.Next(was >= 0 && was < samples.Length ? samples[was] : 0);
                leaving = old * old;
            }
            sum += y * y - leaving;
            if (i + 1 >= block && (i + 1 - block) % hop == 0) best = Math.Max(best, sum / block);
        }
        return ToLufs(best);
    }

    /// <summary>Integrated loudness: 400 ms blocks every 100 ms, gated at −70 LUFS and then 10 LU under the ungated mean.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        int block = (int)Math.Round(BlockSeconds * sampleRate), quarter = block / 4;
        var k = new KWeighting(sampleRate);
        // Energy per 100 ms; a block is four of them in a row.
        var quarters = new List<double>(samples.Length / Math.Max(1, quarter) + 1);
        double acc = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double y = k.Next(samples[i]);
            acc += y * y;
            if ((i + 1) % quarter == 0) { quarters.Add(acc); acc = 0; }
        }
        var powers = new List<double>();
        for (int q = 0; q + 4 <= quarters.Count; q++)
            powers.Add((quarters[q] + quarters[q + 1] + quarters[q + 2] + quarters[q + 3]) / (4.0 * quarter));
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
