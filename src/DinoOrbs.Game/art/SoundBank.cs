using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>Short sounds synthesised at start-up; no sound files are needed.</summary>
public static class SoundBank
{
    private const int Rate = 22050;

    public static readonly AudioClip pointSound = Make("pointSound", 0.22f, (t, n) =>
        Tone(t < 0.09f ? 880 : 1320, t) * Env(t, 0.005f, 0.22f) * 0.5f);

    public static readonly AudioClip mainTrexRoar = Make("mainTrexRoar", 1.0f, (t, n) =>
    {
        float f = 95 + 25 * MathF.Sin(t * 9) - 30 * t;
        return (Saw(f, t) * 0.5f + n * 0.45f) * Env(t, 0.08f, 1.0f) * 0.7f;
    });

    public static readonly AudioClip rockFallSound = Make("rockFallSound", 1.3f, (t, n) =>
        n * (0.6f + 0.4f * MathF.Sin(t * 40)) * Env(t, 0.01f, 1.3f) * 0.6f + Tone(55, t) * Env(t, 0.01f, 0.6f) * 0.5f);

    public static readonly AudioClip lightSound = Make("lightSound", 0.45f, (t, n) =>
        (Tone(660 + 900 * t, t) * 0.5f + Tone(1320 + 1800 * t, t) * 0.25f) * Env(t, 0.02f, 0.45f) * 0.5f);

    public static readonly AudioClip walkSound = Make("walkSound", 0.5f, (t, n) =>
    {
        float step = t % 0.25f;
        return (Tone(70, step) + n * 0.3f) * MathF.Exp(-step * 30) * 0.6f;
    });

    public static readonly AudioClip battleSound = Make("battleSound", 0.5f, (t, n) =>
        (Tone(520, t) * 0.4f + Tone(1390, t) * 0.3f + Tone(2210, t) * 0.2f + n * 0.2f) * MathF.Exp(-t * 9) * 0.6f);

    public static readonly AudioClip winSound = Make("winSound", 1.1f, (t, n) =>
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        int i = Math.Min(3, (int)(t / 0.18f));
        float local = t - i * 0.18f;
        return Tone(notes[i], t) * Env(local, 0.01f, i == 3 ? 0.55f : 0.2f) * 0.45f;
    });

    private static float Tone(float f, float t) => MathF.Sin(2 * MathF.PI * f * t);

    private static float Saw(float f, float t)
    {
        float p = f * t;
        return 2 * (p - MathF.Floor(p + 0.5f));
    }

    private static float Env(float t, float attack, float length)
    {
        if (t < attack) return t / attack;
        return Math.Max(0, 1 - (t - attack) / Math.Max(0.001f, length - attack));
    }

    private static AudioClip Make(string name, float seconds, Func<float, float, float> wave)
    {
        // A fixed local generator: sounds are the same every run and do not touch the game's random numbers.
        var rng = new System.Random(name.Length * 7919);
        int count = (int)(seconds * Rate);
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float noise = (float)(rng.NextDouble() * 2 - 1);
            samples[i] = Math.Clamp(wave(i / (float)Rate, noise), -1f, 1f);
        }
        return new AudioClip(name, samples, Rate);
    }
}
