namespace DinoOrbs.Game;

/// <summary>Counts of the matches finished in this process, for the run report.</summary>
public static class MatchStats
{
    public static int MatchesFinished { get; private set; }
    public static int Wins { get; private set; }
    public static int Losses { get; private set; }

    /// <summary>Raised after each finished match with whether the player won.</summary>
    public static event Action<bool>? MatchFinished;

    public static void Record(bool playerWon)
    {
        MatchesFinished++;
        if (playerWon) Wins++; else Losses++;
        MatchFinished?.Invoke(playerWon);
    }

    public static void Reset()
    {
        MatchesFinished = Wins = Losses = 0;
    }
}
