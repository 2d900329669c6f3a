/*
 * Connects to the lobby and joins or creates rooms through web requests, keeping a connection
 * state that decides which call is accepted. A normal run goes from PeerCreated through
 * ConnectingToMasterserver to JoinedLobby, then through Joining to Joined. A call made in the
 * wrong state returns false and sends nothing. Request puts each outcome in _arrived, and state
 * changes and events that depend on it wait until the owner calls Service.
 */
using System.Net;
using System.Net.Http.Json;
using DinoOrbs.Engine;
using DinoOrbs.Online;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Local;

namespace DinoOrbs.Game.Services.Http;

/// <summary>Rooms of the online service: players of one game version meet in a room of two.</summary>
public sealed class HttpRoomService : IRoomService
{
    private readonly OnlineConnection _online;
    private readonly Queue<Action> _arrived = new();
    private string _gameVersion = "";

    public HttpRoomService(OnlineConnection online) => _online = online;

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
        // The state moves on before the request is sent, so a second call while the first is
        // pending returns false.
        if (connectionStateDetailed is not (RoomClientState.PeerCreated or RoomClientState.Disconnected)) return false;
        _gameVersion = gameVersion ?? "";
        connectionStateDetailed = RoomClientState.ConnectingToMasterserver;
        Request(() => new HttpRequestMessage(HttpMethod.Get, OnlineRoutes.Lobby + "?gameVersion=" + Uri.EscapeDataString(_gameVersion)), (code, _) =>
        {
            if (code == HttpStatusCode.OK)
            {
                connectionStateDetailed = RoomClientState.JoinedLobby;
                JoinedLobby?.Invoke();
            }
            else
            {
                connectionStateDetailed = RoomClientState.Disconnected;
                Disconnected?.Invoke();
            }
        });
        return true;
    }

    public bool JoinRandomRoom()
    {
        if (connectionStateDetailed != RoomClientState.JoinedLobby) return false;
        connectionStateDetailed = RoomClientState.Joining;
        Request(() => Post(OnlineRoutes.JoinRandom, new RoomRequest(_gameVersion)), (code, room) =>
        {
            if (code == HttpStatusCode.OK && room != null) { Enter(room.Name); return; }
            // Any status, even a 404, returns the client to the lobby, and no status means
            // Disconnected, where only ConnectUsingSettings is accepted. The state is set before
            // the event so that a handler may call CreateRoom at once.
            connectionStateDetailed = code == null ? RoomClientState.Disconnected : RoomClientState.JoinedLobby;
            JoinRandomFailed?.Invoke(LocalRoomService.ErrorNoRandomMatchFound, "No match found");
        });
        return true;
    }

    public bool CreateRoom(string? name)
    {
        if (connectionStateDetailed != RoomClientState.JoinedLobby) return false;
        connectionStateDetailed = RoomClientState.Joining;
        Request(() => Post(OnlineRoutes.Rooms, new RoomRequest(_gameVersion, name)), (code, room) =>
        {
            if (code == HttpStatusCode.Created && room != null)
            {
                // Creation is announced before entry: during this event the state is still Joining
                // and roomName is not yet set to the new room.
                CreatedRoom?.Invoke();
                Enter(room.Name);
                return;
            }
            connectionStateDetailed = code == null ? RoomClientState.Disconnected : RoomClientState.JoinedLobby;
            CreateRoomFailed?.Invoke(LocalRoomService.ErrorGameIdAlreadyExists, code == HttpStatusCode.Conflict ? "A room with this name exists already" : "The room could not be created");
        });
        return true;
    }

    public void Service()
    {
        // The count is taken first, so outcomes queued by a handler wait for the next call. The
        // second test covers a handler that calls Service itself and empties the queue early.
        for (int n = _arrived.Count; n > 0 && _arrived.Count > 0; n--) _arrived.Dequeue()();
    }

    private void Enter(string name)
    {
        roomName = name;
        connectionStateDetailed = RoomClientState.Joined;
        JoinedRoom?.Invoke();
    }

    private static HttpRequestMessage Post(string path, RoomRequest body) => new(HttpMethod.Post, path) { Content = JsonContent.Create(body, OnlineJson.Default.RoomRequest) };

    // Answers wait for the owner's next Service call, as the local client's do.
    private void Request(Func<HttpRequestMessage> request, Action<HttpStatusCode?, RoomResponse?> handle)
    {
        async Task<(HttpStatusCode, RoomResponse?)> Send()
        {
            using var r = await _online.SendAsync(request);
            // Only a 200 or 201 with a JSON body is parsed. The lobby request needs no room, since
            // its handler looks at the status alone.
            RoomResponse? room = r.StatusCode is HttpStatusCode.OK or HttpStatusCode.Created && r.Content.Headers.ContentType?.MediaType == "application/json"
                ? await r.Content.ReadFromJsonAsync(OnlineJson.Default.RoomResponse) : null;
            return (r.StatusCode, room);
        }
        OnlineAnswers.Deliver(Send(), (answer, error) =>
        {
            if (error != null) Debug.LogWarning($"Room service: {HttpGamesService.Reason(error)}");
            // A failed request is passed on with a null code, which the handlers read as a lost
            // connection.
            _arrived.Enqueue(() => handle(error == null ? answer.Item1 : null, answer.Item2));
        });
    }
}
