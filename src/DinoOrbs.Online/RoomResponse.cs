/*
 * Describes one room: its name, game version and player count.
 */
namespace DinoOrbs.Online;

public sealed record RoomResponse(string Name, string GameVersion, int Players);
