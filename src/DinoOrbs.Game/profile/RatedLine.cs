namespace DinoOrbs.Game.Profile;

/// <summary>One rated match as the player sees it in their history: "win", "loss" or "draw".</summary>
public sealed record RatedLine(string Opponent, string Result, int Turns, long DurationMs, double RatingBefore, double RatingAfter, long EndedMs);
