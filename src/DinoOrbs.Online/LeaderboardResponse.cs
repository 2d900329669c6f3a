namespace DinoOrbs.Online;

/// <summary>The top entries of a board and the caller's own row (null before their first score).</summary>
public sealed record LeaderboardResponse(string Board, IReadOnlyList<LeaderboardRow> Top, LeaderboardRow? Me);
