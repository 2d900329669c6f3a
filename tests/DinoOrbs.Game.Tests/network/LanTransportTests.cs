/*
 * Checks the socket transport over real loopback connections: the greeting, message exchange,
 * refusals, limits and timeouts. Each test uses the shared host and client, and adds raw sockets
 * where it needs a peer that breaks the protocol. Progress on either side comes from polling, so
 * the tests hand Pump.Until the transports that should advance and a condition to wait for. Log
 * lines are gathered through a static event and searched afterwards, since several rules show only
 * there.
 */
using DinoOrbs.Game.Services;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Services.Lan;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Tests.Network;

/// <summary>
/// xUnit creates a new instance for each test case, so the host, the client and the log start
/// fresh, and the host gets its own port each time.
/// </summary>
public class LanTransportTests : IDisposable
{
    // Its own world, so it hears only its own log lines.
    private readonly DinoOrbs.Engine.World _world = new();
    private readonly SocketLanTransport _host = new() { serverPort = 0 };
    private readonly SocketLanTransport _client = new();
    private readonly ConcurrentQueue<string> _log = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the very delegate that was added; a second
    /// lambda with the same body would not match, and the static event would hold on to this
    /// instance.
    /// </summary>
    private readonly Action<string> _onLine;

    public LanTransportTests()
    {
        _onLine = line => _log.Enqueue(line);
        DinoOrbs.Engine.Debug.LineLogged += _onLine;
    }

    public void Dispose()
    {
        DinoOrbs.Engine.Debug.LineLogged -= _onLine;
        _client.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Joins the shared client to the shared host and returns the id the host gave it. The host is
    /// subscribed to before it starts, and its real port is passed to the client, because
    /// serverPort 0 leaves the choice to the system. Waiting for both sides matters: each learns of
    /// the connection in its own poll.
    /// </summary>
    private int Connect()
    {
        int connection = -1;
        _host.ServerClientConnected += id => connection = id;
        _client.networkPort = _host.StartServer();
        _client.StartClient();
        // Active as soon as StartClient returns; connected only comes with later polls.
        Assert.True(_client.IsClientActive);
        Pump.Until(() => _client.IsClientConnected && connection > 0, _host, _client);
        return connection;
    }

    /// <summary>
    /// Messages are compared by what they write, so a test needs no field-by-field check for each
    /// type.
    /// </summary>
    private static byte[] Bytes(MessageBase m)
    {
        var w = new NetworkWriter();
        m.Serialize(w);
        return w.ToArray();
    }

    [Fact]
    public void A_host_and_a_client_on_loopback_exchange_all_ten_messages()
    {
        int connection = Connect();
        var atHost = new List<(short, int, byte[])>();
        var atClient = new List<(short, int, byte[])>();
        foreach (var (type, create) in LanMessageTypes.All)
        {
            var t = type;
            // Decoded inside the handler and written out again, so a field that is read and
            // written differently changes the bytes compared below.
            _host.RegisterHandler(t, m => atHost.Add((m.msgType, m.connectionId, Reserialize(m, create))));
            _client.RegisterHandler(t, m => atClient.Add((m.msgType, m.connectionId, Reserialize(m, create))));
        }

        // The type number goes into the values and the name, which helps to tell one type's
        // content from another's. The numbers include a negative one, zero, and 70000, which does
        // not fit in 16 bits.
        var sent = LanMessageTypes.All
            .Select(t => (t.Type, Msg: MessageFormatTests.Filled(t.Type, [Globals.MAGIC_CODE, t.Type, -5, 70000, 0, 241], "Rex " + t.Type)))
            .ToList();
        foreach (var (type, msg) in sent)
        {
            Assert.True(_client.ClientSend(type, msg));
            Assert.True(_host.ServerSend(connection, type, msg));
        }
        Pump.Until(() => atHost.Count == 10 && atClient.Count == 10, _host, _client);

        // Checks order as well as content. The host sees its id for the client, while the client
        // sees 0 for its only connection.
        Assert.Equal(sent.Select(s => (s.Type, connection, Bytes(s.Msg))), atHost);
        Assert.Equal(sent.Select(s => (s.Type, 0, Bytes(s.Msg))), atClient);

        int gone = -1;
        _host.ServerClientDisconnected += id => gone = id;
        _client.StopClient();
        // Checked without another poll: stopping takes effect at once on the client, while the
        // host finds out by polling.
        Assert.False(_client.IsClientActive);
        Pump.Until(() => gone == connection, _host);
    }

    private static byte[] Reserialize(NetMessage m, Func<MessageBase> create)
    {
        var msg = create();
        msg.Deserialize(m.reader);
        return Bytes(msg);
    }

    /// <summary>A peer of our own making: connects, greets as the game does, then does as the test says.</summary>
    private Socket RawPeer(int port, bool greet = true)
    {
        var raw = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // The system completes the connection by itself, so this returns before the host has
        // polled and accepted it.
        raw.Connect(IPAddress.Loopback, port);
        // Without this greeting the peer stays an ungreeted socket and does not become a
        // connection.
        if (greet) raw.Send(TransportHello.Build(SocketLanTransport.RulesVersion));
        return raw;
    }

    [Fact]
    public void Malformed_and_unknown_frames_are_logged_once_and_dropped_and_later_ones_still_arrive()
    {
        int port = _host.StartServer();
        var names = new List<string>();
        _host.RegisterHandler(Globals.MSG_TYPE_PLAYER_INFO, m => names.Add(m.ReadMessage<PlayerInfoMessage>().playerName));

        using var raw = RawPeer(port);
        var good = new PlayerInfoMessage { magicCode = Globals.MAGIC_CODE, playerName = "Ann" };
        var goodBytes = Bytes(good);
        var stream = new List<byte>();
        // Two bytes short, so decoding runs out of data although the frame itself is well formed.
        // A frame that can't be decoded must not put the reader out of step with the frames after
        // it.
        stream.AddRange(MessageFrame.Build(Globals.MSG_TYPE_PLAYER_INFO, goodBytes[..^2])); // cut short
        stream.AddRange(MessageFrame.Build(Globals.MSG_TYPE_PLAYER_INFO, [0xFC]));           // bad lead byte
        stream.AddRange(MessageFrame.Build(4242, [1, 2, 3]));                               // nobody handles it
        stream.AddRange(MessageFrame.Build(Globals.MSG_TYPE_PLAYER_INFO, goodBytes));
        // Sent in small pieces, so frames are cut across reads.
        foreach (var chunk in stream.Chunk(3)) raw.Send(chunk);

        Pump.Until(() => names.Count == 1, _host);
        Assert.Equal(["Ann"], names);
        // Two frames of this type were bad, yet only one line is logged. The unknown type gets no
        // line of its own but is counted: the closing line's 3 is two undecodable frames plus one
        // unhandled.
        Assert.Single(_log, l => l.Contains("type 1104 dropped"));
        Assert.DoesNotContain(_log, l => l.Contains("4242"));
        // Three bad frames do not cost the connection; the flood test below shows the drop at 8.
        Assert.Single(_host.ConnectionIds);

        raw.Close();
        Pump.Until(() => _host.ConnectionIds.Count == 0, _host);
        Assert.Contains(_log, l => l.Contains("3 bad frames in all"));
    }

    [Fact]
    public void A_peer_flooding_unknown_frames_costs_two_log_lines_and_is_dropped()
    {
        int port = _host.StartServer();
        int gone = 0;
        _host.ServerClientDisconnected += _ => gone++;
        using var raw = RawPeer(port);
        var flood = Enumerable.Range(0, 5000).SelectMany(_ => MessageFrame.Build(4242, [])).ToArray();
        raw.Send(flood);

        Pump.Until(() => gone == 1, _host);
        // 5000 bad frames leave only two lines about the connection, one of them the drop at the
        // eighth frame. Without the limit a peer could fill the log.
        Assert.Equal(2, _log.Count(l => l.Contains("LAN connection")));
        Assert.Contains(_log, l => l.Contains("8 bad frames; dropped"));
    }

    [Fact]
    public void A_host_keeps_its_one_friend_and_refuses_every_other_peer_then_closes_them()
    {
        Connect();
        // Connect stored the host's chosen port in the client, so it serves here as the address of
        // the running host.
        var second = new SocketLanTransport { networkPort = _client.networkPort };
        LanRefusal? refused = null;
        second.ClientRefused += r => refused = r;
        second.StartClient();
        var crowd = new List<Socket>();
        for (int i = 0; i < 40; i++)
        {
            crowd.Add(RawPeer(_client.networkPort));
            _host.Poll(); // the host accepts while they come, as its frames would
        }
        try
        {
            // Waits for the refusal and for the client to go inactive, since being refused has to
            // end the attempt too.
            Pump.Until(() => refused != null && !second.IsClientActive, _host, _client, second);
            Assert.Equal(new LanRefusal(LanRefusal.Why.HostHasFriend, true, SocketLanTransport.RulesVersion, SocketLanTransport.RulesVersion, LanRefusal.HasFriendWords), refused);
            Assert.Contains(_log, l => l.Contains("LAN client: the host refused"));
            // The second client and the 40 raw peers must all be closed by the host, leaving the
            // friend's socket as the one still open.
            Pump.Until(() => _host.OpenSockets == 1, _host, _client);
            Assert.Single(_host.ConnectionIds);
            Assert.True(_client.IsClientConnected);
        }
        finally
        {
            // These are not fields, so the class's Dispose does not reach them; the finally block
            // releases them when an assertion fails as well.
            second.Dispose();
            foreach (var c in crowd) c.Dispose();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void Silent_connections_never_keep_the_friend_out(int silent)
    {
        int port = _host.StartServer();
        var mutes = new List<Socket>();
        try
        {
            for (int i = 0; i < silent; i++)
            {
                mutes.Add(RawPeer(port, greet: false));
                _host.Poll();
            }
            int connection = -1;
            _host.ServerClientConnected += id => connection = id;
            LanRefusal? refused = null;
            _client.ClientRefused += r => refused = r;
            _client.networkPort = port;
            _client.StartClient();
            // && binds tighter than ||, so this ends on a full connection or on a refusal. A
            // refusal then fails at the next line with its content, not as a timeout.
            Pump.Until(() => _client.IsClientConnected && connection > 0 || refused != null, _host, _client);
            Assert.Null(refused);
            // Ungreeted sockets count in OpenSockets but not in ConnectionIds. With one silent
            // peer that gives 2 open sockets and 1 connection, the low end of the range below; the
            // high end is the full waiting crowd plus the friend.
            Assert.Single(_host.ConnectionIds);
            // The waiting crowd is bounded, whatever its size.
            Assert.InRange(_host.OpenSockets, 2, _host.maxUngreeted + 1);
        }
        finally
        {
            foreach (var m in mutes) m.Dispose();
        }
    }

    // Anyone can listen on a port and answer with a refusal of its own: it reaches the screen as one short line.
    [Fact]
    public void A_strangers_refusal_is_kept_to_one_short_line()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Socket? stranger = null;
        try
        {
            LanRefusal? refused = null;
            _client.ClientRefused += r => refused = r;
            _client.networkPort = ((IPEndPoint)listener.LocalEndpoint).Port;
            _client.StartClient();
            // Accepts only when a connection is pending, so the wait does not block and the client
            // keeps being polled. ??= keeps the socket once there is one.
            Pump.Until(() => (stranger ??= listener.Pending() ? listener.AcceptSocket() : null) != null, _client);
            // A greeting with words in it is a refusal. These hold a line break, control
            // characters and 30,000 letters, so both the filtering and the length limit come into
            // play.
            stranger!.Send(TransportHello.Build(SocketLanTransport.RulesVersion, "go away\n\u0007\u001b[2J" + new string('x', 30_000)));
            Pump.Until(() => refused != null, _client);
            Assert.Equal(LanRefusal.Why.Refused, refused!.Kind);
            Assert.StartsWith("go away", refused.Words);
            // The lower bound shows that the long text was cut down and not thrown away.
            Assert.InRange(refused.Words.Length, 100, LanRefusal.MaxWords);
            Assert.DoesNotContain(refused.Words, char.IsControl);
        }
        finally
        {
            stranger?.Dispose();
            listener.Stop();
        }
    }

    [Fact]
    public void A_peer_of_another_rules_version_is_refused_naming_both_versions()
    {
        // The client is one version ahead, so the two numbers differ and a mix-up of theirs and
        // ours would show in the checks below.
        _client.rulesVersion = SocketLanTransport.RulesVersion + 1;
        LanRefusal? refused = null;
        _client.ClientRefused += r => refused = r;
        bool hostSawIt = false;
        _host.ServerClientConnected += _ => hostSawIt = true;
        _client.networkPort = _host.StartServer();
        _client.StartClient();
        Pump.Until(() => refused != null, _host, _client);
        Assert.Equal((LanRefusal.Why.OtherRulesVersion, SocketLanTransport.RulesVersion, SocketLanTransport.RulesVersion + 1), (refused!.Kind, refused.TheirVersion, refused.OurVersion));
        Assert.Equal($"the host plays rules version {SocketLanTransport.RulesVersion}, this game plays version {SocketLanTransport.RulesVersion + 1}", refused.ToString());
        Assert.False(_client.IsClientConnected);
        // A refused peer must not reach ServerClientConnected, or the game would take it for a
        // friend.
        Assert.False(hostSawIt);
    }

    [Fact]
    public void Silent_connections_are_closed_on_the_wall_clock()
    {
        // The host reads time from this variable, so moving it forward runs out a timeout without
        // waiting for it.
        long now = 0;
        _host.clockMs = () => now;
        _host.greetingTimeoutMs = 5000;
        _host.idleTimeoutMs = 15000;
        int port = _host.StartServer();
        int gone = 0;
        _host.ServerClientDisconnected += _ => gone++;

        using var mute = RawPeer(port, greet: false);
        using var quiet = RawPeer(port);
        _host.maxClients = 2;
        Pump.Until(() => _host.ConnectionIds.Count == 1, _host);
        // One past the greeting limit of 5000: the mute peer goes, while the greeted one falls
        // under the longer idle limit and is the socket that stays.
        now = 5001;
        Pump.Until(() => _host.OpenSockets == 1, _host);
        Assert.Contains(_log, l => l.Contains("no greeting within 5000 ms"));

        now = 15000; // still within the idle allowance of the greeted one
        // Polls for a while so that a drop that came too early would have time to show.
        Pump.For(50, _host.Poll);
        Assert.Equal(0, gone);
        // The quiet peer has sent nothing since its greeting at time 0. A gap of 15000 equals the
        // limit and is allowed; 15002 is over it.
        now = 15002;
        Pump.Until(() => gone == 1, _host);
        Assert.Contains(_log, l => l.Contains("nothing usable for 15000 ms"));
    }

    [Fact]
    public void A_peer_that_never_reads_is_dropped_without_a_send_ever_waiting()
    {
        // Each message below takes at least 30,000 bytes, so no more than two fit under this limit
        // of 65,536. Once the system's own buffers are full, the queue soon overflows.
        _host.maxOutgoingBytes = 64 * 1024;
        int port = _host.StartServer();
        using var deaf = RawPeer(port);
        // A small receive buffer makes the system stop taking data sooner.
        deaf.ReceiveBufferSize = 4096;
        Pump.Until(() => _host.ConnectionIds.Count == 1, _host);
        int id = _host.ConnectionIds.Single();

        var big = new PlayerInfoMessage { playerName = new string('x', 30000) };
        int sent = 0;
        // ServerSend reports false when the peer is given up, which ends the loop. A send that
        // waited for the reader would hang here, and the count inside stops a host that goes on
        // queueing.
        while (_host.ServerSend(id, Globals.MSG_TYPE_PLAYER_INFO, big))
        {
            Assert.True(++sent < 10_000, "the host never noticed that its peer does not read");
            _host.Poll();
        }
        Assert.Contains(_log, l => l.Contains("the peer is not reading"));
        Pump.Until(() => _host.ConnectionIds.Count == 0, _host);
    }

    [Fact]
    public void A_client_that_cannot_connect_logs_it_and_becomes_inactive()
    {
        // Held open for the whole test, so that no other program can take the port and start
        // listening on it.
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int closedPort = ((IPEndPoint)probe.LocalEndPoint!).Port; // bound but never listening

        bool disconnected = false;
        _client.ClientDisconnected += () => disconnected = true;
        _client.networkAddress = "127.0.0.1:" + closedPort;
        _client.StartClient();
        // StartClient does not report the failure itself. It shows in a later poll through
        // ClientDisconnected, which is raised even though the client was never connected.
        Pump.Until(() => disconnected, _client);
        Assert.False(_client.IsClientActive);
        // Sending on an inactive client returns false and does not throw.
        Assert.False(_client.ClientSend(Globals.MSG_TYPE_HEARTBEAT, new HeartBeatMessage()));
        Assert.Contains(_log, l => l.Contains("could not connect to 127.0.0.1:" + closedPort));
    }

    [Fact]
    public void A_client_notices_when_its_host_goes_away()
    {
        Connect();
        bool disconnected = false;
        _client.ClientDisconnected += () => disconnected = true;
        _host.StopServer();
        // Only the client is polled, so it has to notice the closed connection by itself.
        Pump.Until(() => disconnected, _client);
        Assert.False(_client.IsClientActive);
    }

    [Theory]
    [InlineData("127.0.0.1", 7000, "127.0.0.1:7000")]
    [InlineData("127.0.0.1:8123", 7000, "127.0.0.1:8123")]
    [InlineData(" localhost:9 ", 7000, "127.0.0.1:9")]
    [InlineData("[::1]:5000", 7000, "[::1]:5000")]
    [InlineData("", 7000, null)]
    [InlineData("not an address", 7000, null)]
    [InlineData("127.0.0.1:70000", 7000, null)]
    public void Addresses_name_an_ip_and_optionally_a_port(string text, int defaultPort, string? expected)
    {
        bool ok = LanEndPoint.TryParse(text, defaultPort, out var ep);
        Assert.Equal(expected != null, ok);
        if (ok) Assert.Equal(expected, ep.ToString());
    }

    [Fact]
    public void A_client_with_an_unusable_address_logs_it_and_stays_inactive()
    {
        _client.networkAddress = "somewhere";
        _client.StartClient();
        // Checked without a poll: an address that can't be parsed ends the attempt inside
        // StartClient, unlike a connection that fails later.
        Assert.False(_client.IsClientActive);
        Assert.Contains(_log, l => l.Contains("\"somewhere\" is not an address"));
    }
}
