namespace DinoOrbs.Game.Match;

/// <summary>What happened in a match, for the match log.</summary>
public enum MatchEventKind
{
    Played,
    Moved,
    TookCell,
    Attacked,
    Died,
    OrbFell,
    TurnStarted,
    Draw,
}
