/*
 * Carries typed messages between one host and its clients over TCP, and can act as host, client or
 * both at once. StartServer and StartClient only open sockets; Poll does the rest, so the owner
 * must call it regularly. Each Poll accepts waiting clients, completes a pending connect, then
 * hands received messages to the handler registered for their type and reports closed connections.
 * Handlers and events run inside Poll and may stop or restart either side, which is why the fields
 * are cleared before events and checked again after handlers.
 */
using System.Net;
using System.Net.Sockets;
using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>
/// The LAN transport over TCP. Every socket call that could wait is either checked first
/// (accept, receive) or bounded by a timeout (send), so <see cref="Poll"/> keeps the frame moving.
/// Addresses are settings; the defaults stay on this machine.
/// </summary>
public sealed class SocketLanTransport : ILanTransport
{
    public const int DefaultPort = 47700;

    public string networkAddress { get; set; } = "127.0.0.1";
    public int networkPort { get; set; } = DefaultPort;

    /// <summary>Address the host listens on.</summary>
    public string serverBindAddress { get; set; } = "127.0.0.1";

    /// <summary>Port the host listens on; 0 lets the system pick one.</summary>
    public int serverPort { get; set; } = DefaultPort;

    public int sendTimeoutMs { get; set; } = 2000;

    private readonly Dictionary<short, Action<NetMessage>> _handlers = new();
    private readonly Dictionary<int, LanConnection> _clients = new();
    private Socket? _listener;
    /// <summary>
    /// StopServer does not reset this, so a client of a restarted host gets a different id from
    /// those of the run before.
    /// </summary>
    private int _nextConnectionId = 1;

    private Socket? _connectingSocket;
    private Task? _connecting;
    private LanConnection? _toServer;

    /// <summary>
    /// True from the start of an attempt, before IsClientConnected, and false again once the
    /// attempt fails or the connection ends.
    /// </summary>
    public bool IsClientActive { get; private set; }
    public bool IsClientConnected => _toServer is { Closed: false };
    public bool IsServerActive => _listener != null;

    /// <summary>Ids of the clients connected to this host.</summary>
    public IReadOnlyCollection<int> ConnectionIds => _clients.Keys;

    public event Action? ClientConnected;
    public event Action? ClientDisconnected;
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
        // Set only after Bind and Listen succeeded, so a failed start leaves IsServerActive false.
        _listener = s;
        // Read back from the socket, because with serverPort 0 the system has chosen the number.
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    public void StopServer()
    {
        _listener?.Dispose();
        _listener = null;
        // Clients dropped here raise no ServerClientDisconnected; that event comes only from Poll.
        foreach (var c in _clients.Values) c.Close();
        _clients.Clear();
    }

    public void StartClient()
    {
        StopClient();
        if (!TryParseEndPoint(networkAddress, networkPort, out var ep))
        {
            Debug.LogError($"LAN client: \"{networkAddress}\" is not an address to connect to");
            return;
        }
        // NoDelay sends small messages at once rather than gathering them into larger packets.
        var s = new Socket(ep.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, SendTimeout = sendTimeoutMs };
        _connectingSocket = s;
        _connecting = s.ConnectAsync(ep);
        // A stopped attempt faults; nobody waits for it.
        _connecting.ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        IsClientActive = true;
    }

    public void StopClient()
    {
        // Disposing the socket ends the attempt, and clearing the task keeps FinishConnect from
        // reporting it as a failed connection.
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

    /// <summary>
    /// False when there is no connection yet; the message is then not even serialized.
    /// </summary>
    public bool ClientSend(short msgType, MessageBase msg)
        => _toServer != null && _toServer.Send(Frame(msgType, msg));

    public bool ServerSend(int connectionId, short msgType, MessageBase msg)
        => _clients.TryGetValue(connectionId, out var c) && c.Send(Frame(msgType, msg));

    public void Poll()
    {
        AcceptPending();
        FinishConnect();

        if (_toServer != null)
        {
            var conn = _toServer;
            foreach (var (type, payload) in conn.Receive())
            {
                if (_toServer != conn) break; // a handler stopped or restarted the client
                Dispatch(type, 0, payload);
            }
            // Checked after the loop, so messages that arrived ahead of the close are delivered
            // before the disconnect is reported.
            if (_toServer == conn && conn.Closed)
            {
                // Cleared before the event, so a handler may call StartClient without its new
                // state being overwritten here.
                _toServer = null;
                IsClientActive = false;
                ClientDisconnected?.Invoke();
            }
        }

        // Works on a copy, since handlers and the removal below change the dictionary.
        foreach (var conn in _clients.Values.ToList())
        {
            foreach (var (type, payload) in conn.Receive())
            {
                // A handler may have stopped the server; the rest of this client's messages are
                // then dropped.
                if (!_clients.ContainsKey(conn.Id)) break;
                Dispatch(type, conn.Id, payload);
            }
            // Remove returns false if StopServer has already taken the client out, so the event is
            // raised only for a client still listed.
            if (conn.Closed && _clients.Remove(conn.Id)) ServerClientDisconnected?.Invoke(conn.Id);
        }
    }

    public void Dispose()
    {
        StopClient();
        StopServer();
    }

    private void AcceptPending()
    {
        // A zero-wait poll reports a waiting client, so Accept need not block. The listener is
        // tested again each turn because a ServerClientConnected handler may stop the server.
        while (_listener != null && _listener.Poll(0, SelectMode.SelectRead))
        {
            Socket s;
            try { s = _listener.Accept(); }
            catch (SocketException e)
            {
                Debug.LogWarning($"LAN host: accept failed: {e.Message}");
                // The listener stays open; any other waiting client is tried at the next Poll.
                return;
            }
            s.NoDelay = true;
            s.SendTimeout = sendTimeoutMs;
            var conn = new LanConnection(s, _nextConnectionId++);
            // Listed before the event, so the handler can already use ServerSend with the new id.
            _clients.Add(conn.Id, conn);
            ServerClientConnected?.Invoke(conn.Id);
        }
    }

    private void FinishConnect()
    {
        // Returns both when no attempt is running and when one is still waiting.
        if (_connecting is not { IsCompleted: true } task) return;
        var s = _connectingSocket!;
        _connecting = null;
        _connectingSocket = null;
        if (task.IsCompletedSuccessfully)
        {
            _toServer = new LanConnection(s, 0);
            ClientConnected?.Invoke();
            return;
        }
        Debug.LogWarning($"LAN client: could not connect to {networkAddress}: {task.Exception?.GetBaseException().Message}");
        s.Dispose();
        IsClientActive = false;
        // A failed attempt raises the same event as a lost connection, without a ClientConnected
        // before it.
        ClientDisconnected?.Invoke();
    }

    private void Dispatch(short type, int connectionId, byte[] payload)
    {
        if (!_handlers.TryGetValue(type, out var handler))
        {
            Debug.LogWarning($"LAN message of type {type} has no handler; dropped");
            return;
        }
        // Only a malformed payload is swallowed, and the connection stays open; other exceptions
        // from a handler leave Poll.
        try
        {
            handler(new NetMessage(type, connectionId, payload));
        }
        catch (NetworkFormatException e)
        {
            Debug.LogWarning($"LAN message of type {type} dropped: {e.Message}");
        }
    }

    private static byte[] Frame(short msgType, MessageBase msg)
    {
        var w = new NetworkWriter();
        msg.Serialize(w);
        return MessageFrame.Build(msgType, w.ToArray());
    }

    /// <summary>"ip" or "ip:port" (IPv6 as "[ip]:port"); "localhost" is the loopback address.</summary>
    internal static bool TryParseEndPoint(string text, int defaultPort, out IPEndPoint endPoint)
    {
        endPoint = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.StartsWith("localhost", StringComparison.OrdinalIgnoreCase))
            text = "127.0.0.1" + text["localhost".Length..];
        if (!IPEndPoint.TryParse(text, out var ep)) return false;
        // The parser gives 0 when no port was typed, so a typed ":0" takes the default as well.
        if (ep.Port == 0) ep.Port = defaultPort;
        if (ep.Port is <= 0 or > IPEndPoint.MaxPort) return false;
        endPoint = ep;
        return true;
    }
}
