using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>What every clip shares: its rate, its loudness, and the last step that sets it there.</summary>
public static class ClipMaker
{
    public const int Rate = 22050;
    /// <summary>Every effect's loudness over its loudest 400 ms.</summary>
    public const double TargetLufs = -18;
    /// <summary>The button click sits well under the rest.</summary>
    public const double ClickLufs = -28;
    public const double CeilingDb = -1.2;

    /// <summary>
    /// Finishes a clip: short fades at both ends as a guard, then one gain that brings its loudest
    /// 400 ms to the target, held under the peak ceiling.
    /// </summary>
    public static AudioClip Make(string name, float[] s, double targetLufs = TargetLufs)
    {
        int edge = Math.Min(s.Length / 4, Rate * 3 / 1000); // 3 ms
        for (int i = 0; i < edge; i++)
        {
            float g = Envelope.Rise(i + 0.5f, edge);
            s[i] *= g;
            s[^(i + 1)] *= g;
        }
        double gainDb = targetLufs - Loudness.MaxMomentary(s, Rate);
        double headroom = CeilingDb - Loudness.PeakDb(s);
        float gain = (float)Math.Pow(10, Math.Min(gainDb, headroom) / 20);
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Notes one after another on a bell-ish tone (sine with soft partials); each rings out fully inside the clip.</summary>
    internal static float[] Arpeggio(float[] notes, float spacing, float ring, float lastRing, float decay, float lastDecay)
    {
        float length = (notes.Length - 1) * spacing + lastRing + 0.02f;
        var s = new float[(int)(length * Rate)];
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            float start = k * spacing, noteLen = last ? lastRing : ring;
            var fundamental = new Oscillator(Rate);
            var second = new Oscillator(Rate);
            var third = new Oscillator(Rate);
            int from = (int)(start * Rate), to = Math.Min(s.Length, from + (int)(noteLen * Rate));
            for (int i = from; i < to; i++)
            {
                float local = (i - from) / (float)Rate;
                float v = fundamental.Sine(notes[k]) + 0.3f * second.Sine(notes[k] * 2) + 0.08f * third.Sine(notes[k] * 3);
                s[i] += v * 0.3f * Envelope.Note(local, noteLen, 0.006f, last ? 0.35f : 0.15f, last ? lastDecay : decay);
            }
        }
        return s;
    }
}
