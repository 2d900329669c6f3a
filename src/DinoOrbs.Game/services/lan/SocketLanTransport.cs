using System.Net;
using System.Net.Sockets;
using DinoOrbs.Engine;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Services.Lan;

/// <summary>
/// The LAN transport over TCP. No socket call waits: accept and receive are checked first,
/// sends go through a bounded queue per peer, so <see cref="Poll"/> keeps the frame moving.
/// The joiner greets with <see cref="TransportHello"/> first and the host answers with its own,
/// or with a refusal; a peer counts as connected only after its greeting was read and its rules
/// version matched, and only a greeted peer takes the host's one place.
/// Addresses are settings; the defaults stay on this machine.
/// </summary>
public sealed class SocketLanTransport : ILanTransport
{
    public const int DefaultPort = LanEndPoint.GamePort;
    public const int RulesVersion = 1;

    public string networkAddress { get; set; } = "127.0.0.1";
    public int networkPort { get; set; } = DefaultPort;

    /// <summary>Address the host listens on.</summary>
    public string serverBindAddress { get; set; } = "127.0.0.1";

    /// <summary>Port the host listens on; 0 lets the system pick one.</summary>
    public int serverPort { get; set; } = DefaultPort;

    /// <summary>The rules both ends must play by; a peer with another version is refused.</summary>
    public int rulesVersion { get; set; } = RulesVersion;

    /// <summary>Greeted peers a host keeps at once; any further one is refused and closed.</summary>
    public int maxClients { get; set; } = 1;

    /// <summary>
    /// Connections a host lets wait for their greeting. They never hold a friend's place; past
    /// this many the oldest is closed, so a crowd of silent sockets cannot keep the friend out.
    /// </summary>
    public int maxUngreeted { get; set; } = 16;

    /// <summary>Bytes that may wait for a peer that is slow to read; past that the peer is dropped.</summary>
    public int maxOutgoingBytes { get; set; } = 256 * 1024;

    /// <summary>Unusable frames a peer may send before it is dropped.</summary>
    public int maxBadFrames { get; set; } = 8;

    /// <summary>A peer must greet within this many milliseconds of connecting.</summary>
    public int greetingTimeoutMs { get; set; } = 5000;

    /// <summary>A greeted peer that sends nothing usable for this long is closed (longer than the match's heartbeat timeout).</summary>
    public int idleTimeoutMs { get; set; } = 15000;

    /// <summary>Wall-clock milliseconds; the game clock must not make these timeouts fire early.</summary>
    public Func<long> clockMs { get; set; } = () => Environment.TickCount64;

    private const int MaxAcceptsPerPoll = 16;
    private const int ClosingGraceMs = 1000;

    private readonly Dictionary<short, Action<NetMessage>> _handlers = new();
    private readonly Dictionary<int, LanConnection> _clients = new();
    private readonly List<LanConnection> _closing = new();
    private Socket? _listener;
    private int _nextConnectionId = 1;
    // Lines about strangers' connections: a crowd of them must not flood the log.
    private readonly LogThrottle _warnings;

    public SocketLanTransport() => _warnings = new LogThrottle { clockMs = () => clockMs() };

    private Socket? _connectingSocket;
    private Task? _connecting;
    private LanConnection? _toServer;

    public bool IsClientActive { get; private set; }
    public bool IsClientConnected => _toServer is { Closed: false, Greeted: true };
    public bool IsServerActive => _listener != null;

    /// <summary>Ids of the greeted clients of this host.</summary>
    public IReadOnlyCollection<int> ConnectionIds => _clients.Values.Where(c => c.Greeted).Select(c => c.Id).ToList();

    /// <summary>Sockets a host still holds, greeted or not, including those on their way out.</summary>
    public int OpenSockets => _clients.Count + _closing.Count;

    public event Action? ClientConnected;
    public event Action? ClientDisconnected;
    public event Action<LanRefusal>? ClientRefused;
    public event Action<int>? ServerClientConnected;
    public event Action<int>? ServerClientDisconnected;

    public void RegisterHandler(short msgType, Action<NetMessage> handler) => _handlers[msgType] = handler;

    public int StartServer()
    {
        StopServer();
        if (!IPAddress.TryParse(serverBindAddress, out var ip))
            throw new ArgumentException($"LAN host address \"{serverBindAddress}\" is not an IP address");
        var s = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            s.Bind(new IPEndPoint(ip, serverPort));
            s.Listen(8);
        }
        catch
        {
            s.Dispose();
            throw;
        }
        _listener = s;
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    public void StopServer()
    {
        _listener?.Dispose();
        _listener = null;
        foreach (var c in _clients.Values) c.Close();
        _clients.Clear();
        foreach (var c in _closing) c.Close();
        _closing.Clear();
    }

    public void StartClient()
    {
        StopClient();
        if (!LanEndPoint.TryParse(networkAddress, networkPort, out var ep))
        {
            Debug.LogError($"LAN client: \"{networkAddress}\" is not an address to connect to");
            return;
        }
        var s = new Socket(ep.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _connectingSocket = s;
        _connecting = s.ConnectAsync(ep);
        // A stopped attempt faults; nobody waits for it.
        _connecting.ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        IsClientActive = true;
    }

    public void StopClient()
    {
        if (_connecting != null)
        {
            _connectingSocket?.Dispose();
            _connecting = null;
            _connectingSocket = null;
        }
        _toServer?.Close();
        _toServer = null;
        IsClientActive = false;
    }

    public bool ClientSend(short msgType, MessageBase msg)
        => IsClientConnected && _toServer!.Send(MessageFrame.Build(msgType, msg));

    public bool ServerSend(int connectionId, short msgType, MessageBase msg)
        => _clients.TryGetValue(connectionId, out var c) && c.Greeted && c.Send(MessageFrame.Build(msgType, msg));

    public void Poll()
    {
        long now = clockMs();
        AcceptPending(now);
        FinishConnect(now);

        if (_toServer != null) PollServerConnection(_toServer, now);

        foreach (var conn in _clients.Values.ToList())
        {
            conn.Flush();
            foreach (var (type, payload) in conn.Receive())
            {
                if (!_clients.ContainsKey(conn.Id) || conn.Closed) break;
                if (!conn.Greeted) GreetFromClient(conn, type, payload, now);
                else Dispatch(conn, type, payload, now);
            }
            CheckTimeouts(conn, now);
            if (conn.Closed && _clients.Remove(conn.Id))
            {
                LogBadFrameTotal(conn);
                if (conn.Greeted) ServerClientDisconnected?.Invoke(conn.Id);
            }
        }

        // After this poll's greetings were read: whoever is still silent past the bound goes.
        DropOldestUngreetedOverLimit();
        _closing.RemoveAll(c => c.FinishClosing(now));
    }

    public void Dispose()
    {
        StopClient();
        StopServer();
        _warnings.Flush();
    }

    private void PollServerConnection(LanConnection conn, long now)
    {
        conn.Flush();
        foreach (var (type, payload) in conn.Receive())
        {
            if (_toServer != conn || conn.Closed) break; // a handler stopped or restarted the client
            if (!conn.Greeted) GreetFromHost(conn, type, payload, now);
            else Dispatch(conn, type, payload, now);
        }
        if (_toServer == conn) CheckTimeouts(conn, now);
        if (_toServer == conn && conn.Closed)
        {
            LogBadFrameTotal(conn);
            _toServer = null;
            IsClientActive = false;
            ClientDisconnected?.Invoke();
        }
    }

    private void GreetFromClient(LanConnection conn, short type, byte[] payload, long now)
    {
        if (type != TransportHello.FrameType || !TransportHello.TryRead(payload, out int version, out _))
        {
            _warnings.Warn("greeting", $"LAN host: connection {conn.Id} did not greet as this game does; closed");
            conn.Close();
            return;
        }
        if (version != rulesVersion)
        {
            Refuse(conn, $"the host plays rules version {rulesVersion}, this game plays version {version}", now);
            return;
        }
        // Only a greeted peer takes the friend's place, so a silent connection never keeps the friend out.
        if (_clients.Values.Count(c => c.Greeted) >= maxClients)
        {
            Refuse(conn, LanRefusal.HasFriendWords, now);
            return;
        }
        conn.Send(TransportHello.Build(rulesVersion));
        conn.Greeted = true;
        conn.LastValidAtMs = now;
        ServerClientConnected?.Invoke(conn.Id);
    }

    private void GreetFromHost(LanConnection conn, short type, byte[] payload, long now)
    {
        if (type != TransportHello.FrameType || !TransportHello.TryRead(payload, out int version, out string refusal))
        {
            Debug.LogWarning($"LAN client: {networkAddress} does not answer as this game does");
            conn.Close();
            return;
        }
        if (version != rulesVersion || refusal.Length > 0)
        {
            RefusedByHost(LanRefusal.Of(refusal, version, rulesVersion, fromHost: true));
            return;
        }
        conn.Greeted = true;
        conn.LastValidAtMs = now;
        ClientConnected?.Invoke();
    }

    private void RefusedByHost(LanRefusal reason)
    {
        Debug.LogWarning($"LAN client: {reason}");
        StopClient();
        ClientRefused?.Invoke(reason);
        ClientDisconnected?.Invoke();
    }

    /// <summary>Tells the peer why, then closes once that has left (bounded).</summary>
    private void Refuse(LanConnection conn, string reason, long now)
    {
        _warnings.Warn("refused", $"LAN host: refused connection {conn.Id}: {reason}");
        conn.Send(TransportHello.Build(rulesVersion, reason));
        _clients.Remove(conn.Id);
        conn.CloseAfterFlush(now + ClosingGraceMs);
        _closing.Add(conn);
    }

    private void CheckTimeouts(LanConnection conn, long now)
    {
        if (conn.Closed) return;
        if (!conn.Greeted && now - conn.OpenedAtMs > greetingTimeoutMs)
        {
            _warnings.Warn("silent", $"LAN connection {conn.Id}: no greeting within {greetingTimeoutMs} ms; closed");
            conn.Close();
        }
        else if (conn.Greeted && now - conn.LastValidAtMs > idleTimeoutMs)
        {
            _warnings.Warn("idle", $"LAN connection {conn.Id}: nothing usable for {idleTimeoutMs} ms; closed");
            conn.Close();
        }
    }

    private void AcceptPending(long now)
    {
        for (int i = 0; i < MaxAcceptsPerPoll && _listener != null && _listener.Poll(0, SelectMode.SelectRead); i++)
        {
            Socket s;
            try { s = _listener.Accept(); }
            catch (SocketException e)
            {
                _warnings.Warn("accept", $"LAN host: accept failed: {e.Message}");
                return;
            }
            s.NoDelay = true;
            var conn = new LanConnection(s, _nextConnectionId++, maxOutgoingBytes, now);
            // The host answers a greeting only once it has read one: welcome or refusal, never both.
            _clients.Add(conn.Id, conn);
        }
    }

    private void DropOldestUngreetedOverLimit()
    {
        int silent = 0;
        foreach (var c in _clients.Values) if (!c.Greeted && !c.Closed) silent++;
        if (silent <= maxUngreeted) return;
        var waiting = _clients.Values.Where(c => !c.Greeted && !c.Closed).OrderBy(c => c.Id).ToList();
        for (int i = 0; i < waiting.Count - maxUngreeted; i++)
        {
            _warnings.Warn("crowd", $"LAN host: more than {maxUngreeted} connections waiting to greet; the oldest is closed");
            waiting[i].Close();
        }
    }

    private void FinishConnect(long now)
    {
        if (_connecting is not { IsCompleted: true } task) return;
        var s = _connectingSocket!;
        _connecting = null;
        _connectingSocket = null;
        if (task.IsCompletedSuccessfully)
        {
            _toServer = new LanConnection(s, 0, maxOutgoingBytes, now);
            _toServer.Send(TransportHello.Build(rulesVersion));
            return;
        }
        _warnings.Warn("connect", $"LAN client: could not connect to {networkAddress}: {task.Exception?.GetBaseException().Message}");
        s.Dispose();
        IsClientActive = false;
        ClientDisconnected?.Invoke();
    }

    private void Dispatch(LanConnection conn, short type, byte[] payload, long now)
    {
        if (!_handlers.TryGetValue(type, out var handler))
        {
            BadFrame(conn, $"message of type {type} has no handler; dropped");
            return;
        }
        try
        {
            handler(new NetMessage(type, conn.Id, payload));
            conn.LastValidAtMs = now;
        }
        catch (NetworkFormatException e)
        {
            BadFrame(conn, $"message of type {type} dropped: {e.Message}");
        }
    }

    // One line for the first, a count for the rest: a flooding peer must not flood the log.
    private void BadFrame(LanConnection conn, string what)
    {
        conn.BadFrames++;
        if (conn.BadFrames == 1)
            Debug.LogWarning($"LAN connection {conn.Id}: {what} (later bad frames are only counted)");
        if (conn.BadFrames >= maxBadFrames && !conn.Closed)
        {
            Debug.LogWarning($"LAN connection {conn.Id}: {conn.BadFrames} bad frames; dropped");
            conn.Close();
        }
    }

    private void LogBadFrameTotal(LanConnection conn)
    {
        if (conn.BadFrames > 1 && conn.BadFrames < maxBadFrames)
            Debug.LogWarning($"LAN connection {conn.Id}: {conn.BadFrames} bad frames in all");
    }
}
