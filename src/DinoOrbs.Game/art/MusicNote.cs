namespace DinoOrbs.Game.Art;

/// <summary>One note of a theme: when it starts (seconds into the loop), how long it sounds, its pitch and loudness.</summary>
public readonly record struct MusicNote(Instrument Instrument, double Start, float Length, float Frequency, float Velocity);
