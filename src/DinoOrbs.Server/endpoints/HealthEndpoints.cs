/*
 * Maps two probes that need no sign-in: one answers from the process alone, the other pings the
 * store and turns a false answer into a 503.
 */
using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>Liveness (the process answers) and readiness (the database answers, at this schema).</summary>
public static class HealthEndpoints
{
    public static void Map(WebApplication app)
    {
        // The store is left out, so a database outage does not make a running process look dead.
        app.MapGet(OnlineRoutes.Live, () => Results.Ok(new { status = "live" })).AllowAnonymous();
        app.MapGet(OnlineRoutes.Health, async (IStore store, ServerLog log, CancellationToken ct) =>
            await store.PingAsync(ct)
                ? Results.Ok(new { status = "ready", schema = SqlStore.LatestSchemaVersion, logLinesDropped = log.Dropped })
                : Results.Json(new { status = "database unavailable" }, statusCode: StatusCodes.Status503ServiceUnavailable)).AllowAnonymous();
    }
}
