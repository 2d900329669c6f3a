namespace DinoOrbs.Game.Match;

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

    /// <summary>Raised after each finished match with how it ended.</summary>
    public static event Action<MatchOutcome>? MatchFinished;

    public static void Record(MatchOutcome outcome)
    {
        MatchesFinished++;
        switch (outcome)
        {
            case MatchOutcome.Win: Wins++; break;
            case MatchOutcome.Loss: Losses++; break;
            default: Draws++; break;
        }
        MatchFinished?.Invoke(outcome);
    }

    public static void Reset()
    {
        MatchesFinished = Wins = Losses = Draws = Turns = 0;
    }
}
