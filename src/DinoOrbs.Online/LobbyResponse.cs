namespace DinoOrbs.Online;

/// <summary>The lobby of a game version: how many rooms wait for a second player.</summary>
public sealed record LobbyResponse(string GameVersion, int OpenRooms);
