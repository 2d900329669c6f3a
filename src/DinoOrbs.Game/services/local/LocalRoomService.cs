/*
 * Stands in for an online room service by putting each request to a LocalRoomServer object.
 * ConnectUsingSettings, JoinRandomRoom and CreateRoom check the state, move it to a waiting value
 * and queue a closure; Service runs that closure, which asks the server, sets the resulting state
 * and raises the events. A caller must therefore connect first, keep calling Service, and ask for
 * a room once in the lobby. Disconnect acts at once instead and drops whatever is queued.
 */
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Services.Local;

/// <summary>
/// Room service client over a <see cref="LocalRoomServer"/>. Each request is answered on the
/// next <see cref="Service"/> call, as a real service answers a frame or more later.
/// </summary>
public sealed class LocalRoomService : IRoomService
{
    public const short ErrorNoRandomMatchFound = 32760;
    public const short ErrorGameIdAlreadyExists = 32766;

    private readonly LocalRoomServer _server;
    private readonly Queue<Action> _pending = new();
    private string _gameVersion = "";

    public LocalRoomService() : this(LocalRoomServer.Shared) { }

    public LocalRoomService(LocalRoomServer server) => _server = server;

    public RoomClientState connectionStateDetailed { get; private set; } = RoomClientState.PeerCreated;
    public string? roomName { get; private set; }

    public event Action? JoinedLobby;
    public event Action<short, string>? JoinRandomFailed;
    public event Action? CreatedRoom;
    public event Action<short, string>? CreateRoomFailed;
    public event Action? JoinedRoom;
    public event Action? Disconnected;

    public bool ConnectUsingSettings(string gameVersion)
    {
        // A connection under way or already made refuses another; only a fresh or disconnected
        // client may connect.
        if (connectionStateDetailed is not (RoomClientState.PeerCreated or RoomClientState.Disconnected)) return false;
        _gameVersion = gameVersion ?? "";
        connectionStateDetailed = RoomClientState.ConnectingToMasterserver;
        _pending.Enqueue(() =>
        {
            if (!_server.online)
            {
                connectionStateDetailed = RoomClientState.Disconnected;
                Disconnected?.Invoke();
                return;
            }
            // The lobby is joined right after the master server, as the service does by default.
            connectionStateDetailed = RoomClientState.JoinedLobby;
            JoinedLobby?.Invoke();
        });
        return true;
    }

    public bool JoinRandomRoom()
    {
        if (!InLobby()) return false;
        // Leaving the lobby state now makes a second join or create return false until this one is
        // answered.
        connectionStateDetailed = RoomClientState.Joining;
        _pending.Enqueue(() =>
        {
            string? name = _server.TryJoinRandom(_gameVersion);
            if (name == null)
            {
                // Back in the lobby before the event, so a handler can call CreateRoom straight
                // away and pass the InLobby check.
                connectionStateDetailed = RoomClientState.JoinedLobby;
                JoinRandomFailed?.Invoke(ErrorNoRandomMatchFound, "No match found");
                return;
            }
            EnterRoom(name);
        });
        return true;
    }

    public bool CreateRoom(string? name)
    {
        if (!InLobby()) return false;
        connectionStateDetailed = RoomClientState.Joining;
        _pending.Enqueue(() =>
        {
            string? created = _server.Create(name, _gameVersion);
            if (created == null)
            {
                connectionStateDetailed = RoomClientState.JoinedLobby;
                CreateRoomFailed?.Invoke(ErrorGameIdAlreadyExists, "A room with this name exists already");
                return;
            }
            // Raised before EnterRoom, so roomName is still null in these handlers; JoinedRoom
            // follows with it set.
            CreatedRoom?.Invoke();
            EnterRoom(created);
        });
        return true;
    }

    /// <summary>Leaves the room and the service.</summary>
    public void Disconnect()
    {
        // A queued answer left behind would change the state again at the next Service call.
        _pending.Clear();
        // Needs roomName, so it comes before the reset.
        if (roomName != null) _server.Leave(roomName);
        roomName = null;
        connectionStateDetailed = RoomClientState.Disconnected;
    }

    /// <summary>
    /// The queue is tested on each turn besides the count, as a handler may call Disconnect and
    /// empty it, and Dequeue throws on an empty queue.
    /// </summary>
    public void Service()
    {
        // Only what was pending when the call began: a request made by a handler is answered next time.
        for (int n = _pending.Count; n > 0 && _pending.Count > 0; n--) _pending.Dequeue()();
    }

    private bool InLobby() => connectionStateDetailed is RoomClientState.JoinedLobby or RoomClientState.ConnectedToMaster;

    private void EnterRoom(string name)
    {
        roomName = name;
        connectionStateDetailed = RoomClientState.Joined;
        JoinedRoom?.Invoke();
    }
}
