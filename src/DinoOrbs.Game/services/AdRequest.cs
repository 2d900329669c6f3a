namespace DinoOrbs.Game;

/// <summary>A request for an ad; the game sends empty ones.</summary>
public sealed class AdRequest { }
