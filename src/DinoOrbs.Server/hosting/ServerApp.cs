/*
 * Turns a ServerOptions into a listening web service. StartAsync prepares the data folder, opens
 * the store, loads the token keys, has Build wire Kestrel, services, limits and pipeline, and then
 * starts the app. The store comes before the keys because an older signing key may still lie in
 * the database. Two holders are shared with closures before they are filled: Bound gets its
 * endpoints when Kestrel starts, and RefusalHolder gets its log once the services are built.
 */
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.HttpOverrides;
using OpenTelemetry.Metrics;
using Serilog;

namespace DinoOrbs.Server;

/// <summary>Builds and starts the service over its store.</summary>
public static class ServerApp
{
    public const string PlayerLimit = "player";
    public const string SignInLimit = "sign-in";
    public const string MetricsPath = "/metrics";
    // Set on the connections of the metrics port: the main port never answers /metrics.
    private const string MetricsConnection = "dino-orbs-metrics";

    public static async Task<RunningServer> StartAsync(ServerOptions o, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;
        // Comes before anything creates a file, so that the database and logs are private from
        // their first moment.
        PrivateFiles.RestrictUmask();
        PrivateFiles.Folder(o.DataDir);
        // Instances on one database must accept each other's tokens. A key made in each data
        // folder would differ, so the key has to be named explicitly.
        if (o.Database != null && o.TokenKey == null && o.TokenKeyFile == null)
            throw new InvalidOperationException($"with --database every instance needs the same token key: give --token-key-file FILE (made by --rotate-token-key) or {ServerOptions.TokenKeyVariable}");
        var (store, description) = await OpenStoreAsync(o);
        try
        {
            var keys = await KeysAsync(o, store, time);
            var tokens = new TokenService(keys, time, o.TokenLifetime);
            var (app, bound) = Build(o, store, tokens, time);
            await app.StartAsync();
            string url = Url(bound.Main!);
            string? metricsUrl = bound.Metrics == null ? null : Url(bound.Metrics) + MetricsPath;
            app.Logger.LogInformation("Listening on {Url} with {Store}, schema {Schema}, token keys from {Keys}, metrics {Metrics}, settings from {Config}",
                url, description, SqlStore.LatestSchemaVersion, keys.Description, metricsUrl ?? "off", o.ConfigFile ?? "the command line and environment");
            return new RunningServer(app, store, url, description, metricsUrl);
        }
        catch
        {
            // On success the RunningServer takes over the store and disposes it; when a step
            // fails, no one else would close it.
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>The store the options name, at the current schema.</summary>
    public static async Task<(IStore Store, string Description)> OpenStoreAsync(ServerOptions o)
    {
        IStore store;
        string description;
        if (o.Database != null)
        {
            var pg = new PostgresStore(o.Database, o.DatabasePool);
            store = pg;
            description = $"PostgreSQL {pg.Where}, pool of {o.DatabasePool}";
        }
        else
        {
            var lite = new SqliteStore(Path.Combine(o.DataDir, SqliteStore.FileName));
            store = lite;
            description = "SQLite " + lite.Path;
        }
        // The copy has to be made before MigrateAsync changes the file. It is made only for a
        // schema above 0 and below the latest: if the latest were 5, a file at 3 would be copied
        // under the label schema-3, while a file at 0 or 5 would not be copied.
        try
        {
            // An upgrade changes the file for good: keep the database as it was first.
            if (store is SqliteStore file && await file.ExistingSchemaAsync() is int v && v > 0 && v < SqlStore.LatestSchemaVersion)
                description += ", upgraded from schema " + v + " after a copy in " + Backups.SqliteBeside(file.Path, o.DataDir, $"schema-{v}");
            await store.MigrateAsync();
            return (store, description);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// An explicitly named key file wins over the one in the data folder.
    /// </summary>
    public static string KeyFile(ServerOptions o) => o.TokenKeyFile ?? Path.Combine(o.DataDir, TokenKeys.FileName);

    /// <summary>
    /// The signing keys, from the environment or the key file. A key older versions kept in the
    /// database is taken out of it; with the data folder's own file it stays usable as the key
    /// before a fresh one, so nobody is signed out, and a copy of the database signs nothing new.
    /// </summary>
    private static async Task<TokenKeySource> KeysAsync(ServerOptions o, IStore store, TimeProvider time)
    {
        // Read first because a newly made key file takes it in, and dropped last; null when the
        // database holds no such key.
        byte[]? legacy = await store.LegacySecretAsync("token");
        TokenKeySource source;
        string path = KeyFile(o);
        // A key given in the options wins over any file, and the legacy key is not carried over
        // then.
        if (o.TokenKey != null) source = TokenKeySource.Fixed(TokenKeys.FromBase64(o.TokenKey), time);
        else
        {
            if (!File.Exists(path))
            {
                // With a shared database a missing file is an error, since a key made up here
                // would be known to this instance alone.
                if (o.Database != null) throw new InvalidOperationException($"the token key file {path} does not exist: make it with --rotate-token-key --token-key-file {path}");
                // Token lifetime plus clock skew covers the longest time a token signed with the
                // legacy key could still be valid.
                TokenKeys.Rotate(path, time.GetUtcNow().ToUnixTimeSeconds(), o.TokenLifetime + TokenService.ClockSkew, legacy);
            }
            // Also tightens a key file that was there already, whatever mode it had.
            PrivateFiles.Restrict(path);
            source = TokenKeySource.FromFile(path, time);
        }
        // Out of the database only once the keys in use are safely elsewhere.
        if (legacy != null) await store.DropLegacySecretAsync("token");
        return source;
    }

    // Kestrel fills in the bound port, so port 0 is found out here.
    private static string Url(Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions l)
    {
        var ep = l.IPEndPoint!;
        string host = ep.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{ep.Address}]" : ep.Address.ToString();
        return $"http://{host}:{ep.Port}";
    }

    /// <summary>
    /// Judged by the mark the metrics listener put on the connection, not by a Host header or
    /// anything else the client sends.
    /// </summary>
    private static bool IsMetricsConnection(HttpContext ctx) =>
        ctx.Features.Get<IConnectionItemsFeature>()?.Items.ContainsKey(MetricsConnection) == true;

    // Kestrel reads its options when it starts: the endpoints are known from then on.
    private sealed class Bound
    {
        /// <summary>
        /// Both are null until Kestrel starts; Metrics stays null when no metrics port is set.
        /// </summary>
        public Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions? Main, Metrics;
    }

    private static (WebApplication App, Bound Bound) Build(ServerOptions o, IStore store, TokenService tokens, TimeProvider time)
    {
        // The host gets no command-line arguments, since ServerOptions already holds the settings,
        // and its content root is the program's folder, not the current directory.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = AppContext.BaseDirectory });
        // Ready only once the database is migrated and the port bound; a no-op outside systemd.
        builder.Host.UseSystemd();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        // The access log goes to the log file; the console (the journal) keeps to events.
        builder.Logging.AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>(AccessLog.Category, LogLevel.None);
        var fileLog = ServerLog.Open(o);
        // Serilog must not close the logger with the logging providers: fileLog is disposed by the
        // ApplicationStopped callback below, after the last lines are written.
        builder.Logging.AddSerilog(fileLog.Logger, dispose: false);
        builder.Services.AddSingleton(fileLog);
        foreach (var (category, level) in ServerLog.Quiet) builder.Logging.AddFilter(category, level);

        var refusalHolder = new RefusalHolder();
        var connections = new AddressCounter(o.MaxConnectionsPerAddress);
        var bound = new Bound();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Limits.MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxConcurrentConnections = o.MaxConnections;
            // Sits 16 above the relay's socket limit, so a relay filled to MaxRelaySockets does
            // not yet meet Kestrel's own cap.
            k.Limits.MaxConcurrentUpgradedConnections = o.MaxRelaySockets + 16;
            k.Limits.KeepAliveTimeout = o.KeepAliveTimeout;
            k.Limits.RequestHeadersTimeout = o.RequestHeadersTimeout;
            if (o.MetricsPort is int metricsPort)
                k.Listen(o.MetricsListen, metricsPort, listen =>
                {
                    bound.Metrics = listen;
                    // Marks each connection before any request on it is read; IsMetricsConnection
                    // looks for this key.
                    listen.Use(next => connection =>
                    {
                        connection.Items[MetricsConnection] = true;
                        return next(connection);
                    });
                });
            k.Listen(o.Listen, o.Port, listen => { bound.Main = listen; listen.Use(next => async connection =>
            {
                // One address holds a bounded share of the connections; a trusted proxy speaks for many.
                var ip = (connection.RemoteEndPoint as IPEndPoint)?.Address;
                // A trusted proxy is not counted, or all players behind it would share one
                // address's allowance.
                if (ip != null && IsTrusted(o, ip)) { await next(connection); return; }
                string key = ClientAddress.Key(ip);
                // TryEnter and Exit must stay paired. A refused connection returns before the try
                // below, so it never gives back a place it did not take.
                if (!connections.TryEnter(key))
                {
                    refusalHolder.Log?.Note("connections per address", $"an address holds {o.MaxConnectionsPerAddress} connections");
                    connection.Abort();
                    return;
                }
                try { await next(connection); }
                finally { connections.Exit(key); }
            }); });
        });
        // Objects registered as instances are not disposed by the container, so the store stays
        // the RunningServer's to close.
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(tokens);
        builder.Services.AddSingleton(time);
        builder.Services.AddSingleton(o);
        builder.Services.AddSingleton<ServerMetrics>();
        builder.Services.AddSingleton<RefusalLog>();
        if (o.MetricsPort != null)
            builder.Services.AddOpenTelemetry().WithMetrics(m => m
                .AddMeter("Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Microsoft.AspNetCore.RateLimiting",
                    "Microsoft.AspNetCore.Http.Connections", "Npgsql", ServerMetrics.MeterName)
                .AddPrometheusExporter());
        builder.Services.AddSingleton<RelayHub>();
        builder.Services.AddSingleton<RankCache>();
        // The same store object under a second interface; a store that does not implement it fails
        // here, at startup.
        builder.Services.AddSingleton((IRatingStore)store);
        builder.Services.AddSingleton<RatedMatches>();
        builder.Services.AddSingleton<RatedQueue>();
        builder.Services.AddSingleton<BanList>();
        builder.Services.AddHostedService<RelayWatch>();
        builder.Services.AddHostedService<Maintenance>();
        builder.Services.AddProblemDetails();
        WebPages.AddCaching(builder.Services);
        builder.Services.Configure<ForwardedHeadersOptions>(f =>
        {
            f.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            // The framework trusts loopback by default. Clearing both lists leaves only the
            // configured proxies able to name a client address.
            f.KnownProxies.Clear();
            f.KnownIPNetworks.Clear();
            foreach (var p in o.TrustedProxies) f.KnownProxies.Add(p);
            f.ForwardLimit = 1;
        });
        builder.Services.AddAuthentication(TokenAuthentication.Name)
            .AddScheme<AuthenticationSchemeOptions, TokenAuthentication>(TokenAuthentication.Name, null);
        // Anything not marked open needs a signed-in player, whatever its path looks like.
        builder.Services.AddAuthorizationBuilder().SetFallbackPolicy(new AuthorizationPolicyBuilder().RequireAuthenticatedUser().Build());
        // One bucket for sign-ins from all addresses together. It is made outside the policy
        // because the policy's factory runs once per address.
        var ceiling = new TokenBucketRateLimiter(BucketOptions(o.SignInCeilingPerSecond));
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = async (c, ct) =>
            {
                var http = c.HttpContext;
                bool signIn = Caller.Find(http) == null;
                http.RequestServices.GetRequiredService<RefusalLog>().Note(signIn ? "sign-in rate" : "player rate",
                    signIn ? "an address signs in faster than its limit" : "a player asks faster than the limit");
                // Rounded up, so that a wait of 0.2 seconds is announced as 1 and not as 0.
                if (c.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan after))
                    http.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await Problems.WriteAsync(http, 429, signIn
                    ? $"too many sign-in requests from this address (at most {o.SignInPerAddressPerSecond} a second): try again soon"
                    : $"too many requests (at most {o.RequestsPerSecond} a second): slow down");
            };
            // One bucket per player, however many addresses the player uses; the client address
            // stands in when no player is found.
            r.AddPolicy(PlayerLimit, ctx => RateLimitPartition.GetTokenBucketLimiter("player:" + (Caller.Find(ctx) ?? ClientAddress.Of(ctx)),
                _ => BucketOptions(o.RequestsPerSecond)));
            r.AddPolicy(WebPages.LimitPolicy, ctx => RateLimitPartition.GetTokenBucketLimiter("page:" + ClientAddress.Of(ctx), _ => BucketOptions(o.RequestsPerSecond)));
            // Each address gets its own bucket, joined with the shared ceiling by CeilingLimiter.
            r.AddPolicy(SignInLimit, ctx => RateLimitPartition.Get(ClientAddress.Of(ctx),
                _ => new CeilingLimiter(new TokenBucketRateLimiter(BucketOptions(o.SignInPerAddressPerSecond)), ceiling)));
        });

        var app = builder.Build();
        // Filled before the app starts, so the connection gate has its log by the time connections
        // arrive.
        refusalHolder.Log = app.Services.GetRequiredService<RefusalLog>();
        app.Lifetime.ApplicationStopped.Register(ceiling.Dispose);
        // At ApplicationStopped the callbacks run in this order: refusals flushed, "Stopped"
        // written, file log closed, ceiling disposed. A new callback that logs must therefore be
        // registered after this one.
        app.Lifetime.ApplicationStopped.Register(fileLog.Dispose);
        // Token callbacks run last-registered first: these lines are written before the log closes.
        var lifeLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Service");
        app.Lifetime.ApplicationStopping.Register(() => lifeLog.LogInformation("Stopping: finishing the requests in flight"));
        app.Lifetime.ApplicationStopped.Register(() => lifeLog.LogInformation("Stopped"));
        app.Lifetime.ApplicationStopped.Register(refusalHolder.Log.Flush);
        // A singleton is made on first request for it; asking here creates the metrics before
        // traffic comes.
        _ = app.Services.GetRequiredService<ServerMetrics>();
        // This branch comes first and always ends the request, so metrics connections meet no
        // access log, sign-in or rate limit, and reach none of the routes mapped below: any path
        // but /metrics gets 404.
        if (o.MetricsPort != null)
            app.MapWhen(IsMetricsConnection, m =>
            {
                m.UseOpenTelemetryPrometheusScrapingEndpoint(ctx => ctx.Request.Path == MetricsPath);
                m.Run(ctx => { ctx.Response.StatusCode = StatusCodes.Status404NotFound; return Task.CompletedTask; });
            });
        // Wraps everything below, so it reads the status and the player after the inner steps have
        // settled them.
        app.UseAccessLog();
        // Must precede whatever reads the client address, or the address limits would count the
        // proxy instead of the player.
        app.UseForwardedHeaders();
        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = Problems.ExceptionAsync });
        app.UseStatusCodePages(Problems.StatusPageAsync);
        // The order matters: routing finds the endpoint whose policies the next steps read, and
        // authentication finds the player by whom the rate limiter picks a bucket.
        app.UseRouting();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseRateLimiter();
        app.UseOutputCache();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15), KeepAliveTimeout = TimeSpan.FromSeconds(30) });

        // Health and web pages are mapped outside the two groups below, so they do not inherit the
        // sign-in rule or rate limit of either.
        HealthEndpoints.Map(app);
        WebPages.Map(app);
        // Both groups share the prefix and differ in their rules: the open one takes anonymous
        // callers under the sign-in limit, the other needs a player. A route's group decides which
        // applies.
        var open = app.MapGroup(Api.Prefix).AllowAnonymous().RequireRateLimiting(SignInLimit);
        var v1 = app.MapGroup(Api.Prefix).RequireAuthorization().RequireRateLimiting(PlayerLimit);
        AuthEndpoints.Map(open, v1);
        SlotEndpoints.Map(v1);
        LeaderboardEndpoints.Map(v1);
        AnalyticsEndpoints.Map(v1);
        RoomEndpoints.Map(v1);
        RelayEndpoints.Map(v1);
        RatedEndpoints.Map(v1);
        return (app, bound);
    }

    private static bool IsTrusted(ServerOptions o, IPAddress ip)
    {
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        return o.TrustedProxies.Any(p => p.Equals(ip));
    }

    /// <summary>
    /// Allows a burst of two seconds' worth: at 10 a second a full bucket lets 20 requests through
    /// at once, then gains 10 each second. With no queue, a request that finds the bucket empty is
    /// refused at once.
    /// </summary>
    private static TokenBucketRateLimiterOptions BucketOptions(int perSecond) => new()
    {
        TokenLimit = perSecond * 2,
        TokensPerPeriod = perSecond,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    // The connection gate runs before the services exist; it finds the refusal log here once they do.
    private sealed class RefusalHolder { public RefusalLog? Log; }
}
