using System.Net;
using System.Net.Sockets;
using DinoOrbs.Engine;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Services.Lan;

/// <summary>
/// Finds a LAN host: a host sends a small datagram every <see cref="broadcastInterval"/>
/// seconds to <see cref="broadcastAddress"/>; a client listening on <see cref="broadcastPort"/>
/// reports each one to <see cref="OnReceivedBroadcast"/>. Addresses are settings and
/// default to this machine. Datagrams are only read inside <see cref="Tick"/>, which the
/// engine calls every frame on its main thread.
/// </summary>
public class NetworkDiscovery : Component, IUpdatable
{
    public const int DefaultBroadcastPort = LanEndPoint.DiscoveryPort;

    // Leads every datagram so stray traffic on the port is told apart ("DISC").
    private const int DatagramMagic = 0x44495343;
    private const int MaxDatagramsPerTick = 64;
    private const int MaxRemembered = 32;

    public string broadcastAddress = "127.0.0.1";
    public int broadcastPort = DefaultBroadcastPort;
    /// <summary>Address the discovery socket binds to, on host and client alike.</summary>
    public string listenAddress = "127.0.0.1";
    public int broadcastKey = 2222;
    public int broadcastVersion = 1;
    public string broadcastData = "DinoOrbs";
    public float broadcastInterval = 1f;

    private Socket? _socket;
    private int _gamePort;
    private float _sinceLastSend;
    private readonly byte[] _receiveBuffer = new byte[2048];

    public bool running => _socket != null;
    public bool isServer { get; private set; }
    public bool isClient { get; private set; }

    /// <summary>The port a client listens on (differs from <see cref="broadcastPort"/> only when that is 0).</summary>
    public int listenPort { get; private set; }

    /// <summary>The latest payload heard from each host address.</summary>
    public readonly Dictionary<string, string> broadcastsReceived = new();

    /// <summary>A host not heard again for this long is forgotten (it announces every second).</summary>
    public int forgetAfterMs = 5000;

    /// <summary>How long a heard host's game port has to accept a connection before it counts as silent.</summary>
    public int probeTimeoutMs = 2000;

    public Func<long> clockMs = () => Environment.TickCount64;

    private const int MaxProbesAtOnce = 8;

    // Anyone can send a datagram: an announcement is believed only once its game port answers.
    private sealed class HeardHost
    {
        public long LastHeardMs;
        public Socket? Probe;
        public Task? Connecting;
        public long ProbeStartedMs;
        public bool Answered, Silent;
    }

    private readonly Dictionary<string, HeardHost> _heard = new();
    private readonly List<string> _answering = new();

    /// <summary>Hosts heard lately whose game port answered, the most lately heard first.</summary>
    public IReadOnlyList<string> AnsweringHosts => _answering;

    /// <summary>Starts announcing a host whose game transport listens on <paramref name="gamePort"/>.</summary>
    public bool StartAsServer(int gamePort)
    {
        StopBroadcast();
        if (gamePort is <= 0 or > IPEndPoint.MaxPort) throw new ArgumentOutOfRangeException(nameof(gamePort));
        if (!IPAddress.TryParse(listenAddress, out var bindIp) || !IPAddress.TryParse(broadcastAddress, out _))
        {
            Debug.LogError($"Discovery: \"{listenAddress}\" or \"{broadcastAddress}\" is not an IP address");
            return false;
        }
        var s = new Socket(bindIp.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            s.Bind(new IPEndPoint(bindIp, 0));
            s.EnableBroadcast = true; // for a subnet broadcast address, when the player chose one
        }
        catch (SocketException e)
        {
            s.Dispose();
            Debug.LogError($"Discovery: cannot open the host socket: {e.Message}");
            return false;
        }
        _socket = s;
        _gamePort = gamePort;
        isServer = true;
        SendBroadcast();
        return true;
    }

    /// <summary>Starts listening for hosts.</summary>
    public bool StartAsClient()
    {
        StopBroadcast();
        if (!IPAddress.TryParse(listenAddress, out var bindIp))
        {
            Debug.LogError($"Discovery: \"{listenAddress}\" is not an IP address");
            return false;
        }
        var s = new Socket(bindIp.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            s.Bind(new IPEndPoint(bindIp, broadcastPort));
            s.Blocking = false;
        }
        catch (SocketException e)
        {
            s.Dispose();
            Debug.LogError($"Discovery: cannot listen on port {broadcastPort}: {e.Message}");
            return false;
        }
        _socket = s;
        listenPort = ((IPEndPoint)s.LocalEndPoint!).Port;
        isClient = true;
        return true;
    }

    public void StopBroadcast()
    {
        foreach (var h in _heard.Values) h.Probe?.Dispose();
        _heard.Clear();
        _answering.Clear();
        _socket?.Dispose();
        _socket = null;
        isServer = false;
        isClient = false;
        _sinceLastSend = 0;
    }

    public void Update() => Tick(Time.deltaTime);

    protected override void OnDestroy() => StopBroadcast();

    /// <summary>Advances by one frame: a host announces itself when due, a client reads what has arrived.</summary>
    public void Tick(float deltaSeconds)
    {
        if (_socket == null) return;
        if (isServer)
        {
            _sinceLastSend += deltaSeconds;
            if (_sinceLastSend >= broadcastInterval) SendBroadcast();
            return;
        }
        // Read while the socket is readable (and stop if it would block): Available says 0
        // for an empty datagram at the head of the queue, so it cannot tell when to stop.
        var s = _socket;
        for (int i = 0; i < MaxDatagramsPerTick && _socket == s && s.Poll(0, SelectMode.SelectRead); i++)
        {
            EndPoint from = new IPEndPoint(s.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
            int n;
            try
            {
                n = s.ReceiveFrom(_receiveBuffer, ref from);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
            {
                return;
            }
            catch (SocketException)
            {
                continue; // an oversized or refused datagram; the next one may be fine
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            if (n > 0 && TryParse(_receiveBuffer, n, out int port, out string data))
            {
                var at = new IPEndPoint(((IPEndPoint)from).Address, port);
                Heard(at);
                OnReceivedBroadcast(at.ToString(), data);
            }
        }
        CheckHeard();
    }

    private void Heard(IPEndPoint at)
    {
        string key = at.ToString();
        long now = clockMs();
        if (!_heard.TryGetValue(key, out var h))
        {
            // Full: a host that did not answer goes first, one that did goes last.
            if (_heard.Count >= MaxRemembered)
                Forget(_heard.MinBy(kv => (kv.Value.Answered ? 2 : kv.Value.Silent ? 0 : 1, kv.Value.LastHeardMs)).Key);
            _heard[key] = h = new HeardHost();
        }
        h.LastHeardMs = now;
        if (h.Answered || h.Silent || h.Probe != null) return;
        int probing = 0;
        foreach (var other in _heard.Values) if (other.Probe != null) probing++;
        if (probing >= MaxProbesAtOnce) return; // asked again when it announces itself next
        var s = new Socket(at.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        h.Probe = s;
        h.ProbeStartedMs = now;
        h.Connecting = s.ConnectAsync(at);
        h.Connecting.ContinueWith(task => _ = task.Exception, TaskContinuationOptions.OnlyOnFaulted);
    }

    // A host's port that takes a connection answers; the probe leaves without a word, which the
    // host's transport drops as a connection that never greeted.
    private void CheckHeard()
    {
        if (_heard.Count == 0) return;
        long now = clockMs();
        List<string>? stale = null;
        foreach (var (key, h) in _heard)
        {
            if (h.Probe != null && (h.Connecting!.IsCompleted || now - h.ProbeStartedMs > probeTimeoutMs))
            {
                h.Answered = h.Connecting.IsCompletedSuccessfully;
                h.Silent = !h.Answered;
                h.Probe.Dispose();
                h.Probe = null;
                h.Connecting = null;
            }
            if (now - h.LastHeardMs > forgetAfterMs) (stale ??= new()).Add(key);
        }
        if (stale != null) foreach (var key in stale) Forget(key);
        _answering.Clear();
        foreach (var (key, h) in _heard.OrderByDescending(kv => kv.Value.LastHeardMs))
            if (h.Answered) _answering.Add(key);
    }

    private void Forget(string key)
    {
        if (_heard.Remove(key, out var h)) h.Probe?.Dispose();
        broadcastsReceived.Remove(key);
    }

    /// <summary>
    /// A host was heard. <paramref name="fromAddress"/> is where its game transport listens
    /// ("ip:port"); <paramref name="data"/> is its <see cref="broadcastData"/>.
    /// </summary>
    public virtual void OnReceivedBroadcast(string fromAddress, string data)
    {
        if (broadcastsReceived.Count >= MaxRemembered && !broadcastsReceived.ContainsKey(fromAddress)) return;
        broadcastsReceived[fromAddress] = data;
    }

    private void SendBroadcast()
    {
        _sinceLastSend = 0;
        var w = new NetworkWriter();
        w.Write(DatagramMagic);
        w.Write(broadcastKey);
        w.Write(broadcastVersion);
        w.Write(_gamePort);
        w.Write(broadcastData);
        try
        {
            _socket!.SendTo(w.ToArray(), new IPEndPoint(IPAddress.Parse(broadcastAddress), broadcastPort));
        }
        catch (SocketException e)
        {
            Debug.LogWarning($"Discovery: broadcast to {broadcastAddress}:{broadcastPort} failed: {e.Message}");
        }
    }

    private bool TryParse(byte[] buffer, int count, out int port, out string data)
    {
        port = 0;
        data = "";
        try
        {
            var r = new NetworkReader(buffer, 0, count);
            if (r.ReadInt32() != DatagramMagic || r.ReadInt32() != broadcastKey || r.ReadInt32() != broadcastVersion) return false;
            port = r.ReadInt32();
            data = r.ReadString();
            return port is > 0 and <= IPEndPoint.MaxPort;
        }
        catch (NetworkFormatException)
        {
            return false; // not one of ours
        }
    }
}
