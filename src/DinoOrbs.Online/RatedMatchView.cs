namespace DinoOrbs.Online;

/// <summary>One rated match from a player's side: "win", "loss" or "draw", and how the rating moved.</summary>
public sealed record RatedMatchView(string OpponentId, string OpponentName, string Result, int Turns, long DurationMs, long EndedMs,
    double RatingBefore, double RatingAfter, string How);
