/*
 * Starts the whole service from its options. StartAsync picks the store, migrates it, reads the
 * token secret from it, has Build wire up logging, Kestrel, services, middleware and routes, then
 * starts listening and hands the application and store to a RunningServer. The order matters: the
 * secret is read from a store already migrated, and the token service must exist before Build
 * registers it.
 */
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace DinoOrbs.Server;

/// <summary>Builds and starts the service over its store.</summary>
public static class ServerApp
{
    public static async Task<RunningServer> StartAsync(ServerOptions o, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;
        Directory.CreateDirectory(o.DataDir);
        IStore store;
        string description;
        if (o.Database != null)
        {
            var pg = new PostgresStore(o.Database);
            store = pg;
            description = "PostgreSQL " + pg.Where;
        }
        else
        {
            var lite = new SqliteStore(Path.Combine(o.DataDir, SqliteStore.FileName));
            store = lite;
            description = "SQLite " + lite.Path;
        }
        try
        {
            await store.MigrateAsync();
            var tokens = new TokenService(await store.SecretAsync("token"), time, o.TokenLifetime);
            var app = Build(o, store, tokens, time);
            await app.StartAsync();
            // Read after the start, since with port 0 the system picks the port and the real
            // address is known only then.
            string url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            app.Logger.LogInformation("Listening on {Url} with {Store}, schema {Schema}", url, description, SqlStore.LatestSchemaVersion);
            return new RunningServer(app, store, url, description);
        }
        catch
        {
            // On a failure no RunningServer exists to dispose the store, so it is closed here
            // before the exception goes on.
            await store.DisposeAsync();
            throw;
        }
    }

    private static WebApplication Build(ServerOptions o, IStore store, TokenService tokens, TimeProvider time)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        builder.Logging.AddProvider(new FileLoggerProvider(Path.Combine(o.DataDir, "logs", "server.log")));
        // Request logging would be the place a token could leak: only warnings from the framework.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = Limits.MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Listen(o.Listen, o.Port);
        });
        // Registered as a ready-made instance, which the container does not dispose; RunningServer
        // does that.
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(tokens);
        builder.Services.AddSingleton(time);
        builder.Services.AddSingleton(o);
        builder.Services.AddSingleton(new RelayHub());
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                // A signed-in player has a bucket of their own, on whatever path; a request
                // without a player and outside "/v1/" falls through to no limit.
                if (Caller.Find(ctx) is string player) return Bucket("player:" + player, o.RequestsPerSecond);
                if ((ctx.Request.Path.Value ?? "").StartsWith("/v1/", StringComparison.Ordinal))
                    // Sign-ins share one generous bucket: by address would throttle everyone behind one proxy.
                    return Bucket("sign-in", o.RequestsPerSecond * 100);
                return RateLimitPartition.GetNoLimiter("health");
            });
        });

        var app = builder.Build();
        // The token check comes before the rate limiter, which picks its bucket from the player
        // that Caller finds; the other way round, signed-in requests under "/v1/" would all fall
        // into the shared sign-in bucket.
        app.UseMiddleware<TokenCheck>();
        app.UseRateLimiter();
        // Needed ahead of the relay's handler, which asks whether the request is a WebSocket and
        // accepts it.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        HealthEndpoints.Map(app);
        AuthEndpoints.Map(app);
        SlotEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        AnalyticsEndpoints.Map(app);
        RoomEndpoints.Map(app);
        RelayEndpoints.Map(app);
        return app;
    }

    /// <summary>
    /// With perSecond at 10, a full bucket lets 20 requests through at once and then 10 a second;
    /// with no queue, a request over that is rejected immediately. Requests with the same key share
    /// one bucket.
    /// </summary>
    private static RateLimitPartition<string> Bucket(string key, int perSecond) =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = perSecond * 2,
            TokensPerPeriod = perSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
}
