namespace DinoOrbs.Online;

/// <summary>Joins or creates a room of a game version; a null name lets the service pick one.</summary>
public sealed record RoomRequest(string GameVersion, string? Name = null);
