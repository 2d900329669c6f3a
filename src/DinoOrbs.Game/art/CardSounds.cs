using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>Synthesized sounds of the collection screen.</summary>
public static class CardSounds
{
    // Made once, by whoever asks first (the title's background painting or the collection).
    private static readonly Lazy<AudioClip> NewCardClip = new(MakeNewCard);

    /// <summary>A bright rising arpeggio with a sparkle on top.</summary>
    public static AudioClip NewCard => NewCardClip.Value;

    private static AudioClip MakeNewCard()
    {
        const int rate = 22050;
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float noteLen = 0.09f, tail = 0.35f;
        int n = (int)(rate * (notes.Length * noteLen + tail));
        var s = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            int start = (int)(k * noteLen * rate);
            float len = k == notes.Length - 1 ? noteLen + tail : noteLen * 1.6f;
            for (int i = 0; i < (int)(len * rate) && start + i < n; i++)
            {
                float t = i / (float)rate;
                float env = MathF.Min(1, t * 200) * MathF.Exp(-t * (k == notes.Length - 1 ? 5 : 14));
                float v = MathF.Sin(2 * MathF.PI * notes[k] * t) + 0.3f * MathF.Sin(2 * MathF.PI * notes[k] * 2 * t);
                s[start + i] += 0.28f * env * v;
            }
        }
        return new AudioClip("new_card", s, rate);
    }
}
