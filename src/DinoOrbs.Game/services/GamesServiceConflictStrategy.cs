namespace DinoOrbs.Game;

/// <summary>Which copy wins when a slot has conflicting copies.</summary>
public enum GamesServiceConflictStrategy
{
    UseLongestPlaytime,
    UseMostRecentlySaved,
}
