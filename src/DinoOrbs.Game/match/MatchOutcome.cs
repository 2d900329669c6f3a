namespace DinoOrbs.Game.Match;

/// <summary>How a finished match ended, from the player's side.</summary>
public enum MatchOutcome
{
    Win,
    Loss,
    /// <summary>Nobody won: no side could ever act again. The profile keeps its wins and lives.</summary>
    Draw,
}
