/*
 * Carries one player's rating and win, loss and draw tallies out of the ratings table.
 */
namespace DinoOrbs.Server;

public sealed record RatingRecord(string PlayerId, Rating Rating, int Wins, int Losses, int Draws);
