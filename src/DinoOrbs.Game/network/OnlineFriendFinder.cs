using System.Net;
using System.Net.Http.Json;
using DinoOrbs.Engine;
using DinoOrbs.Game.Language;
using DinoOrbs.Online;
using DinoOrbs.Game.Services.Http;

namespace DinoOrbs.Game.Network;

/// <summary>
/// Finds a friend through the online service's rooms: join a random open room of this version,
/// else create one and wait in it. Two players who both found none at the same moment would each
/// wait alone, so a host whose room stays empty goes looking again after a few seconds, and a
/// joiner whose room closed before it arrived does too. Requests run off the main thread;
/// <see cref="Poll"/> takes their answers there.
/// </summary>
public sealed class OnlineFriendFinder : IDisposable
{
    private const int JoinWaitMs = 15000;

    private readonly OnlineConnection _online;
    private readonly string _gameVersion;
    private readonly Func<long> _clockMs;
    private readonly System.Random _jitter = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly long _startedMs;
    private Task<(HttpStatusCode? code, RoomResponse? room)>? _asking;
    private bool _creating;
    private int _emptyLooks;
    private long _nextAtMs, _hostSinceMs, _checkAtMs;
    private Task<int>? _checking;
    private RelayLanTransport? _relay;

    public OnlineFriendFinder(OnlineConnection online, string gameVersion, Func<long> clockMs)
    {
        _online = online;
        _gameVersion = gameVersion;
        _clockMs = clockMs;
        _startedMs = clockMs();
    }

    /// <summary>How long to look before giving up; 0 looks as long as the session is open.</summary>
    public int giveUpMs { get; set; }

    /// <summary>The room the session plays in, once one is found.</summary>
    public string? Room => _relay?.Room;

    public void Poll(FriendSession session)
    {
        long now = _clockMs();
        switch (session.State)
        {
            case FriendSession.Phase.Listening when _relay != null && now >= _checkAtMs:
                // Leave only a room that nobody has taken the second seat of.
                if (_checking == null) { _checking = Players(_relay.Room); return; }
                if (!_checking.IsCompleted) return;
                int players = _checking.IsCompletedSuccessfully ? _checking.Result : 0;
                _checking = null;
                if (players == 2 && now - _hostSinceMs < JoinWaitMs)
                {
                    _checkAtMs = now + 1000;
                    return;
                }
                Debug.Log($"Online friend: nobody came to room {_relay.Room}; looking again");
                LookAgain(session, now);
                return;
            case FriendSession.Phase.Connecting when _relay is { RoomGone: true }:
                Debug.Log($"Online friend: room {_relay.Room} closed before we came; looking again");
                LookAgain(session, now);
                return;
            case FriendSession.Phase.Connecting when _relay != null && now - _hostSinceMs > JoinWaitMs:
                Debug.Log($"Online friend: the host of room {_relay.Room} did not answer; looking again");
                LookAgain(session, now);
                return;
            case FriendSession.Phase.Listening or FriendSession.Phase.Connecting:
                break;
            default:
                return; // found: the session plays on its own
        }
        if (_relay != null) return;
        if (giveUpMs > 0 && now - _startedMs > giveUpMs)
        {
            session.Cancel("no friend came online");
            return;
        }
        if (_asking == null)
        {
            if (now >= _nextAtMs) _asking = Ask(_creating);
            return;
        }
        if (!_asking.IsCompleted) return;
        var (code, room) = _asking.IsCompletedSuccessfully ? _asking.Result : (null, null);
        if (!_asking.IsCompletedSuccessfully)
            Debug.LogWarning($"Online friend: {HttpGamesService.Reason(_asking.Exception?.GetBaseException())}");
        _asking = null;
        if (room != null && code is HttpStatusCode.OK or HttpStatusCode.Created)
        {
            bool host = code == HttpStatusCode.Created;
            _relay = new RelayLanTransport(_online, room.Name);
            _hostSinceMs = now;
            _checkAtMs = now + 4000 + _jitter.Next(4000);
            _creating = false;
            _emptyLooks = 0;
            Debug.Log($"Online friend: {(host ? "created" : "joined")} room {room.Name}");
            session.Start(_relay, host, host ? "waiting for a friend online…" : "connecting to your friend…");
        }
        else if (code == HttpStatusCode.NotFound)
        {
            // No open room: look once more after a short random pause, then make one.
            _creating = ++_emptyLooks >= 2;
            _nextAtMs = now + 200 + _jitter.Next(1200);
        }
        else
        {
            _creating = false;
            _nextAtMs = now + 2000; // the service is away or busy: try again as sign-in does
            session.Say(Texts.Get("friend.serviceSilent"));
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _relay = null;
    }

    private void LookAgain(FriendSession session, long now)
    {
        _relay = null;
        _checking = null;
        _creating = false;
        _emptyLooks = 0;
        _nextAtMs = now;
        session.Seek();
    }

    /// <summary>Players in the room by the service's count; 0 when it cannot say.</summary>
    private Task<int> Players(string room)
    {
        var ct = _stop.Token;
        return Task.Run(async () =>
        {
            using var r = await _online.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, OnlineRoutes.Seats(room)), ct);
            return r.StatusCode == HttpStatusCode.OK ? (await r.Content.ReadFromJsonAsync(OnlineJson.Default.RoomResponse, ct))?.Players ?? 0 : 0;
        }, ct);
    }

    private Task<(HttpStatusCode?, RoomResponse?)> Ask(bool create)
    {
        var ct = _stop.Token;
        string path = create ? OnlineRoutes.Rooms : OnlineRoutes.JoinRandom;
        var body = new RoomRequest(_gameVersion);
        return Task.Run(async () =>
        {
            using var r = await _online.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body, OnlineJson.Default.RoomRequest) }, ct);
            RoomResponse? room = r.StatusCode is HttpStatusCode.OK or HttpStatusCode.Created ? await r.Content.ReadFromJsonAsync(OnlineJson.Default.RoomResponse, ct) : null;
            return ((HttpStatusCode?)r.StatusCode, room);
        }, ct);
    }
}
