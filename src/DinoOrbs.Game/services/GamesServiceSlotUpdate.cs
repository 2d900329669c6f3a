namespace DinoOrbs.Game.Services;

/// <summary>Metadata written with a commit.</summary>
public readonly record struct GamesServiceSlotUpdate(string Description, TimeSpan PlayedTime);
