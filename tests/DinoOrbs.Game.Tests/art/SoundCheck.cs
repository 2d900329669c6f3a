using DinoOrbs.Engine;

namespace DinoOrbs.Game.Tests.Art;

/// <summary>What a listener would call a fault in a rendered sound, measured.</summary>
internal static class SoundCheck
{
    public const double PeakCeilingDb = -1.0;
    public const float MaxEdgeJump = 0.05f;

    /// <summary>The largest step from silence into the first samples and from the last ones back to silence.</summary>
    public static float EdgeJump(ReadOnlySpan<float> s)
    {
        int edge = Math.Min(s.Length, 8);
        float worst = MathF.Max(MathF.Abs(s[0]), MathF.Abs(s[^1]));
        for (int i = 1; i < edge; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(s[i] - s[i - 1]));
            worst = MathF.Max(worst, MathF.Abs(s[^i] - s[^(i + 1)]));
        }
        return worst;
    }

    /// <summary>
    /// Sample indices where the wave breaks: a second difference far above what the sound's own
    /// shape gives around it (a cut note, a phase jump at a pitch change, a seam).
    /// </summary>
    public static List<int> Breaks(ReadOnlySpan<float> s)
    {
        var d2 = new float[s.Length];
        for (int i = 1; i < s.Length - 1; i++) d2[i] = s[i + 1] - 2 * s[i] + s[i - 1];
        var prefix = new double[d2.Length + 1];
        for (int i = 0; i < d2.Length; i++) prefix[i + 1] = prefix[i] + d2[i] * d2[i];
        double Energy(int from, int to) => prefix[Math.Clamp(to, 0, d2.Length)] - prefix[Math.Clamp(from, 0, d2.Length)];
        var found = new List<int>();
        const int around = 48, gap = 3;
        for (int i = 1; i < s.Length - 1; i++)
        {
            float a = MathF.Abs(d2[i]);
            if (a <= MaxEdgeJump) continue;
            int lo = Math.Max(0, i - around), hi = Math.Min(d2.Length, i + around + 1);
            double rest = Energy(lo, i - gap) + Energy(i + gap + 1, hi);
            int count = Math.Max(1, (i - gap - lo) + (hi - (i + gap + 1)));
            double rms = Math.Sqrt(rest / count);
            if (a > 6 * rms) found.Add(i);
        }
        return found;
    }
}
