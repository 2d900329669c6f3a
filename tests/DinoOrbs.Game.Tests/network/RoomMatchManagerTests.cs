/*
 * Runs RoomMatchManager components frame by frame against an in-memory room server. Each test gets
 * its own server and host, and Manager ties a new component to that server through its own
 * LocalRoomService, so several managers act as separate devices. Progress is observed through the
 * service state, the on-screen label, the server's room count and the captured debug lines.
 */
using System.Collections.Concurrent;
using DinoOrbs.Engine;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Local;

namespace DinoOrbs.Game.Tests.Network;

public class RoomMatchManagerTests : IDisposable
{
    private readonly LocalRoomServer _server = new();
    private readonly HeadlessHost _host = new();
    private readonly ConcurrentQueue<string> _log = new();
    private readonly Action<string> _onLine;

    /// <summary>
    /// LineLogged is a static event, so the handler outlives the test unless Dispose removes it.
    /// The delegate is kept in a field because only an equal delegate can be unsubscribed; a second
    /// identical lambda would not match.
    /// </summary>
    public RoomMatchManagerTests()
    {
        _onLine = l => _log.Enqueue(l);
        Debug.LineLogged += _onLine;
    }

    public void Dispose()
    {
        Debug.LineLogged -= _onLine;
        _host.Dispose();
    }

    private RoomMatchManager Manager(string name)
    {
        var m = new GameObject(name).AddComponent<RoomMatchManager>();
        // The service is set before the caller steps the host, so the frames it runs use the
        // shared server.
        m.service = new LocalRoomService(_server);
        return m;
    }

    /// <summary>
    /// Demands exactly one label in the whole world, so it can be used only while a single manager
    /// is drawing.
    /// </summary>
    private string Label() => Assert.Single(_host.World.Gui.Labels).Text;

    private int JoinFailures() => _log.Count(l => l == "Can't join random room!");

    [Fact]
    public void The_first_device_creates_a_room_and_the_second_joins_it()
    {
        var first = Manager("RoomMatch");
        var shown = new List<string>();
        for (int frame = 0; frame < 30 && first.service.connectionStateDetailed != RoomClientState.Joined; frame++)
        {
            _host.Step();
            Assert.Equal(first.service.connectionStateDetailed.ToString(), Label());
            shown.Add(Label());
        }
        Assert.Equal("Joined", shown[^1]);
        Assert.Contains("Joining", shown);
        // The server starts with no rooms, so the first random join fails once and the manager
        // answers by creating a room.
        Assert.Equal(1, JoinFailures());
        Assert.Equal(1, _server.RoomCount);

        GameObject.Destroy(first.gameObject); // one label from here on
        var second = Manager("RoomMatch2");
        Assert.True(_host.RunUntil(() => second.service.connectionStateDetailed == RoomClientState.Joined, 30));
        Assert.Equal(first.service.roomName, second.service.roomName);
        // The count is still the 1 from the first device: the second found the room at its first
        // attempt.
        Assert.Equal(1, JoinFailures());
        Assert.Equal(1, _server.RoomCount);
    }

    [Fact]
    public void A_full_room_makes_the_next_device_create_another()
    {
        var managers = new List<RoomMatchManager>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            var m = Manager(name);
            managers.Add(m);
            // Waiting for each device to join before adding the next fixes the order: A creates, B
            // fills the room, C finds no place.
            Assert.True(_host.RunUntil(() => m.service.connectionStateDetailed == RoomClientState.Joined, 30));
        }
        var (a, b, c) = (managers[0], managers[1], managers[2]);
        Assert.Equal(a.service.roomName, b.service.roomName);
        Assert.NotEqual(a.service.roomName, c.service.roomName);
        Assert.Equal(2, _server.RoomCount);
        Assert.Equal(2, new[] { a, b, c }.Select(m => m.service.roomName).Distinct().Count());
    }

    [Fact]
    public void An_unreachable_service_shows_in_the_label_only()
    {
        _server.online = false;
        Manager("RoomMatch");
        _host.Step(10);
        Assert.Equal("Disconnected", Label());
        Assert.Equal(0, _server.RoomCount);
        // No failed join is logged because the manager never gets as far as trying one.
        Assert.Equal(0, JoinFailures());
    }

    [Fact]
    public void Rooms_are_only_shared_within_one_game_version()
    {
        var m = Manager("RoomMatch");
        // This room holds one device and has a place free, so only the version can keep the next
        // client out.
        Assert.True(_host.RunUntil(() => m.service.connectionStateDetailed == RoomClientState.Joined, 30));

        var other = new LocalRoomService(_server);
        short failure = 0;
        // This client has no component behind it, so the test supplies the lobby handler and calls
        // Service by hand. Nothing reacts to the failure by creating a room, which is why it ends
        // in the lobby.
        other.JoinedLobby += () => other.JoinRandomRoom();
        other.JoinRandomFailed += (code, _) => failure = code;
        Assert.True(other.ConnectUsingSettings("0.2"));
        for (int i = 0; i < 3; i++) other.Service();
        Assert.Equal(LocalRoomService.ErrorNoRandomMatchFound, failure);
        Assert.Equal(RoomClientState.JoinedLobby, other.connectionStateDetailed);
    }
}
