namespace DinoOrbs.Online;

/// <summary>A player's rating, record and last rated matches, newest first. <see cref="Rated"/> is false before their first rated match.</summary>
public sealed record RatingResponse(string PlayerId, string UserName, bool Rated, double Rating, double Deviation, int Wins, int Losses, int Draws,
    IReadOnlyList<RatedMatchView> Matches);
