/*
 * Relays binary frames between the two players of a room. Relay checks the request, finds the
 * caller's seat and reserves a connection in the shared RelayHub; Serve accepts the socket, seats
 * it and tells both players once they are paired; Pump then loops over incoming frames until the
 * connection ends or a rule is broken. Each seated connection runs its own Pump and writes to the
 * other player through RelayRoom. The finally blocks match a successful TrySit with Leave and a
 * successful TryOpen with Closed.
 */
using System.Net.WebSockets;
using System.Threading.RateLimiting;
using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>
/// A WebSocket per room member that passes each frame to the other member unchanged. The service
/// looks at a frame's head only, to bound it; the game's messages stay the two games' business.
/// </summary>
public static class RelayEndpoints
{
    private static readonly TimeSpan SendLimit = TimeSpan.FromSeconds(10);

    public static void Map(WebApplication app) => app.Map(OnlineRoutes.Rooms + "/{name}/relay", Relay);

    private static async Task Relay(HttpContext ctx, string name)
    {
        var store = ctx.RequestServices.GetRequiredService<IStore>();
        var hub = ctx.RequestServices.GetRequiredService<RelayHub>();
        var o = ctx.RequestServices.GetRequiredService<ServerOptions>();
        var log = ctx.RequestServices.GetRequiredService<ILogger<RelayHub>>();
        // Refusals in this method are plain HTTP answers, which is possible only before Serve
        // accepts the socket.
        if (!ctx.WebSockets.IsWebSocketRequest) { await Answer(ctx, 400, "the relay is a WebSocket"); return; }
        var seats = await store.RoomSeatsAsync(name, ctx.RequestAborted);
        if (seats == null) { await Answer(ctx, 404, "no such room"); return; }
        string me = Caller.Id(ctx);
        int seat = me == seats.Value.Host ? 0 : me == seats.Value.Guest ? 1 : -1;
        if (seat < 0) { await Answer(ctx, 403, "only the players of a room use its relay"); return; }
        // This comes after the other checks, so a request refused above holds no reservation and
        // needs no Closed call.
        if (!hub.TryOpen(me)) { await Answer(ctx, 429, $"a player keeps at most {RelayHub.MaxSocketsPerPlayer} relay connections"); return; }
        try { await Serve(ctx, hub, o, log, name, me, seat); }
        finally { hub.Closed(me); }
    }

    private static async Task Serve(HttpContext ctx, RelayHub hub, ServerOptions o, ILogger log, string name, string me, int seat)
    {
        using var socket = await ctx.WebSockets.AcceptWebSocketAsync();
        var peer = new RelayPeer(socket, me);
        // A socket that gets no seat returns before the try below, so Leave is not called for it.
        if (!hub.TrySit(name, seat, peer, out var room, out var other))
        {
            await peer.CloseAsync(WebSocketCloseStatus.PolicyViolation, "this player is connected to the room already", SendLimit);
            return;
        }
        try
        {
            if (other != null)
            {
                await other.TellAsync(RelayWords.Peer, SendLimit);
                await peer.TellAsync(RelayWords.Peer, SendLimit);
            }
            var (status, why) = await Pump(peer, room, seat, o, ctx.RequestAborted);
            if (status != WebSocketCloseStatus.NormalClosure) log.LogInformation("Relay of room {Room}: a player was closed: {Why}", name, why);
            await peer.CloseAsync(status, why, SendLimit);
        }
        finally
        {
            // Runs however Pump ended, even by an exception, so the seat is given up and a player
            // who is still there is told and closed.
            if (hub.Leave(room, seat, peer) is { } left) await left.CloseAsync(WebSocketCloseStatus.NormalClosure, "the friend left", SendLimit);
        }
    }

    // Reads one player's frames and hands each to the other player, until either goes or breaks a bound.
    private static async Task<(WebSocketCloseStatus, string)> Pump(RelayPeer peer, RelayRoom room, int seat, ServerOptions o, CancellationToken ct)
    {
        // Allows bursts of two seconds' worth: at 30 messages a second, 60 may come at once and
        // then 30 a second. With no queue, a message over the limit fails at once and ends the
        // connection.
        using var rate = new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = o.RelayMessagesPerSecond * 2,
            TokensPerPeriod = o.RelayMessagesPerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
        var buffer = new byte[RelayWords.MaxMessageBytes];
        while (true)
        {
            int length = 0;
            ValueWebSocketReceiveResult r;
            try
            {
                do
                {
                    // Checked before each read: a message that exactly fills the buffer passes if
                    // its end came with the last bytes, and one that goes on is refused.
                    if (length == buffer.Length) return (WebSocketCloseStatus.MessageTooBig, $"a message is at most {RelayWords.MaxMessageBytes} bytes");
                    r = await peer.Socket.ReceiveAsync(buffer.AsMemory(length), ct);
                    length += r.Count;
                } while (!r.EndOfMessage && r.MessageType != WebSocketMessageType.Close);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                // A dropped connection or an aborted request counts as a normal end, so Serve does
                // not log it as a broken rule.
                return (WebSocketCloseStatus.NormalClosure, "");
            }
            if (r.MessageType == WebSocketMessageType.Close) return (WebSocketCloseStatus.NormalClosure, "");
            if (r.MessageType != WebSocketMessageType.Binary) return (WebSocketCloseStatus.InvalidMessageType, "game frames are binary messages");
            // The first two bytes hold the payload size, low byte first, and the head takes four
            // bytes. A 300-byte payload has 44 and 1 there (44 + 256 = 300) and a total length of
            // 304.
            if (length < 4 || buffer[0] + (buffer[1] << 8) != length - 4) return (WebSocketCloseStatus.ProtocolError, "a message is one frame: size, type, payload");
            using (var lease = rate.AttemptAcquire())
                if (!lease.IsAcquired) return (WebSocketCloseStatus.PolicyViolation, $"more than {o.RelayMessagesPerSecond} messages a second");
            // Nobody to pass it to yet: the other player has not come, or has just gone.
            if (room.Other(seat) is { } to) await to.SendAsync(buffer.AsMemory(0, length), WebSocketMessageType.Binary, SendLimit);
        }
    }

    private static async Task Answer(HttpContext ctx, int status, string why)
    {
        ctx.Response.StatusCode = status;
        await ctx.Response.WriteAsJsonAsync(new ErrorResponse(why));
    }
}
