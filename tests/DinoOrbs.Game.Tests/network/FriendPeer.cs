/*
 * Plays the far side of a friend match for a test, either hosting or joining, over the same
 * transport interface the game uses. The constructor registers one handler for each type in
 * LanMessageTypes.All; a handler decodes its message and appends it to a list, which Got and All
 * then search. The class does not poll, so a test has to call Transport.Poll while it waits for
 * something to arrive.
 */
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Lan;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Tests.Network;

/// <summary>The other copy of the game, played by the test through the real transport: it sends what a test says and keeps what arrives.</summary>
internal sealed class FriendPeer : IDisposable
{
    public readonly ILanTransport Transport;
    public readonly List<(short Type, MessageBase Msg)> Received = new();
    private readonly bool _hosting;
    /// <summary>
    /// Stays -1 until a client connects to a hosting peer, then holds its id, which Send needs. A
    /// disconnect does not reset it.
    /// </summary>
    private int _connection = -1;

    private FriendPeer(bool hosting, ILanTransport? transport = null)
    {
        _hosting = hosting;
        // Port 0 lets the system choose a free port; StartServer returns the number it got.
        Transport = transport ?? new SocketLanTransport { serverPort = 0 };
        Transport.ServerClientConnected += id => _connection = id;
        foreach (var (type, create) in LanMessageTypes.All)
        {
            var t = type;
            Transport.RegisterHandler(t, m =>
            {
                // A new message for each arrival, because the list keeps the instance.
                var msg = create();
                msg.Deserialize(m.reader);
                Received.Add((t, msg));
            });
        }
    }

    /// <summary>A peer that hosts; returns it and the port it listens on.</summary>
    public static (FriendPeer Peer, int Port) Hosting()
    {
        var p = new FriendPeer(true);
        return (p, p.Transport.StartServer());
    }

    public static FriendPeer Joining(int port)
    {
        var p = new FriendPeer(false);
        p.Transport.networkAddress = "127.0.0.1:" + port;
        p.Transport.StartClient();
        return p;
    }

    /// <summary>A joining peer over another transport (the online relay).</summary>
    public static FriendPeer JoiningOver(ILanTransport transport)
    {
        // The peer takes over the transport: Dispose disposes it too.
        var p = new FriendPeer(false, transport);
        p.Transport.StartClient();
        return p;
    }

    public bool Connected => _hosting ? _connection > 0 : Transport.IsClientConnected;

    public void Send(short type, MessageBase msg)
    {
        // A host must name the connection it sends to, a client has only one. A refused send fails
        // the test here, not later as a timeout.
        bool ok = _hosting ? Transport.ServerSend(_connection, type, msg) : Transport.ClientSend(type, msg);
        Assert.True(ok, $"the peer could not send {type}");
    }

    public void Act(int method, int from, int to, int point, int turn) => Send(Globals.MSG_TYPE_PLAY_CONTENT, new PlayContentMessage
    {
        magicCode = Globals.MAGIC_CODE, method = method, fromDinoIndex = from, toDinoIndex = to, methodPoint = point, methodType = turn,
    });

    public bool Got(short type) => Received.Any(r => r.Type == type);

    public IEnumerable<T> All<T>() where T : MessageBase => Received.Select(r => r.Msg).OfType<T>();

    public void Dispose() => Transport.Dispose();
}
