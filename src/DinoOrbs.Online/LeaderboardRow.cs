namespace DinoOrbs.Online;

/// <summary>One player's best score and rank (1 = best) on a board.</summary>
public sealed record LeaderboardRow(string PlayerId, string UserName, long Score, long Rank);
