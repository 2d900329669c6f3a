namespace DinoOrbs.Game.Services;

/// <summary>
/// Client of a hosted room matchmaking service. Requests return at once; their outcome
/// arrives as an event from <see cref="Service"/>, which the owner calls once a frame.
/// </summary>
public interface IRoomService
{
    RoomClientState connectionStateDetailed { get; }

    /// <summary>Name of the room this client is in; null outside a room.</summary>
    string? roomName { get; }

    /// <summary>Connects with the configured settings; only clients of the same game version meet. False when not possible now.</summary>
    bool ConnectUsingSettings(string gameVersion);

    /// <summary>Joins any open room. False when not possible now.</summary>
    bool JoinRandomRoom();

    /// <summary>Creates a room and joins it; a null name lets the service pick one. False when not possible now.</summary>
    bool CreateRoom(string? roomName);

    event Action? JoinedLobby;
    event Action<short, string>? JoinRandomFailed;
    event Action? CreatedRoom;
    event Action<short, string>? CreateRoomFailed;
    event Action? JoinedRoom;
    event Action? Disconnected;

    /// <summary>Delivers the outcomes that have arrived since the last call.</summary>
    void Service();
}
