using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>The controls' sound, apart from the match's so the first screen makes only this one.</summary>
public static class UiSounds
{
    private static readonly Lazy<AudioClip> Tick = new(() => ClipMaker.Make("buttonClick", Click(), ClipMaker.ClickLufs));

    /// <summary>A button: a short, soft wooden tick, well under the other sounds.</summary>
    public static AudioClip buttonClick => Tick.Value;

    /// <summary>The click once made, else null: a press never waits for it.</summary>
    public static AudioClip? ClickIfMade => Tick.IsValueCreated ? Tick.Value : null;

    private static float[] Click()
    {
        const int rate = ClipMaker.Rate;
        var s = new float[(int)(0.06f * rate)];
        float len = s.Length / (float)rate;
        var osc = new Oscillator(rate);
        var noise = new NoiseSource(9);
        var tick = new StateVariableFilter(rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            tick.Process(noise.Next(), 2500, 1.5f);
            float v = osc.Sine(1700 - 500 * t / len) * 0.7f + tick.Band * 0.4f;
            s[i] = v * Envelope.Note(t, len, 0.0015f, 0.03f, 60f);
        }
        return s;
    }
}
