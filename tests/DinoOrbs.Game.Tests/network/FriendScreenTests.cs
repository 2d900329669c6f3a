/*
 * Tests the friend screen by clicking its buttons in a loaded title scene while a FriendPeer or a
 * NetworkDiscovery plays the other machine. OpenScreen comes first in each test: it loads the
 * scene, sets the ports and opens the panel. Run then waits on a condition, and its last argument
 * polls the peer, which has no frame loop of its own. Sockets and the static FriendLink flag
 * outlive a scene, so Dispose clears them after each test.
 */
using System.Net;
using System.Net.Sockets;
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Collection;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Services.Lan;
using DinoOrbs.Game.Settings;

namespace DinoOrbs.Game.Tests.Network;

/// <summary>PLAY A FRIEND on the title, by clicks, on 127.0.0.1 with ports the system picks.</summary>
public class FriendScreenTests : SceneTestBase, IDisposable
{
    /// <summary>
    /// Peers are added as soon as they are made, so a failed assertion later in the test still
    /// releases their sockets.
    /// </summary>
    private readonly List<IDisposable> _owned = new();
    private FriendScreen _screen = null!;

    /// <summary>
    /// This hides the base method and does not override it. Because the class lists IDisposable
    /// again, a call through the interface lands here, and the base cleanup runs only through the
    /// explicit call below.
    /// </summary>
    public new void Dispose()
    {
        // Null when a test failed before OpenScreen found the screen.
        _screen?.Cancel();
        foreach (var o in _owned) o.Dispose();
        base.Dispose();
        // Static, so a value left true would carry over into the next test.
        FriendLink.Active = false;
    }

    /// <summary>
    /// Binds to port 0, reads the number the system gave and closes the socket again. The number is
    /// not reserved afterwards; it only keeps this test's announcements away from a fixed port that
    /// others might use.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    private void OpenScreen()
    {
        Load(SceneNames.Title);
        _screen = H.World.FindObjectOfType<FriendScreen>()!;
        // Both ports are set before any button is clicked, since HOST and JOIN start their sockets
        // from them. With hostPort 0 the real number has to be read back from Session.ListenPort.
        _screen.hostPort = 0;
        _screen.discoveryPort = FreeUdpPort();
        ClickOn("FriendButton");
        Assert.True(_screen.IsOpen);
        Assert.False(_screen.lanSwitch!.isOn);
    }

    private string Status => _screen.statusText!.text;

    private void Run(Func<bool> condition, string what, Action? also = null) => Pump.Frames(H, condition, what, also);

    [Fact]
    public void HOST_waits_on_this_machine_and_says_where_and_the_back_key_cancels_it()
    {
        OpenScreen();
        ClickOn("HostButton");
        H.Step();
        int port = _screen.Session!.ListenPort;
        Assert.Equal($"waiting for a friend on 127.0.0.1:{port}", Status);

        H.PressKey(KeyCode.Escape); // the back key is CANCEL here, not the title's quit
        Assert.False(_screen.IsOpen);
        Assert.False(Application.QuitRequested);
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // A refused connection shows that the listener itself is closed, not only the panel.
        Assert.Throws<SocketException>(() => probe.Connect(IPAddress.Loopback, port));
    }

    [Fact]
    public void JOIN_lists_the_hosts_it_hears_connects_only_to_the_one_picked_and_CANCEL_leaves()
    {
        OpenScreen();
        var (peer, port) = FriendPeer.Hosting();
        _owned.Add(peer);
        ClickOn("JoinButton");
        // Stands in for the broadcast of a hosting game: it sends on the screen's discovery port,
        // while the port given to StartAsServer is the game port that the list shows and the click
        // joins.
        var announcer = new GameObject("Announcer").AddComponent<NetworkDiscovery>();
        announcer.broadcastPort = _screen.discoveryPort;
        announcer.broadcastData = "Ann";
        Assert.True(announcer.StartAsServer(port));

        Run(() => _screen.HeardHosts.Count == 1, "hearing the host", peer.Transport.Poll);
        // Thirty more frames and a poll give an unwanted connection time to show before the
        // assertion that there is none.
        H.Step(30);
        peer.Transport.Poll();
        Assert.False(peer.Connected); // heard is not joined
        Assert.Equal("Ann  127.0.0.1:" + port, Obj("HeardHost_0").GetComponentInChildren<Text>(true)!.text);

        ClickOn("HeardHost_0");
        Run(() => peer.Got(Globals.MSG_TYPE_CONNECT_REQUEST), "the connect request", peer.Transport.Poll);
        Assert.Equal("127.0.0.1:" + port, _screen.address);

        // Subscribed before the click, so the disconnect cannot be missed.
        int gone = 0;
        peer.Transport.ServerClientDisconnected += _ => gone++;
        ClickOn("FriendCancelButton");
        Run(() => gone == 1, "the friend seeing this side go", peer.Transport.Poll);
        Assert.False(FriendLink.Active);
        announcer.StopBroadcast();
    }

    [Fact]
    public void Forged_announcements_never_crowd_out_a_host_that_answers()
    {
        OpenScreen();
        ClickOn("JoinButton");
        var announcers = new List<NetworkDiscovery>();
        NetworkDiscovery Announce(int port, string name)
        {
            var a = new GameObject("Announcer").AddComponent<NetworkDiscovery>();
            a.broadcastPort = _screen.discoveryPort;
            a.broadcastData = name;
            Assert.True(a.StartAsServer(port));
            announcers.Add(a);
            return a;
        }
        // 32 "hosts" whose game port nobody listens on, heard before the real one.
        for (int i = 0; i < 32; i++)
        {
            // Bound to get a real port number but not listening, and closed at the end of each
            // pass, so a connection to that port finds nobody.
            using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            Announce(((IPEndPoint)s.LocalEndPoint!).Port, "EVIL\u001b[31m" + i);
        }
        // Lets the forged announcements go out before the real host exists, which puts it last in
        // line.
        H.Step(5);
        var (peer, port) = FriendPeer.Hosting();
        _owned.Add(peer);
        Announce(port, "Ann");

        // The peer is polled here because only a host that answers gets listed.
        Run(() => _screen.HeardHosts.Contains("127.0.0.1:" + port), "hearing the host that answers", peer.Transport.Poll);
        H.Step(150); // every forged one has been tried by now
        // Compares the whole list: all 32 forged entries must be absent, and the real host takes
        // row 0.
        Assert.Equal(["127.0.0.1:" + port], _screen.HeardHosts);
        Assert.Equal("Ann  127.0.0.1:" + port, Obj("HeardHost_0").GetComponentInChildren<Text>(true)!.text);
        foreach (var a in announcers) a.StopBroadcast();
    }

    [Fact]
    public void An_address_typed_on_the_keypad_is_joined_and_a_bad_one_is_explained()
    {
        OpenScreen();
        var (peer, port) = FriendPeer.Hosting();
        _owned.Add(peer);
        ClickOn("JoinButton");
        // The field can start with the address kept from an earlier JOIN, so it is emptied first.
        // The lone colon then fails to parse, and the status quotes it.
        ClickOn("Key_Clear");
        ClickOn("Key_Colon");
        ClickOn("ConnectButton");
        Assert.Equal($"\":\" is not an address (like 127.0.0.1:47700)", Status);

        // Removes the colon left from the bad try; otherwise the address would begin with it.
        ClickOn("Key_Back");
        foreach (char c in "127.0.0.1:" + port)
            ClickOn(c == '.' ? "Key_Dot" : c == ':' ? "Key_Colon" : "Key_" + c);
        Assert.Equal("127.0.0.1:" + port, _screen.addressText!.text);
        ClickOn("ConnectButton");
        Run(() => peer.Got(Globals.MSG_TYPE_CONNECT_REQUEST), "the connect request", peer.Transport.Poll);

        // The typed address is kept for the next JOIN.
        Assert.Equal("127.0.0.1:" + port, GameSettings.Current.LanJoinAddress);
        ClickOn("FriendCancelButton");
        // Loading the title again gives a new screen, so the text checked below comes from the
        // settings and not from the old field.
        OpenScreen();
        ClickOn("JoinButton");
        Assert.Equal("127.0.0.1:" + port, _screen.addressText!.text);
    }

    [Fact]
    public void The_address_field_takes_typed_and_pasted_text_and_keeps_only_what_an_address_holds()
    {
        OpenScreen();
        // Until a way is chosen the screen says what each does; the keypad takes its place.
        Assert.True(_screen.introText!.activeInHierarchy, $"intro {_screen.introText.activeSelf} panel {_screen.introText.transform.parent?.gameObject.activeInHierarchy} canvas {_screen.canvas?.enabled}");
        ClickOn("JoinButton");
        H.Step();
        Assert.False(_screen.introText.activeInHierarchy);
        ClickOn("Key_Clear");
        // As the window delivers typing (and a paste): characters, beside the keys pressed.
        foreach (char c in "127.0.0.2") H.Platform.Enqueue(0, InputEvent.Typed(c));
        // Queued input is taken up as frames run, so the field is read only after stepping.
        H.Step(2);
        Assert.Equal("127.0.0.2", _screen.addressText!.text);
        foreach (char c in " :47x700\n") H.Platform.Enqueue(0, InputEvent.Typed(c));
        H.Step(2);
        Assert.Equal("127.0.0.2:47700", _screen.address);
        // The space, the x and the line break of the second batch were dropped, leaving ":47700"
        // to be appended. Backspace arrives as a key press, not as a typed character, and takes
        // one digit off: 47700 becomes 4770.
        H.PressKey(KeyCode.Backspace);
        Assert.Equal("127.0.0.2:4770", _screen.address);
    }
}
