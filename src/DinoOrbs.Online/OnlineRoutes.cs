/*
 * Holds the service's paths in one place, as fixed strings and as methods that build a path around
 * a room, slot or board name. The results carry no host, and each method escapes the name it is
 * given.
 */
namespace DinoOrbs.Online;

/// <summary>The paths of the online service.</summary>
public static class OnlineRoutes
{
    public const string Health = "/health";
    public const string Live = "/health/live";
    public const string Challenge = "/v1/auth/challenge";
    public const string SignIn = "/v1/auth/signin";
    public const string Verify = "/v1/auth/verify";
    public const string Name = "/v1/me/name";
    public const string Slots = "/v1/slots/";
    public const string Leaderboards = "/v1/leaderboards/";
    public const string Events = "/v1/analytics/events";
    public const string Lobby = "/v1/rooms/lobby";
    public const string JoinRandom = "/v1/rooms/join-random";
    public const string Rooms = "/v1/rooms";
    public const string LeaveRooms = "/v1/rooms/leave";
    public const string RatedSeek = "/v1/rated/seek";
    public const string RatedMe = "/v1/rated/me";
    public const string RatedBoard = "/v1/rated/board";

    /// <summary>
    /// Escaping keeps a name within one path segment: room "a/b" gives /v1/rooms/a%2Fb/seats. Rooms
    /// has no trailing slash, so one is added here, unlike Slots and Leaderboards.
    /// </summary>
    public static string Seats(string room) => Rooms + "/" + Uri.EscapeDataString(room) + "/seats";
    public static string Relay(string room) => Rooms + "/" + Uri.EscapeDataString(room) + "/relay";
    public static string Slot(string name) => Slots + Uri.EscapeDataString(name);
    public static string Leaderboard(string id) => Leaderboards + Uri.EscapeDataString(id);
    public static string Scores(string id) => Leaderboards + Uri.EscapeDataString(id) + "/scores";
}
