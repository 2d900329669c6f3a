namespace DinoOrbs.Game;

/// <summary>Counts of the matches finished in this process, for the run report.</summary>
public static class MatchStats
{
    public static int MatchesFinished { get; private set; }
    public static int Wins { get; private set; }
    public static int Losses { get; private set; }
    public static int Draws { get; private set; }

    /// <summary>Turns played in the finished friend matches (both sides of a pair must agree on it).</summary>
    public static int Turns { get; private set; }

    public static void RecordTurns(int turns) => Turns += turns;

    /// <summary>Raised after each finished match with whether the player won.</summary>
    public static event Action<bool>? MatchFinished;

    public static void Record(bool playerWon)
    {
        MatchesFinished++;
        if (playerWon) Wins++; else Losses++;
        MatchFinished?.Invoke(playerWon);
    }

    /// <summary>A match that ended with neither side ahead (a friend match's result can say so).</summary>
    public static void RecordDraw()
    {
        MatchesFinished++;
        Draws++;
    }

    public static void Reset()
    {
        MatchesFinished = Wins = Losses = Draws = Turns = 0;
    }
}
