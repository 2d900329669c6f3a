using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>Synthesized sounds of the collection screen.</summary>
public static class CardSounds
{
    // Made once, by whoever asks first (the title's background painting or the collection).
    private static readonly Lazy<AudioClip> NewCardClip = new(MakeNewCard);

    /// <summary>A bright rising arpeggio that rings out, with a sparkle an octave up.</summary>
    public static AudioClip NewCard => NewCardClip.Value;

    private static AudioClip MakeNewCard()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f };
        return ClipMaker.Make("newCardSound", ClipMaker.Arpeggio(notes, 0.085f, 0.3f, 0.8f, 9f, 4f));
    }
}
