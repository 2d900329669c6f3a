using DinoOrbs.Engine;

namespace DinoOrbs.Game.Match;

/// <summary>Counts of the matches finished in this process, for the run report.</summary>
public static class MatchStats
{
    // The counts of the running world (one per process in the game, one per test in tests).
    private sealed class Counts
    {
        public int MatchesFinished, Wins, Losses, Draws, Turns;
        public Action<MatchOutcome>? MatchFinished;
    }

    private static Counts S => World.Slot<Counts>();

    public static int MatchesFinished => S.MatchesFinished;
    public static int Wins => S.Wins;
    public static int Losses => S.Losses;
    public static int Draws => S.Draws;

    /// <summary>Turns played in the finished friend matches (both sides of a pair must agree on it).</summary>
    public static int Turns => S.Turns;

    public static void RecordTurns(int turns) => S.Turns += turns;

    /// <summary>Raised after each finished match with how it ended.</summary>
    public static event Action<MatchOutcome>? MatchFinished { add => S.MatchFinished += value; remove => S.MatchFinished -= value; }

    public static void Record(MatchOutcome outcome)
    {
        var s = S;
        s.MatchesFinished++;
        switch (outcome)
        {
            case MatchOutcome.Win: s.Wins++; break;
            case MatchOutcome.Loss: s.Losses++; break;
            default: s.Draws++; break;
        }
        s.MatchFinished?.Invoke(outcome);
    }

    public static void Reset()
    {
        var s = S;
        s.MatchesFinished = s.Wins = s.Losses = s.Draws = s.Turns = 0;
    }
}
