namespace DinoOrbs.Server;

/// <summary>
/// One line per request served: method, route template (never the path with its names, nor a
/// header or body, so no token), status and duration. Requests refused for want of a token, by a
/// rate limit or for a path no route serves are counted by the refusal log instead, so a flood of
/// them cannot fill the disk.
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
                if (route != null && status is not (401 or 429))
                    log.LogInformation("{Method} {Route} {Status} {Milliseconds:0.0} ms", ctx.Request.Method, route, status,
                        System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });
    }
}
