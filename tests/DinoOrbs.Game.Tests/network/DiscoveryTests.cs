/*
 * Checks how a client finds a host on the local network and joins it: NetworkDiscovery announces
 * and collects broadcasts, and MyNetworkDiscovery connects its transport to the first host it
 * hears. One group of tests sends real datagrams over loopback, the other calls
 * OnReceivedBroadcast directly and reads the calls noted by RecordingTransport. The joining code
 * writes static flags in Globals, which the constructor sets and Dispose clears around each test.
 * Discoveries and transports do nothing by themselves here; the tests tick and poll them.
 */
using System.Net;
using System.Net.Sockets;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Lan;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Tests.Network;

// The only tests that touch the discovery flags of Globals; they run one after another within this class.
public class DiscoveryTests : IDisposable
{
    private readonly List<IDisposable> _owned = new();
    private readonly List<NetworkDiscovery> _discoveries = new();

    /// <summary>
    /// Both flags start at the opposite of what a join must leave behind (received true, server
    /// false), so the assertions cannot pass on untouched values.
    /// </summary>
    public DiscoveryTests()
    {
        Globals.g_ReceivedBroadCastMsgFlag = false;
        Globals.g_ServerFlag = true;
    }

    public void Dispose()
    {
        // Broadcasting stops before anything is disposed, so no discovery is still running when
        // the transports go.
        foreach (var d in _discoveries) d.StopBroadcast();
        foreach (var o in _owned) o.Dispose();
        Globals.g_ReceivedBroadCastMsgFlag = false;
        Globals.g_ServerFlag = false;
    }

    /// <summary>
    /// Registers an object for clean-up and hands it back, so it can wrap a construction in place.
    /// The two checks are independent: a discovery that is also disposable lands in both lists.
    /// </summary>
    private T Own<T>(T item)
    {
        if (item is IDisposable d) _owned.Add(d);
        if (item is NetworkDiscovery n) _discoveries.Add(n);
        return item;
    }

    [Fact]
    public void Of_two_hosts_broadcasting_the_client_joins_the_first_only()
    {
        var client = Own(new SocketLanTransport());
        // Port 0 lets the system pick a free port, which avoids clashes with other programs. The
        // real number is known only after StartAsClient, through listenPort.
        var discovery = Own(new MyNetworkDiscovery { transport = client, broadcastPort = 0 });
        Assert.True(discovery.StartAsClient());

        var hosts = new[] { Own(new SocketLanTransport { serverPort = 0 }), Own(new SocketLanTransport { serverPort = 0 }) };
        var joined = new int[2];
        for (int i = 0; i < 2; i++)
        {
            // A for loop shares one variable among its closures. Without this copy both handlers
            // would see i at 2 after the loop and index past the end of joined.
            int h = i;
            hosts[i].ServerClientConnected += _ => joined[h]++;
        }
        var announcers = hosts.Select(h =>
        {
            int port = h.StartServer();
            var a = Own(new NetworkDiscovery { broadcastPort = discovery.listenPort, broadcastData = "host " + port });
            return (a, port);
        }).ToArray();

        // Stray traffic on the discovery port is not a host.
        using (var stray = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
            stray.Send([251, 1, 2], new IPEndPoint(IPAddress.Loopback, discovery.listenPort));
        // The start order matters: host 0 announces first and is the one the client is expected to
        // join.
        Assert.True(announcers[0].a.StartAsServer(announcers[0].port));
        Assert.True(announcers[1].a.StartAsServer(announcers[1].port));

        void Frame()
        {
            foreach (var (a, _) in announcers) a.Tick(1f); // due again: both keep announcing
            discovery.Tick(1 / 60f);
            client.Poll();
            foreach (var h in hosts) h.Poll();
        }
        Pump.Until(() => client.IsClientConnected && joined[0] == 1, Frame);
        // Runs on after the join while both hosts keep announcing. Without this stretch, a second
        // join that comes a little later would go unnoticed.
        Pump.For(300, Frame);

        Assert.Equal([1, 0], joined);
        Assert.Equal("127.0.0.1:" + announcers[0].port, client.networkAddress);
        // A single entry means that the second host's broadcasts were not even recorded once the
        // first had been chosen.
        Assert.Equal(new Dictionary<string, string> { [client.networkAddress] = "host " + announcers[0].port }, discovery.broadcastsReceived);
        Assert.True(Globals.g_ReceivedBroadCastMsgFlag);
        Assert.False(Globals.g_ServerFlag);
    }

    [Fact]
    public void Empty_and_foreign_datagrams_are_skipped_and_the_hosts_behind_them_still_heard()
    {
        var listener = Own(new NetworkDiscovery { broadcastPort = 0 });
        Assert.True(listener.StartAsClient());
        using (var stray = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            var to = new IPEndPoint(IPAddress.Loopback, listener.listenPort);
            stray.Send([], to);
            stray.Send([], to);
            stray.Send([1, 2, 3], to);
        }
        var announcer = Own(new NetworkDiscovery { broadcastPort = listener.listenPort, broadcastData = "Ann" });
        Assert.True(announcer.StartAsServer(4567));

        Pump.Until(() => listener.broadcastsReceived.Count == 1, () => listener.Tick(1 / 60f));
        // The key combines the sender's address with the port given to StartAsServer (4567), not
        // the port the datagram was sent from.
        Assert.Equal("Ann", listener.broadcastsReceived["127.0.0.1:4567"]);
    }

    [Fact]
    public void A_running_client_is_stopped_before_connecting_and_later_broadcasts_change_nothing()
    {
        var transport = new RecordingTransport { IsClientActive = true };
        var discovery = new MyNetworkDiscovery { transport = transport };

        discovery.OnReceivedBroadcast("127.0.0.1:5001", "first");
        discovery.OnReceivedBroadcast("127.0.0.1:5002", "second");

        // The order counts: the old client is stopped, then the address is set, then the new
        // client starts with it. The second broadcast adds no call at all.
        Assert.Equal(["StopClient", "networkAddress=127.0.0.1:5001", "StartClient"], transport.Calls);
        Assert.Equal(["127.0.0.1:5001"], discovery.broadcastsReceived.Keys);
        Assert.False(Globals.g_ServerFlag);
    }

    [Fact]
    public void An_idle_client_is_simply_started()
    {
        var transport = new RecordingTransport();
        new MyNetworkDiscovery { transport = transport }.OnReceivedBroadcast("127.0.0.1:5001", "");
        Assert.Equal(["networkAddress=127.0.0.1:5001", "StartClient"], transport.Calls);
    }

    /// <summary>
    /// Stands in for the network and notes the calls that matter for joining, in order.
    /// IsClientActive follows StartClient and StopClient, so the discovery sees the state it has
    /// itself brought about.
    /// </summary>
    private sealed class RecordingTransport : ILanTransport
    {
        public readonly List<string> Calls = new();
        private string _address = "";

        public string networkAddress
        {
            get => _address;
            set { _address = value; Calls.Add("networkAddress=" + value); }
        }
        public int networkPort { get; set; }
        public bool IsClientActive { get; set; }
        /// <summary>
        /// Stays false, so a second broadcast being ignored cannot rest on an established
        /// connection.
        /// </summary>
        public bool IsClientConnected => false;
        public void StartClient() { Calls.Add("StartClient"); IsClientActive = true; }
        public void StopClient() { Calls.Add("StopClient"); IsClientActive = false; }
        /// <summary>
        /// A discovery that tried to host while joining would fail loudly here.
        /// </summary>
        public int StartServer() => throw new NotSupportedException();
        public void StopServer() { }
        public bool ClientSend(short msgType, MessageBase msg) => false;
        public bool ServerSend(int connectionId, short msgType, MessageBase msg) => false;
        public void RegisterHandler(short msgType, Action<NetMessage> handler) { }
#pragma warning disable CS0067 // never raised by this fake
        public event Action? ClientConnected;
        public event Action? ClientDisconnected;
        public event Action<LanRefusal>? ClientRefused;
        public event Action<int>? ServerClientConnected;
        public event Action<int>? ServerClientDisconnected;
#pragma warning restore CS0067
        public void Poll() { }
        public void Dispose() { }
    }
}
