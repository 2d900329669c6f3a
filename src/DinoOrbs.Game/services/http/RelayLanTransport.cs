using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using DinoOrbs.Engine;
using DinoOrbs.Online;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Lan;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Services.Http;

/// <summary>
/// The LAN transport through the online service's relay of one room: the same frames and the same
/// greeting as on the LAN, one frame per WebSocket message. The room's creator is the host; the
/// friend counts as connected once the relay says both are there and their greetings matched.
/// The socket runs off the main thread; <see cref="Poll"/> hands everything over.
/// </summary>
public sealed class RelayLanTransport : ILanTransport
{
    /// <summary>The connection id the host sees its one friend under.</summary>
    public const int FriendId = 1;

    private readonly OnlineConnection _online;
    private readonly Dictionary<short, Action<NetMessage>> _handlers = new();
    private ConcurrentQueue<Arrival> _arrived = new();
    private BlockingCollection<byte[]> _outgoing = new();
    private CancellationTokenSource? _run;

    /// <summary>How long a stopped relay may take to hand over what was queued (a leave's last word) before it is cut.</summary>
    public int closingGraceMs { get; set; } = 1000;
    private bool _isHost, _greeted, _open, _helloSent;
    private int _badFrames;
    private long _outgoingBytes;

    public RelayLanTransport(OnlineConnection online, string room)
    {
        _online = online;
        Room = room;
        networkAddress = "room " + room;
    }

    public string Room { get; }
    public string networkAddress { get; set; }
    public int networkPort { get; set; }
    public int rulesVersion { get; set; } = SocketLanTransport.RulesVersion;
    public int maxOutgoingBytes { get; set; } = 256 * 1024;
    public int maxBadFrames { get; set; } = 8;

    /// <summary>The service no longer has this room for this player (it closed, or the seat went).</summary>
    public bool RoomGone { get; private set; }

    /// <summary>
    /// True from StartClient until a stop, a refusal or the end of the link, with or without a
    /// friend; IsClientConnected also needs the accepted greeting.
    /// </summary>
    public bool IsClientActive { get; private set; }
    public bool IsClientConnected => !_isHost && _open && _greeted;

    public event Action? ClientConnected;
    public event Action? ClientDisconnected;
    public event Action<LanRefusal>? ClientRefused;
    public event Action<int>? ServerClientConnected;
    public event Action<int>? ServerClientDisconnected;

    public void RegisterHandler(short msgType, Action<NetMessage> handler) => _handlers[msgType] = handler;

    /// <summary>
    /// The 0 says only that a run was started; a connection that fails becomes known later, in
    /// Poll.
    /// </summary>
    public int StartServer()
    {
        Open(host: true);
        return 0;
    }

    /// <summary>
    /// StopServer and StopClient each act only in their own role, so the one for the other role
    /// does nothing.
    /// </summary>
    public void StopServer() { if (_isHost) Stop(); }

    public void StartClient()
    {
        Open(host: false);
        IsClientActive = true;
    }

    public void StopClient()
    {
        if (_isHost) return;
        Stop();
        IsClientActive = false;
    }

    public bool ClientSend(short msgType, MessageBase msg) => IsClientConnected && Send(MessageFrame.Build(msgType, msg));

    public bool ServerSend(int connectionId, short msgType, MessageBase msg) =>
        _isHost && _open && _greeted && connectionId == FriendId && Send(MessageFrame.Build(msgType, msg));

    /// <summary>
    /// _run is tested on each turn because a handler may stop the transport, and nothing more may
    /// be delivered after that. Closed returns at once, since the event it raises may already have
    /// opened a new run.
    /// </summary>
    public void Poll()
    {
        // Only what was there when the poll began: a flooding friend must not hold the frame.
        for (int n = _arrived.Count; n > 0 && _run != null && _arrived.TryDequeue(out var a); n--)
        {
            switch (a.Kind)
            {
                case ArrivalKind.Peer:
                    SendHello();
                    break;
                case ArrivalKind.Frame:
                    Received(a.Data!);
                    break;
                case ArrivalKind.Closed:
                    Ended(a.Text);
                    return;
            }
        }
    }

    public void Dispose() => Stop();

    private void Open(bool host)
    {
        Stop();
        _isHost = host;
        _greeted = false;
        _helloSent = false;
        _badFrames = 0;
        _open = true;
        _run = new CancellationTokenSource();
        _outgoing = new BlockingCollection<byte[]>();
        // Each run has its own arrivals: a run on its way out cannot speak into the next one.
        _arrived = new ConcurrentQueue<Arrival>();
        var ct = _run.Token;
        var outgoing = _outgoing;
        var arrived = _arrived;
        _ = Task.Run(() => RunAsync(outgoing, arrived, ct));
    }

    // What was queued still goes (a leave's DisConnectRequest), then the relay is closed
    // normally; only a relay that does not take it within the grace is cut.
    private void Stop()
    {
        if (_run != null)
        {
            _outgoing.CompleteAdding();
            _run.CancelAfter(closingGraceMs);
        }
        _run = null;
        _open = false;
        _greeted = false;
        Interlocked.Exchange(ref _outgoingBytes, 0);
        _arrived = new ConcurrentQueue<Arrival>();
    }

    private void SendHello()
    {
        // Both the relay's Peer word and an early greeting from the friend lead here; the flag
        // keeps it to one greeting a run.
        if (_helloSent) return;
        _helloSent = true;
        Send(TransportHello.Build(rulesVersion));
    }

    private bool Send(byte[] frame)
    {
        if (_run == null) return false;
        // The frame is counted before the test. With the default limit of 262,144 and 262,000
        // bytes waiting, a frame of 144 still fits, while one of 200 makes 262,200 and closes the
        // link.
        if (Interlocked.Add(ref _outgoingBytes, frame.Length) > maxOutgoingBytes)
        {
            Debug.LogWarning($"Relay {Room}: more than {maxOutgoingBytes} bytes wait to be sent; closed");
            // Queued by hand because a cancelled run does not report its own end. _run stays set
            // until Poll reaches this arrival, as Poll does nothing once it is null.
            _arrived.Enqueue(new Arrival(ArrivalKind.Closed, null, "the relay does not take our messages"));
            _run.Cancel();
            return false;
        }
        _outgoing.Add(frame);
        return true;
    }

    private void Received(byte[] frame)
    {
        // The first two bytes are the payload length, low byte first: 5 and 1 mean 5 + 256 = 261
        // bytes, and the message must be exactly that plus the header. The size is tested first so
        // that a short message is not indexed.
        if (frame.Length < MessageFrame.HeaderSize || frame[0] + (frame[1] << 8) != frame.Length - MessageFrame.HeaderSize)
        {
            BadFrame("a message that is not one frame");
            return;
        }
        short type = (short)(frame[2] | (frame[3] << 8));
        byte[] payload = frame[MessageFrame.HeaderSize..];
        if (type == TransportHello.FrameType)
        {
            // A further greeting after the accepted one is dropped without counting as a bad
            // frame.
            if (!_greeted) Greeted(payload);
            return;
        }
        // Until the greeting is accepted the two rules versions have not been compared, so game
        // messages are dropped here.
        if (!_greeted) return;
        if (!_handlers.TryGetValue(type, out var handler))
        {
            BadFrame($"message of type {type} has no handler; dropped");
            return;
        }
        // The host's handler sees the friend as connection 1, the client's sees the host as 0.
        // Only a NetworkFormatException counts as a bad frame; other exceptions pass on through
        // Poll.
        try { handler(new NetMessage(type, _isHost ? FriendId : 0, payload)); }
        catch (NetworkFormatException e) { BadFrame($"message of type {type} dropped: {e.Message}"); }
    }

    private void Greeted(byte[] payload)
    {
        if (!TransportHello.TryRead(payload, out int version, out string refusal))
        {
            Debug.LogWarning($"Relay {Room}: the friend does not greet as this game does");
            Fail(new LanRefusal(LanRefusal.Why.NotThisGame, FromHost: false));
            return;
        }
        if (refusal.Length > 0 || version != rulesVersion)
        {
            var why = LanRefusal.Of(refusal, version, rulesVersion, fromHost: false);
            if (refusal.Length == 0) Send(TransportHello.Build(rulesVersion, $"this game plays rules version {rulesVersion}"));
            Fail(why);
            return;
        }
        // The friend's greeting can come before the relay's word that it is there: ours goes first
        // all the same, so the friend never hears a game message before it.
        SendHello();
        _greeted = true;
        if (_isHost) ServerClientConnected?.Invoke(FriendId);
        else ClientConnected?.Invoke();
    }

    private void Fail(LanRefusal why)
    {
        Debug.LogWarning($"Relay {Room}: {why}");
        bool host = _isHost;
        Stop();
        IsClientActive = false;
        if (host) return;
        ClientRefused?.Invoke(why);
        ClientDisconnected?.Invoke();
    }

    private void Ended(string why)
    {
        if (why.Length > 0) Debug.LogWarning($"Relay {Room}: {why}");
        // Stop clears _greeted, so it is remembered here: the host reports only the loss of a
        // friend it had announced. The client is told in either case, so a connection that never
        // came about ends for it too.
        bool wasGreeted = _greeted;
        Stop();
        IsClientActive = false;
        if (_isHost)
        {
            if (wasGreeted) ServerClientDisconnected?.Invoke(FriendId);
        }
        else ClientDisconnected?.Invoke();
    }

    // One frame per bad message in the log, then only a count: a flooding friend must not flood it.
    private void BadFrame(string what)
    {
        if (++_badFrames == 1) Debug.LogWarning($"Relay {Room}: {what} (later bad frames are only counted)");
        // With the default of 8, the eighth bad frame of a run closes the link; Stop then sets
        // _run to null, which ends the loop in Poll unless a handler has opened a new run.
        if (_badFrames >= maxBadFrames) Ended($"{_badFrames} bad frames; closed");
    }

    private async Task RunAsync(BlockingCollection<byte[]> outgoing, ConcurrentQueue<Arrival> arrived, CancellationToken ct)
    {
        using var ws = new ClientWebSocket();
        string why = "";
        try
        {
            string token = (_online.Account ?? await _online.SignInAsync(ct)).IdToken;
            ws.Options.SetRequestHeader("Authorization", "Bearer " + token);
            ws.Options.CollectHttpResponseDetails = true;
            ws.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
            var b = new UriBuilder(_online.BaseUrl) { Scheme = _online.BaseUrl.Scheme == Uri.UriSchemeHttps ? "wss" : "ws" };
            var uri = new Uri(b.Uri, OnlineRoutes.Relay(Room));
            try { await ws.ConnectAsync(uri, ct); }
            catch (WebSocketException) when (ws.HttpStatusCode is HttpStatusCode.NotFound or HttpStatusCode.Forbidden)
            {
                RoomGone = true;
                why = "the room has closed";
                return;
            }
            catch (WebSocketException) when (ws.HttpStatusCode == HttpStatusCode.Unauthorized)
            {
                // The token ran out: sign in again next time.
                await _online.SignInAsync(ct);
                why = "the relay asked for a fresh sign-in";
                return;
            }
            var sending = Task.Run(async () =>
            {
                foreach (var frame in outgoing.GetConsumingEnumerable(ct))
                {
                    await ws.SendAsync(frame, WebSocketMessageType.Binary, true, ct);
                    Interlocked.Add(ref _outgoingBytes, -frame.Length);
                }
                // Stopped, and everything queued has gone: say goodbye; the relay's answer ends the reading.
                if (ws.State == WebSocketState.Open) await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", ct);
            }, ct);
            var buffer = new byte[RelayWords.MaxMessageBytes];
            while (!ct.IsCancellationRequested)
            {
                int n = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    if (n == buffer.Length) { why = "the relay sent a message larger than a frame"; return; }
                    r = await ws.ReceiveAsync(buffer.AsMemory(n), ct);
                    n += r.Count;
                } while (!r.EndOfMessage && r.MessageType != WebSocketMessageType.Close);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    why = ws.CloseStatus == WebSocketCloseStatus.NormalClosure ? "" : ws.CloseStatusDescription ?? "";
                    return;
                }
                if (r.MessageType == WebSocketMessageType.Text)
                {
                    if (Encoding.UTF8.GetString(buffer, 0, n) == RelayWords.Peer) arrived.Enqueue(new Arrival(ArrivalKind.Peer, null, ""));
                }
                else arrived.Enqueue(new Arrival(ArrivalKind.Frame, buffer[..n], ""));
            }
        }
        catch (Exception e) when (e is WebSocketException or HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            if (!ct.IsCancellationRequested) why = "the relay connection broke: " + e.Message;
        }
        finally
        {
            if (!ct.IsCancellationRequested) arrived.Enqueue(new Arrival(ArrivalKind.Closed, null, why));
            if (ws.State == WebSocketState.Open)
            {
                using var quick = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                try { await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "", quick.Token); }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
            }
        }
    }

    private enum ArrivalKind { Peer, Frame, Closed }

    /// <summary>
    /// Data is set only for Frame, and Text carries a reason only for Closed.
    /// </summary>
    private readonly record struct Arrival(ArrivalKind Kind, byte[]? Data, string Text);
}
