namespace DinoOrbs.Engine;

/// <summary>Envelope shapes: raised-cosine ramps, so a sound starts and stops without a step.</summary>
public static class Envelope
{
    /// <summary>0 before the start, 1 after <paramref name="seconds"/>, a smooth S between.</summary>
    public static float Rise(float t, float seconds)
    {
        if (t <= 0) return 0;
        if (t >= seconds) return 1;
        return 0.5f - 0.5f * MathF.Cos(MathF.PI * t / seconds);
    }

    /// <summary>A note of <paramref name="length"/> seconds: attack, exponential decay, and a release that ends at zero.</summary>
    public static float Note(float t, float length, float attack, float release, float decayPerSecond = 0)
    {
        if (t <= 0 || t >= length) return 0;
        float e = Rise(t, attack) * Rise(length - t, release);
        return decayPerSecond > 0 ? e * MathF.Exp(-decayPerSecond * t) : e;
    }
}
