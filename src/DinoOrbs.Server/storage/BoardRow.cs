/*
 * Carries one leaderboard entry; ranks start at 1, ties share one.
 */
namespace DinoOrbs.Server;

public sealed record BoardRow(string PlayerId, string UserName, long Score, long Rank);
