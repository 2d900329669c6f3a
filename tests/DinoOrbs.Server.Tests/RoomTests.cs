/*
 * Tests which rooms matchmaking hands out, through the same HTTP routes and relay sockets a player
 * uses. Create and Join wrap the two room requests, Relay connects a host so that its room counts
 * as served, and OpenRoomsBecome polls the lobby until the service has noticed a socket come or
 * go. Room age follows the fixture's clock, which stands still unless a test advances it, while
 * socket events take real time.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using DinoOrbs.Online;

namespace DinoOrbs.Server.Tests;

/// <summary>Matchmaking offers rooms someone serves, and is not held up by one nobody does.</summary>
public class RoomTests
{
    public static IEnumerable<object[]> Backends => Backend.All();
    private static readonly RoomRequest V = new("0.1");

    private static async Task<string> Create(Device d)
    {
        var r = await d.Http.PostAsJsonAsync(OnlineRoutes.Rooms, V);
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<RoomResponse>())!.Name;
    }

    /// <summary>
    /// Gives the name of the room the player was seated in, or null for any status other than OK.
    /// </summary>
    private static async Task<string?> Join(Device d)
    {
        var r = await d.Http.PostAsJsonAsync(OnlineRoutes.JoinRandom, V);
        return r.StatusCode == HttpStatusCode.OK ? (await r.Content.ReadFromJsonAsync<RoomResponse>())!.Name : null;
    }

    private static async Task<ClientWebSocket> Relay(ServiceFixture s, string room, Device d)
    {
        var ws = new ClientWebSocket();
        ws.Options.SetRequestHeader("Authorization", "Bearer " + d.Token);
        await ws.ConnectAsync(new Uri(s.Url.Replace("http://", "ws://") + OnlineRoutes.Relay(room)), CancellationToken.None);
        return ws;
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_room_is_offered_while_its_host_is_connected_and_not_after(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var dead = await s.SignedInAsync();
        var live = await s.SignedInAsync();
        var joiner = await s.SignedInAsync();
        // The older room's host never connects; the newer one's does.
        await Create(dead);
        // Makes the unserved room the older one, so it would come first if age alone decided.
        s.Time.Advance(TimeSpan.FromSeconds(1));
        string served = await Create(live);
        using var ws = await Relay(s, served, live);
        // Takes both rooms past the grace for new ones, so from here a room is offered for its
        // host's socket and not for being new.
        s.Time.Advance(Limits.RoomCreatedGrace + TimeSpan.FromSeconds(1));
        // The service sees the relay's socket a moment after the client does; a busy machine makes that moment longer.
        Assert.True(await OpenRoomsBecome(joiner, 1), "the served room is not offered");
        Assert.Equal(served, await Join(joiner));

        // Its host gone, a room is not offered any more.
        var third = await s.SignedInAsync();
        var fourth = await s.SignedInAsync();
        // The clock is not advanced after this, so the room is still inside its grace when the
        // host closes. It is the lost host that takes it off offer, not its age.
        string gone = await Create(third);
        using (var h = await Relay(s, gone, third))
            await h.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        Assert.True(await OpenRoomsBecome(joiner, 0), "a room whose host left is still offered");
        Assert.Null(await Join(fourth));
    }

    private static async Task<bool> OpenRoomsBecome(Device d, int count)
    {
        // Real time and not s.Time, because the wait is for socket work in the running service.
        // The count is read before the deadline is checked, so at least one request is made.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            if ((await d.Http.GetFromJsonAsync<LobbyResponse>(OnlineRoutes.Lobby + "?gameVersion=0.1"))!.OpenRooms == count) return true;
            if (DateTime.UtcNow > until) return false;
            await Task.Delay(100); // well inside the per-player request rate
        }
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_joiner_is_not_offered_the_room_it_just_left(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var host = await s.SignedInAsync();
        var guest = await s.SignedInAsync();
        var other = await s.SignedInAsync();
        // No relay socket is opened in this test: the clock stands still, so the new room stays
        // within its grace and is offered without one.
        string room = await Create(host);
        Assert.Equal(room, await Join(guest));
        // Looking again leaves the room first: the same room is not handed back.
        Assert.Null(await Join(guest));
        // The room is still open to others, so the null above came from who asked and not from the
        // room being gone.
        Assert.Equal(room, await Join(other));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Joiners_arriving_together_each_get_a_room(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        const int n = 20;
        // Each from its own loopback address, as many players are.
        var hosts = await Task.WhenAll(Enumerable.Range(0, n).Select(i => s.SignedInAsync(from: IPAddress.Parse($"127.0.1.{i + 1}"))));
        // All 20 rooms exist before the first join, so a joiner left without one lost a race and
        // did not merely come too early.
        foreach (var h in hosts) await Create(h);
        var joiners = await Task.WhenAll(Enumerable.Range(0, n).Select(i => s.SignedInAsync(from: IPAddress.Parse($"127.0.2.{i + 1}"))));
        var seated = await Task.WhenAll(joiners.Select(Join));
        Assert.Equal(n, seated.Count(r => r != null));
        // Needs the count above as well: Distinct keeps one null, so 19 different names and one
        // null would also make 20.
        Assert.Equal(n, seated.Distinct().Count());
    }
}
