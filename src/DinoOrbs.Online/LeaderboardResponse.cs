namespace DinoOrbs.Online;

/// <summary>
/// The top entries of a board and the caller's own row (null before their first score). The
/// caller's rank below the top entries is counted every few seconds: as of <paramref name="RankAsOfUnixMilliseconds"/>.
/// </summary>
public sealed record LeaderboardResponse(string Board, IReadOnlyList<LeaderboardRow> Top, LeaderboardRow? Me, long RankAsOfUnixMilliseconds = 0);
