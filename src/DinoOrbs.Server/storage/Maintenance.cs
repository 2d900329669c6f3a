namespace DinoOrbs.Server;

/// <summary>
/// Keeps storage bounded: old analytics events, rooms nobody serves any more, spent counters.
/// Every instance runs it; the deletes are the same whoever runs them first.
/// </summary>
public sealed class Maintenance(IStore store, ServerOptions o, TimeProvider time, ILogger<Maintenance> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(o.MaintenanceInterval, time);
        try
        {
            do
            {
                try
                {
                    var n = await RunOnceAsync(stop);
                    if (n.Events + n.Rooms > 0) log.LogInformation("Pruned {Events} events and {Rooms} rooms", n.Events, n.Rooms);
                }
                catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
                {
                    log.LogWarning("Pruning skipped: {Why}", e.Message);
                }
            } while (await timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException) { }
    }

    public Task<PruneCounts> RunOnceAsync(CancellationToken ct)
    {
        var now = time.GetUtcNow();
        return store.PruneAsync(now.ToUnixTimeMilliseconds(), now.AddDays(-o.EventDays).ToUnixTimeMilliseconds(),
            now.Subtract(Limits.RoomLifetime).ToUnixTimeMilliseconds(), ct);
    }
}
