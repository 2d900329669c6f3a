namespace DinoOrbs.Game.Art;

/// <summary>The voices the game's music is written for.</summary>
public enum Instrument
{
    Pad,
    Pluck,
    Bell,
    Bass,
    Kick,
    Snare,
    Hat,
}
