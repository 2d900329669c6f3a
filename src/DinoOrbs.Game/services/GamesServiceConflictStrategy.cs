namespace DinoOrbs.Game.Services;

/// <summary>Which copy wins when a slot has conflicting copies.</summary>
public enum GamesServiceConflictStrategy
{
    UseLongestPlaytime,
    UseMostRecentlySaved,
}
