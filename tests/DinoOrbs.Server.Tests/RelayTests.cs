/*
 * Runs the relay end to end over real WebSockets: a test starts a ServiceFixture, signs devices in
 * over HTTP, seats them in a room and then opens relay sockets with their bearer tokens. Pair and
 * CreateRoom prepare rooms, Connect and TryConnect open sockets, and ExpectPeer and ExpectClosed
 * read what the relay says about the other player. Once both sockets are open, each gets a text
 * word that the peer is there, so tests that go on to compare frames read that word first. The
 * fixture is declared before the sockets, so `using` disposes the sockets while the service still
 * runs.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using DinoOrbs.Online;
using Microsoft.Extensions.DependencyInjection;

namespace DinoOrbs.Server.Tests;

/// <summary>The room relay: members only, frames passed on unchanged, bounded, closed when one leaves.</summary>
public class RelayTests
{
    public static IEnumerable<object[]> Backends => Backend.All();

    /// <summary>
    /// Seats two fresh players in one room. The guest goes through random matchmaking and not by
    /// room name, so no other open room may be waiting in the store, or the guest could land there
    /// while the host's room name is returned.
    /// </summary>
    private static async Task<(Device host, Device guest, string room)> Pair(ServiceFixture s)
    {
        var host = await s.SignedInAsync();
        var guest = await s.SignedInAsync();
        var created = await host.Http.PostAsJsonAsync(OnlineRoutes.Rooms, new RoomRequest("0.1"));
        string room = (await created.Content.ReadFromJsonAsync<RoomResponse>())!.Name;
        Assert.Equal(HttpStatusCode.OK, (await guest.Http.PostAsJsonAsync(OnlineRoutes.JoinRandom, new RoomRequest("0.1"))).StatusCode);
        return (host, guest, room);
    }

    private static Uri RelayUri(ServiceFixture s, string room) => new(s.Url.Replace("http://", "ws://") + OnlineRoutes.Relay(room));

    /// <summary>
    /// A null token sends no Authorization header at all. With an address given, the connection
    /// goes out through the handler that Device.Through makes for it; without one, the default
    /// route is used. A refused connection throws here, so this is for sockets that are expected to
    /// open.
    /// </summary>
    private static async Task<ClientWebSocket> Connect(ServiceFixture s, string room, string? token, IPAddress? from = null)
    {
        var ws = new ClientWebSocket();
        if (token != null) ws.Options.SetRequestHeader("Authorization", "Bearer " + token);
        ws.Options.CollectHttpResponseDetails = true;
        if (from == null) await ws.ConnectAsync(RelayUri(s, room), Timeout());
        else await ws.ConnectAsync(RelayUri(s, room), new HttpMessageInvoker(Device.Through(from)), Timeout());
        return ws;
    }

    /// <summary>An open socket, or the status its connection was refused with.</summary>
    private static async Task<(ClientWebSocket? ws, HttpStatusCode? refused)> TryConnect(ServiceFixture s, string room, string token, IPAddress? from = null)
    {
        var ws = new ClientWebSocket();
        ws.Options.SetRequestHeader("Authorization", "Bearer " + token);
        // Without this the client does not keep the status of the HTTP answer, and a refusal could
        // not be told apart as 429 or 503.
        ws.Options.CollectHttpResponseDetails = true;
        try
        {
            await ws.ConnectAsync(RelayUri(s, room), new HttpMessageInvoker(Device.Through(from)), Timeout());
            return (ws, null);
        }
        catch (WebSocketException)
        {
            ws.Dispose();
            return (null, ws.HttpStatusCode);
        }
    }

    private static async Task<string> CreateRoom(Device d)
    {
        var made = await d.Http.PostAsJsonAsync(OnlineRoutes.Rooms, new RoomRequest("0.1"));
        Assert.Equal(HttpStatusCode.Created, made.StatusCode);
        return (await made.Content.ReadFromJsonAsync<RoomResponse>())!.Name;
    }

    /// <summary>
    /// Reads past whatever was still queued, such as the peer word or frames, until the close
    /// arrives, then compares its reason. The last line answers the close without waiting for more,
    /// which completes the handshake so the server need not wait for this side.
    /// </summary>
    private static async Task ExpectClosed(ClientWebSocket ws, string why)
    {
        WebSocketMessageType t;
        do t = (await Receive(ws)).type; while (t != WebSocketMessageType.Close);
        Assert.Equal(why, ws.CloseStatusDescription);
        await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", Timeout());
    }

    /// <summary>
    /// Each call starts its own ten seconds, so the limit holds for one operation and not for a
    /// whole test. A close or message that never comes ends as a cancelled call and not as a hung
    /// run.
    /// </summary>
    private static CancellationToken Timeout() => new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token;

    /// <summary>
    /// Puts one whole message together from as many reads as it takes: n is both the bytes so far
    /// and the offset of the next read. A close arrives as an empty message with its end set, so it
    /// leaves the loop at once with type Close and no data.
    /// </summary>
    private static async Task<(WebSocketMessageType type, byte[] data)> Receive(ClientWebSocket ws)
    {
        var buffer = new byte[RelayWords.MaxMessageBytes + 16];
        int n = 0;
        WebSocketReceiveResult r;
        do
        {
            r = await ws.ReceiveAsync(new ArraySegment<byte>(buffer, n, buffer.Length - n), Timeout());
            n += r.Count;
        } while (!r.EndOfMessage);
        return (r.MessageType, buffer[..n]);
    }

    /// <summary>
    /// Takes exactly the next message and skips nothing, so call it before anything else is read
    /// from the socket, and after both players have connected.
    /// </summary>
    private static async Task ExpectPeer(ClientWebSocket ws)
    {
        var (type, data) = await Receive(ws);
        Assert.Equal(WebSocketMessageType.Text, type);
        Assert.Equal(RelayWords.Peer, Encoding.UTF8.GetString(data));
    }

    /// <summary>
    /// Builds a four byte head, payload length then type, both 16 bit with the low byte first,
    /// followed by the payload. Frame(102, {1, 2, 3}) gives 3, 0, 102, 0, 1, 2, 3. The length field
    /// holds at most 65535, so a longer payload would get a wrong size.
    /// </summary>
    private static byte[] Frame(short type, byte[] payload)
    {
        var f = new byte[4 + payload.Length];
        f[0] = (byte)payload.Length; f[1] = (byte)(payload.Length >> 8);
        f[2] = (byte)type; f[3] = (byte)(type >> 8);
        payload.CopyTo(f, 4);
        return f;
    }

    private static Task Send(ClientWebSocket ws, byte[] data, WebSocketMessageType type = WebSocketMessageType.Binary) =>
        ws.SendAsync(data, type, true, Timeout());

    [Theory, MemberData(nameof(Backends))]
    public async Task Frames_pass_unchanged_both_ways_and_the_friend_is_closed_when_one_leaves(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var (host, guest, room) = await Pair(s);
        using var h = await Connect(s, room, host.Token);
        using var g = await Connect(s, room, guest.Token);
        await ExpectPeer(h);
        await ExpectPeer(g);

        // The largest payload the length field can hold, 65535 bytes, 65539 with the head. The
        // bytes run 0, 31, 62 and on, wrapping at 256 (the tenth is 279 - 256 = 23), so lost or
        // shifted bytes show up in the comparison, which zeros would hide.
        var big = Frame(7, Enumerable.Range(0, ushort.MaxValue).Select(i => (byte)(i * 31)).ToArray());
        var small = Frame(102, new byte[] { 1, 2, 3 });
        // Only the head, four bytes: a frame without payload must pass too.
        var empty = Frame(0, Array.Empty<byte>());
        foreach (var f in new[] { empty, small, big })
        {
            await Send(h, f);
            var (type, data) = await Receive(g);
            Assert.Equal(WebSocketMessageType.Binary, type);
            Assert.Equal(f, data);
        }
        await Send(g, small);
        Assert.Equal(small, (await Receive(h)).data);

        await g.CloseAsync(WebSocketCloseStatus.NormalClosure, "", Timeout());
        // No loop here: the close must be the very next message, so anything else sent to the host
        // after the small frame fails the test.
        var (last, _) = await Receive(h);
        Assert.Equal(WebSocketMessageType.Close, last);
        Assert.Equal("the friend left", h.CloseStatusDescription);
    }

    [Fact]
    public async Task Only_signed_in_members_of_an_existing_room_get_in()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        var (host, _, room) = await Pair(s);
        var stranger = await s.SignedInAsync();
        // The seats: the players see that both came; nobody else sees the room.
        Assert.Equal(2, (await host.Http.GetFromJsonAsync<RoomResponse>(OnlineRoutes.Seats(room)))!.Players);
        Assert.Equal(HttpStatusCode.Forbidden, (await stranger.Http.GetAsync(OnlineRoutes.Seats(room))).StatusCode);
        // No token and an unknown token both give 401, a valid token of a non-member 403, and a
        // valid token with an unknown room 404.
        foreach (var (name, token, status) in new (string, string?, HttpStatusCode)[]
        {
            (room, null, HttpStatusCode.Unauthorized),
            (room, "not-a-token", HttpStatusCode.Unauthorized),
            (room, stranger.Token, HttpStatusCode.Forbidden),
            ("no-such-room", host.Token, HttpStatusCode.NotFound),
        })
        {
            using var ws = new ClientWebSocket();
            if (token != null) ws.Options.SetRequestHeader("Authorization", "Bearer " + token);
            ws.Options.CollectHttpResponseDetails = true;
            await Assert.ThrowsAsync<WebSocketException>(() => ws.ConnectAsync(RelayUri(s, name), Timeout()));
            Assert.Equal(status, ws.HttpStatusCode);
        }
        // A plain request is told the relay is a WebSocket, not served.
        Assert.Equal(HttpStatusCode.BadRequest, (await host.Http.GetAsync(OnlineRoutes.Relay(room))).StatusCode);
        // One socket per seat: a second one of the same player is closed.
        using var first = await Connect(s, room, host.Token);
        // The upgrade itself succeeds and the refusal comes as a close message, which is why this
        // uses Connect and then reads, and does not expect an exception as the cases above do.
        using var second = await Connect(s, room, host.Token);
        Assert.Equal(WebSocketMessageType.Close, (await Receive(second)).type);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, second.CloseStatus);

        // A room left behind does not keep its socket: opening the next room closes it.
        var opener = await s.SignedInAsync();
        using var old = await Connect(s, await CreateRoom(opener), opener.Token);
        // CreateRoom runs before this socket connects, and the old socket must already be open by
        // then, or there would be nothing for the move to close.
        using var next = await Connect(s, await CreateRoom(opener), opener.Token);
        await ExpectClosed(old, "left the room");
    }

    [Fact]
    public async Task Relay_sockets_are_capped_per_address_and_overall_and_the_rest_go_on()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite, o => { o.MaxRelaySocketsPerAddress = 2; o.MaxRelaySockets = 4; });
        var two = IPAddress.Parse("127.0.0.2");
        var three = IPAddress.Parse("127.0.0.3");
        // Keeps the accepted sockets open until the end, since the caps are tested against sockets
        // held at the same time.
        var open = new List<ClientWebSocket>();
        // Each player holds one room with its socket; one address gets only its share.
        async Task<HttpStatusCode?> Host(IPAddress from)
        {
            var d = await s.SignedInAsync(from: from);
            string room = await CreateRoom(d);
            var (ws, refused) = await TryConnect(s, room, d.Token, from);
            if (ws != null) open.Add(ws);
            return refused;
        }
        Assert.Null(await Host(two));
        Assert.Null(await Host(two));
        // The third from this address meets the cap of 2 while the overall count is only 2 of 4.
        // Both of the next address's sockets then fit, which shows that the refused one took no
        // place in the total.
        Assert.Equal(HttpStatusCode.TooManyRequests, await Host(two));
        Assert.Null(await Host(three));
        Assert.Null(await Host(three));
        // Full: refused with 503, and the service goes on answering.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await Host(IPAddress.Parse("127.0.0.4")));
        var honest = await s.SignedInAsync(from: IPAddress.Parse("127.0.0.5"));
        Assert.Equal(HttpStatusCode.OK, (await honest.Http.GetAsync(OnlineRoutes.Slot("x"))).StatusCode);
        foreach (var ws in open) ws.Dispose();
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_player_who_leaves_or_a_room_that_goes_stops_the_frames(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        // The guest leaves: its socket closes and the host is told.
        var (host, guest, room) = await Pair(s);
        using (var h = await Connect(s, room, host.Token))
        using (var g = await Connect(s, room, guest.Token))
        {
            await ExpectPeer(h);
            await ExpectPeer(g);
            // The guest leaves by plain HTTP while both sockets are open. The two closes carry
            // different reasons: the leaver reads that it left, the host that its friend did.
            Assert.Equal(HttpStatusCode.NoContent, (await guest.Http.PostAsync(OnlineRoutes.LeaveRooms, null)).StatusCode);
            await ExpectClosed(g, "left the room");
            await ExpectClosed(h, "the friend left");
        }
        // The room goes on another instance (only the database knows): the next check closes it here.
        (host, guest, room) = await Pair(s);
        using (var h = await Connect(s, room, host.Token))
        using (var g = await Connect(s, room, guest.Token))
        {
            await ExpectPeer(h);
            await ExpectPeer(g);
            // Goes straight to the store, past the HTTP route, so the relay is not told and both
            // sockets stay open until a check compares them with the database.
            await s.Server.Store.LeaveRoomsAsync(host.PlayerId);
            var watch = s.Server.App.Services.GetServices<Microsoft.Extensions.Hosting.IHostedService>().OfType<RelayWatch>().Single();
            // Runs the check directly, so the test need not wait for the service to start one
            // itself.
            await watch.CheckAsync(CancellationToken.None);
            WebSocketMessageType t;
            do t = (await Receive(h)).type; while (t != WebSocketMessageType.Close);
            do t = (await Receive(g)).type; while (t != WebSocketMessageType.Close);
            // Either reason is right for either socket: once one side is closed, the other may be
            // closed by the check or because its friend has gone.
            Assert.Contains(h.CloseStatusDescription, new[] { "the room has closed", "the friend left" });
            Assert.Contains(g.CloseStatusDescription, new[] { "the room has closed", "the friend left" });
        }
    }

    [Fact]
    public async Task A_silent_relay_socket_is_closed()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite, o => o.RelayIdleTimeout = TimeSpan.FromSeconds(1));
        var host = await s.SignedInAsync();
        using var ws = await Connect(s, await CreateRoom(host), host.Token);
        // The test never advances s.Time, so this second passes in real time. The reason text
        // carries the configured limit and must change along with the option above.
        await ExpectClosed(ws, "nothing passed for 1 s");
        var hub = s.Server.App.Services.GetRequiredService<RelayHub>();
        // The client can see the close before the hub has dropped the socket from its count, so
        // this polls for up to 50 x 100 ms, 5 seconds.
        for (int i = 0; i < 50 && hub.Sockets > 0; i++) await Task.Delay(100);
        Assert.Equal(0, hub.Sockets);
    }

    [Fact]
    public async Task A_message_that_is_not_one_bounded_frame_or_comes_too_fast_closes_its_sender()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite, o => o.RelayMessagesPerSecond = 5);
        // The wrong size field claims 5 payload bytes where one follows the head, and the short
        // message has 2 of the head's 4 bytes. The flood's frames are valid one by one: 40 sent at
        // once against 5 a second break only the rate.
        var cases = new (string what, Func<ClientWebSocket, Task> send, WebSocketCloseStatus status)[]
        {
            ("too big", ws => Send(ws, new byte[RelayWords.MaxMessageBytes + 1]), WebSocketCloseStatus.MessageTooBig),
            ("size field wrong", ws => Send(ws, new byte[] { 5, 0, 1, 0, 9 }), WebSocketCloseStatus.ProtocolError),
            ("shorter than a head", ws => Send(ws, new byte[] { 0, 0 }), WebSocketCloseStatus.ProtocolError),
            ("text", ws => Send(ws, Encoding.UTF8.GetBytes("hello"), WebSocketMessageType.Text), WebSocketCloseStatus.InvalidMessageType),
            ("flood", async ws => { for (int i = 0; i < 40 && ws.State == WebSocketState.Open; i++) await Send(ws, Frame(5, new byte[] { 1 })); }, WebSocketCloseStatus.PolicyViolation),
        };
        foreach (var (what, send, status) in cases)
        {
            // A new pair for each case, because the case before ended with both sockets closed.
            var (host, guest, room) = await Pair(s);
            using var h = await Connect(s, room, host.Token);
            using var g = await Connect(s, room, guest.Token);
            await ExpectPeer(h);
            await ExpectPeer(g);
            // The server may close while the client is still sending, most likely in the flood, so
            // a failed send is expected; the close status read below decides the case.
            try { await send(h); } catch (WebSocketException) { }
            // The sender is closed with the reason; what passed before that reached the friend unchanged.
            WebSocketMessageType t;
            do t = (await Receive(h)).type; while (t != WebSocketMessageType.Close);
            Assert.True(status == h.CloseStatus, $"{what}: closed with {h.CloseStatus}");
            do t = (await Receive(g)).type; while (t != WebSocketMessageType.Close);
            Assert.True(g.CloseStatusDescription == "the friend left", what);
        }
    }
}
