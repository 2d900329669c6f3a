using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>Sounds of the effects that the match sounds do not cover.</summary>
public static class EffectSounds
{
    /// <summary>A whooshing burst of flame: noise through a band that sweeps up and back, over a low rumble.</summary>
    public static readonly AudioClip fireSound = ClipMaker.Make("fireSound", Fire());

    private static float[] Fire()
    {
        const int rate = ClipMaker.Rate;
        var s = new float[(int)(0.85f * rate)];
        float len = s.Length / (float)rate;
        var noise = new NoiseSource(5);
        var flame = new StateVariableFilter(rate);
        var roar = new StateVariableFilter(rate);
        var rumble = new Oscillator(rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float n = noise.Next();
            float sweep = 600 + 2200 * MathF.Sin(MathF.PI * t / len);
            flame.Process(n, sweep, 1.2f);
            roar.Process(n, 260, 0.7f);
            float body = flame.Band * 0.9f + roar.Low * 0.8f + rumble.Sine(60 + 30 * t) * 0.2f;
            s[i] = body * Envelope.Note(t, len, 0.12f, 0.35f, 1.5f);
        }
        return s;
    }
}
