using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>Sounds of the effects that the match sounds do not cover.</summary>
public static class EffectSounds
{
    private const int Rate = 22050;

    /// <summary>A whooshing burst of flame: filtered noise that swells and falls with a low rumble.</summary>
    public static readonly AudioClip fireSound = Make("fireSound", 0.8f);

    private static AudioClip Make(string name, float seconds)
    {
        var rng = new System.Random(5);
        int count = (int)(seconds * Rate);
        var samples = new float[count];
        float low = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)(rng.NextDouble() * 2 - 1);
            low += (noise - low) * 0.08f; // a one-pole low pass takes the hiss off the noise
            float env = MathF.Min(1, t / 0.12f) * MathF.Exp(-MathF.Max(0, t - 0.12f) * 4.5f);
            float rumble = MathF.Sin(2 * MathF.PI * (60 + 30 * t) * t) * 0.25f;
            samples[i] = Math.Clamp((low * 2.2f + rumble) * env * 0.7f, -1f, 1f);
        }
        return new AudioClip(name, samples, Rate);
    }
}
