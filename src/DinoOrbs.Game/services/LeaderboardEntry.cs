namespace DinoOrbs.Game.Services;

/// <summary>One player's best score on a leaderboard.</summary>
public sealed record LeaderboardEntry(string PlayerId, string UserName, long Score);
