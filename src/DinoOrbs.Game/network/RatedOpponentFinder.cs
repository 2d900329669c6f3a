using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using DinoOrbs.Engine;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Services.Http;
using DinoOrbs.Game.Services.Lan;
using DinoOrbs.Online;

namespace DinoOrbs.Game.Network;

/// <summary>
/// PLAY RANKED: waits in the online service's rated queue for a stranger of this rules version,
/// asking once a second and showing how long it has waited, then plays the friend match through
/// the room's relay. A relay that never brings the opponent sends it back to the queue. Requests
/// run off the main thread; <see cref="Poll"/> takes their answers there.
/// </summary>
public sealed class RatedOpponentFinder : IDisposable
{
    private const int PollMs = 1000;
    /// <summary>How long the paired opponent may take to arrive on the relay.</summary>
    private const int ArriveWaitMs = 20000;

    private readonly OnlineConnection _online;
    private readonly string _rulesVersion;
    private readonly Func<long> _clockMs;
    private readonly CancellationTokenSource _stop = new();
    private readonly long _startedMs;
    private long _seekSinceMs, _nextAtMs, _pairedAtMs;
    private bool _joined;
    private Task<(HttpStatusCode? code, SeekResponse? seek)>? _asking;
    private RelayLanTransport? _relay;

    /// <summary>What the queue pairs on: the rules version two copies of the game must share to play.</summary>
    public static string RulesVersion => SocketLanTransport.RulesVersion.ToString(CultureInfo.InvariantCulture);

    public RatedOpponentFinder(OnlineConnection online, string rulesVersion, Func<long> clockMs)
    {
        _online = online;
        _rulesVersion = rulesVersion;
        _clockMs = clockMs;
        _startedMs = _seekSinceMs = clockMs();
    }

    /// <summary>How long to look before giving up; 0 looks as long as the session is open.</summary>
    public int giveUpMs { get; set; }

    public string? Room => _relay?.Room;

    /// <summary>"looking for an opponent… 0:12"</summary>
    public static string Looking(long waitedMs)
    {
        long s = Math.Max(0, waitedMs) / 1000;
        return Texts.Format("friend.lookingOpponent", $"{(s / 60).ToString(CultureInfo.InvariantCulture)}:{(s % 60).ToString("D2", CultureInfo.InvariantCulture)}");
    }

    public void Poll(FriendSession session)
    {
        long now = _clockMs();
        switch (session.State)
        {
            case FriendSession.Phase.Listening or FriendSession.Phase.Connecting when _relay != null:
                if (now - _pairedAtMs < ArriveWaitMs && !_relay.RoomGone) return;
                Debug.Log($"Rated: the opponent did not come to room {_relay.Room}; looking again");
                _relay = null;
                session.Seek();
                _joined = false;
                _nextAtMs = now;
                return;
            case FriendSession.Phase.Listening or FriendSession.Phase.Connecting:
                break;
            default:
                return; // paired: the session plays on its own
        }
        if (giveUpMs > 0 && now - _startedMs > giveUpMs)
        {
            session.Cancel("no opponent came");
            return;
        }
        if (_asking == null)
        {
            session.Say(Looking(now - _seekSinceMs));
            if (now >= _nextAtMs) _asking = Ask(join: !_joined);
            return;
        }
        if (!_asking.IsCompleted) return;
        var (code, seek) = _asking.IsCompletedSuccessfully ? _asking.Result : (null, null);
        if (!_asking.IsCompletedSuccessfully) Debug.LogWarning($"Rated: {HttpGamesService.Reason(_asking.Exception?.GetBaseException())}");
        _asking = null;
        _nextAtMs = now + PollMs;
        if (code == HttpStatusCode.OK && seek != null)
        {
            _joined = true;
            if (seek.Status == SeekResponse.Paired && seek.Room != null)
            {
                _relay = new RelayLanTransport(_online, seek.Room);
                _pairedAtMs = now;
                string who = seek.OpponentName is { Length: > 0 } n ? Services.PlayerNames.CleanOr(n, "a stranger") : "a stranger";
                Debug.Log($"Rated: paired with {who} in room {seek.Room} ({(seek.Host ? "host" : "guest")})");
                session.Start(_relay, seek.Host, $"playing {who}…");
                return;
            }
            session.Say(Looking(now - _seekSinceMs));
        }
        else if (code == HttpStatusCode.NotFound) _joined = false; // the queue forgot us: ask to be put back
        else session.Say(Texts.Get("friend.serviceSilent"));
    }

    /// <summary>CANCEL: out of the queue.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        _relay = null;
        var online = _online;
        _ = Task.Run(async () =>
        {
            try { using var _ = await online.SendAsync(() => new HttpRequestMessage(HttpMethod.Delete, OnlineRoutes.RatedSeek)); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException) { }
        });
    }

    private Task<(HttpStatusCode?, SeekResponse?)> Ask(bool join)
    {
        var ct = _stop.Token;
        var body = new SeekRequest(_rulesVersion);
        return Task.Run(async () =>
        {
            using var r = await _online.SendAsync(() => join
                ? new HttpRequestMessage(HttpMethod.Post, OnlineRoutes.RatedSeek) { Content = JsonContent.Create(body, OnlineJson.Default.SeekRequest) }
                : new HttpRequestMessage(HttpMethod.Get, OnlineRoutes.RatedSeek), ct);
            SeekResponse? seek = r.StatusCode == HttpStatusCode.OK ? await r.Content.ReadFromJsonAsync(OnlineJson.Default.SeekResponse, ct) : null;
            return ((HttpStatusCode?)r.StatusCode, seek);
        }, ct);
    }
}
