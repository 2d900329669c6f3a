using System.Buffers;
using System.Net.WebSockets;
using System.Threading.RateLimiting;
using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>
/// A WebSocket per room member that passes each frame to the other member unchanged. The service
/// looks at a frame's head, to bound it; in a rated room it also reads the type and the result
/// field of the frames that settle a match. The game's messages stay the two games' business.
/// </summary>
public static class RelayEndpoints
{
    private static readonly TimeSpan SendLimit = TimeSpan.FromSeconds(10);
    // Most frames are small: a socket holds a small buffer and borrows a large one only for a large frame.
    private const int SmallBuffer = 4096;

    public static void Map(RouteGroupBuilder v1) => v1.Map(Api.Under(OnlineRoutes.Rooms) + "/{name}/relay", Relay);

    private static async Task Relay(HttpContext ctx, string name)
    {
        var store = ctx.RequestServices.GetRequiredService<IStore>();
        var hub = ctx.RequestServices.GetRequiredService<RelayHub>();
        var o = ctx.RequestServices.GetRequiredService<ServerOptions>();
        var refusals = ctx.RequestServices.GetRequiredService<RefusalLog>();
        var log = ctx.RequestServices.GetRequiredService<ILogger<RelayHub>>();
        if (!ctx.WebSockets.IsWebSocketRequest) { await Problems.WriteAsync(ctx, 400, "the relay is a WebSocket"); return; }
        var seats = await store.RoomSeatsAsync(name, ctx.RequestAborted);
        if (seats == null) { await Problems.WriteAsync(ctx, 404, "no such room"); return; }
        string me = Caller.Id(ctx);
        int seat = me == seats.Value.Host ? 0 : me == seats.Value.Guest ? 1 : -1;
        if (seat < 0) { await Problems.WriteAsync(ctx, 403, "only the players of a room use its relay"); return; }
        string address = ClientAddress.Of(ctx);
        switch (hub.TryOpen(me, address))
        {
            case RelayOpen.Full:
                refusals.Note("relay full", $"{o.MaxRelaySockets} relay sockets are open", warning: true);
                ctx.Response.Headers.RetryAfter = "10";
                await Problems.WriteAsync(ctx, 503, "the relay is full: try again soon");
                return;
            case RelayOpen.AddressFull:
                refusals.Note("relay per address", $"an address holds {o.MaxRelaySocketsPerAddress} relay sockets");
                await Problems.WriteAsync(ctx, 429, $"one address keeps at most {o.MaxRelaySocketsPerAddress} relay connections");
                return;
            case RelayOpen.PlayerFull:
                await Problems.WriteAsync(ctx, 429, $"a player keeps at most {RelayHub.MaxSocketsPerPlayer} relay connections");
                return;
        }
        try { await Serve(ctx, hub, store, o, log, name, me, seat); }
        finally { hub.Closed(me, address); }
    }

    private static async Task Serve(HttpContext ctx, RelayHub hub, IStore store, ServerOptions o, ILogger log, string name, string me, int seat)
    {
        using var socket = await ctx.WebSockets.AcceptWebSocketAsync();
        using var peer = new RelayPeer(socket, me, o.RelayIdleTimeout);
        if (!hub.TrySit(name, seat, peer, out var room, out var other))
        {
            await peer.CloseAsync(WebSocketCloseStatus.PolicyViolation, "this player is connected to the room already", SendLimit);
            return;
        }
        var time = ctx.RequestServices.GetRequiredService<TimeProvider>();
        var rated = ctx.RequestServices.GetRequiredService<RatedMatches>();
        var match = rated.Find(name);
        match?.Sat(seat);
        try
        {
            // While the host is here the room is offered; the relay's watch keeps saying so.
            if (seat == 0) await HostLiveAsync(store, name, time.GetUtcNow().Add(Limits.HostLiveWindow).ToUnixTimeMilliseconds());
            if (other != null)
            {
                await other.TellAsync(RelayWords.Peer, SendLimit);
                await peer.TellAsync(RelayWords.Peer, SendLimit);
            }
            var (status, why) = await Pump(peer, room, seat, o, match, ctx.RequestAborted);
            if (status != WebSocketCloseStatus.NormalClosure) log.LogInformation("Relay of room {Room}: a player was closed: {Why}", name, why);
            await peer.CloseAsync(status, why, SendLimit);
        }
        finally
        {
            var left = hub.Leave(room, seat, peer);
            if (match != null) rated.Left(match, seat);
            if (left != null) await left.CloseAsync(WebSocketCloseStatus.NormalClosure, "the friend left", SendLimit);
            if (seat == 0) await HostLiveAsync(store, name, 0);
        }
    }

    // A database that does not answer just now: the room is offered by its last window, and the watch tries again.
    private static async Task HostLiveAsync(IStore store, string room, long untilMs)
    {
        try { await store.KeepRoomsLiveAsync(new[] { room }, untilMs, CancellationToken.None); }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException) { }
    }

    // Reads one player's frames and hands each to the other player, until either goes, breaks a
    // bound, stays silent too long or is no longer in the room.
    private static async Task<(WebSocketCloseStatus, string)> Pump(RelayPeer peer, RelayRoom room, int seat, ServerOptions o, RatedMatch? rated, CancellationToken aborted)
    {
        using var rate = new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = o.RelayMessagesPerSecond * 2,
            TokensPerPeriod = o.RelayMessagesPerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(aborted, peer.Ended);
        var buffer = new byte[SmallBuffer];
        byte[]? large = null;
        try
        {
            while (true)
            {
                var into = buffer;
                int length = 0;
                ValueWebSocketReceiveResult r;
                try
                {
                    do
                    {
                        if (length >= RelayWords.MaxMessageBytes) return (WebSocketCloseStatus.MessageTooBig, $"a message is at most {RelayWords.MaxMessageBytes} bytes");
                        if (length == into.Length)
                        {
                            large ??= ArrayPool<byte>.Shared.Rent(RelayWords.MaxMessageBytes);
                            into.AsSpan(0, length).CopyTo(large);
                            into = large;
                        }
                        r = await peer.Socket.ReceiveAsync(into.AsMemory(length, Math.Min(into.Length, RelayWords.MaxMessageBytes) - length), stop.Token);
                        length += r.Count;
                    } while (!r.EndOfMessage && r.MessageType != WebSocketMessageType.Close);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException)
                {
                    return (WebSocketCloseStatus.NormalClosure, peer.EndReason ?? "");
                }
                if (r.MessageType == WebSocketMessageType.Close) return (WebSocketCloseStatus.NormalClosure, peer.EndReason ?? "");
                // Once told to close, nothing more passes.
                if (peer.EndReason != null) continue;
                peer.Touch();
                if (r.MessageType != WebSocketMessageType.Binary) return (WebSocketCloseStatus.InvalidMessageType, "game frames are binary messages");
                if (length < 4 || into[0] + (into[1] << 8) != length - 4) return (WebSocketCloseStatus.ProtocolError, "a message is one frame: size, type, payload");
                using (var lease = rate.AttemptAcquire())
                    if (!lease.IsAcquired) return (WebSocketCloseStatus.PolicyViolation, $"more than {o.RelayMessagesPerSecond} messages a second");
                // A rated room's result and turns are read from the frames as they pass.
                rated?.Observe(seat, into.AsSpan(0, length));
                // Nobody to pass it to yet: the other player has not come, or has just gone.
                if (room.Other(seat) is { } to) await to.SendAsync(into.AsMemory(0, length), WebSocketMessageType.Binary, SendLimit);
                if (large != null)
                {
                    ArrayPool<byte>.Shared.Return(large);
                    large = null;
                }
            }
        }
        finally
        {
            if (large != null) ArrayPool<byte>.Shared.Return(large);
        }
    }
}
