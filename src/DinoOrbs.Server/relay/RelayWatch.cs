/*
 * On each timer tick, one pass reads the stored seats of the hub's rooms, ends sockets that no
 * longer match them, then extends the offer of rooms whose host is still seated.
 */
namespace DinoOrbs.Server;

/// <summary>
/// Checks this instance's relay rooms against the database now and then: a player who left a
/// room (on any instance) or a room that was removed stops receiving frames.
/// </summary>
public sealed class RelayWatch(RelayHub hub, IStore store, ServerOptions o, TimeProvider time, ILogger<RelayWatch> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(o.RelayWatchInterval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                // Caught inside the loop, so a database failure costs one pass and the next tick
                // tries again.
                try { await CheckAsync(stop); }
                catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
                {
                    log.LogWarning("Relay check skipped: {Why}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    public async Task CheckAsync(CancellationToken ct)
    {
        var live = new List<string>();
        foreach (var room in hub.Rooms())
        {
            var seats = await store.RoomSeatsAsync(room.Name, ct);
            for (int seat = 0; seat < 2; seat++)
            {
                if (room.At(seat) is not { } p) continue;
                // A null guest in the store equals no player id, so a peer still in seat 1 is
                // ended too.
                if (seats == null) p.End("the room has closed");
                else if (p.PlayerId != (seat == 0 ? seats.Value.Host : seats.Value.Guest)) p.End("left the room");
                else if (seat == 0) live.Add(room.Name);
            }
        }
        // One write after the loop: if a read above throws, no room is renewed in this pass.
        if (live.Count > 0) await store.KeepRoomsLiveAsync(live, time.GetUtcNow().Add(Limits.HostLiveWindow).ToUnixTimeMilliseconds(), ct);
    }
}
