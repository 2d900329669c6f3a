namespace DinoOrbs.Online;

/// <summary>
/// A saved-game slot as read. <paramref name="Version"/> is 0 for a slot never committed; a
/// commit must carry the version it read.
/// </summary>
public sealed record SlotResponse(string Name, long Version, string Data, string Description, long PlayedMilliseconds, long ModifiedUnixMilliseconds);
