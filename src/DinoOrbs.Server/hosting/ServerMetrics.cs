using System.Diagnostics.Metrics;

namespace DinoOrbs.Server;

/// <summary>
/// The service's own figures beside the framework's (requests by route and status with their
/// latencies, connections, rate-limiter refusals) and Npgsql's pool: open relay sockets, rooms,
/// sign-ins, every refusal by its limit, and connections in use.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "DinoOrbs.Server";
    private readonly Counter<long> _signIns;
    private readonly Counter<long> _refusals;

    public ServerMetrics(IMeterFactory meters, RelayHub hub, IStore store)
    {
        var meter = meters.Create(MeterName);
        _signIns = meter.CreateCounter<long>("dino_orbs.sign_ins", description: "Players who signed in");
        _refusals = meter.CreateCounter<long>("dino_orbs.refusals", description: "Requests and connections refused, by the limit that refused them");
        meter.CreateObservableGauge("dino_orbs.relay.sockets", () => hub.Sockets, description: "Relay sockets open on this instance");
        meter.CreateObservableGauge("dino_orbs.relay.rooms", () => hub.Count, description: "Rooms with a player on this instance's relay");
        if (store is SqlStore sql)
        {
            meter.CreateObservableGauge("dino_orbs.database.connections.in_use", () => sql.ConnectionsInUse, description: "Database connections in use");
            if (sql.PoolSize is int pool)
                meter.CreateObservableGauge("dino_orbs.database.connections.max", () => pool, description: "Database connections this instance opens at most");
        }
    }

    public void SignedIn(bool newPlayer) => _signIns.Add(1, new KeyValuePair<string, object?>("new_player", newPlayer));

    public void Refused(string limit) => _refusals.Add(1, new KeyValuePair<string, object?>("limit", limit));
}
