namespace DinoOrbs.Server;

/// <summary>
/// One line per request served: method, route template (never the path with its names, nor a
/// header or body, so no token), status and duration. Requests refused for want of a token, by a
/// rate limit, for a path no route serves, or any other refusal of someone not signed in, are
/// counted by the refusal log instead, so a flood of them cannot fill the disk.
/// </summary>
public static class AccessLog
{
    public const string Category = "Access";

    public static IApplicationBuilder UseAccessLog(this IApplicationBuilder app)
    {
        var log = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger(Category);
        return app.Use(async (ctx, next) =>
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try { await next(ctx); }
            finally
            {
                int status = ctx.Response.StatusCode;
                string? route = (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText;
                bool signedIn = ctx.User.Identity?.IsAuthenticated == true;
                if (route == null || status is 401 or 429) { }
                // Anyone can send bad sign-ins from many addresses: those are counted, not lined up.
                else if (status >= 400 && !signedIn)
                    ctx.RequestServices.GetRequiredService<RefusalLog>().Note($"{status} before sign-in", $"{ctx.Request.Method} {route} answered {status}");
                else
                    log.LogInformation("{Method} {Route} {Status} {Milliseconds:0.0} ms", ctx.Request.Method, route, status,
                        System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });
    }
}
