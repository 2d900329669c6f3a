using System.Data.Common;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Mvc;

namespace DinoOrbs.Server;

/// <summary>
/// Every refusal is a ProblemDetails with the reason, also in "error" (the member the game reads).
/// Failures of the service itself say no more than their kind: no stack trace leaves the process.
/// </summary>
public static class Problems
{
    public static ProblemDetails Make(int status, string why)
    {
        var p = new ProblemDetails { Status = status, Title = ReasonPhrase(status), Detail = why };
        p.Extensions["error"] = why;
        return p;
    }

    public static IResult Result(int status, string why) =>
        Results.Problem(Make(status, why));

    public static async Task WriteAsync(HttpContext ctx, int status, string why)
    {
        if (ctx.Response.HasStarted) return;
        ctx.Response.StatusCode = status;
        await ctx.Response.WriteAsJsonAsync(Make(status, why), (System.Text.Json.JsonSerializerOptions?)null, "application/problem+json");
    }

    /// <summary>A body for an answer that has none yet: malformed JSON, a body too large, no such path.</summary>
    public static Task StatusPageAsync(StatusCodeContext c)
    {
        int status = c.HttpContext.Response.StatusCode;
        string why = status switch
        {
            400 => "the request is not valid: malformed JSON or a value of the wrong kind",
            404 => "no such path",
            405 => "this path does not take that method",
            413 => $"the request is larger than {Limits.MaxRequestBytes} bytes",
            429 => "too many requests: slow down",
            _ => ReasonPhrase(status).ToLowerInvariant(),
        };
        c.HttpContext.Response.StatusCode = status;
        return c.HttpContext.Response.WriteAsJsonAsync(Make(status, why), (System.Text.Json.JsonSerializerOptions?)null, "application/problem+json");
    }

    /// <summary>An exception no endpoint caught: 503 when the database is away, 500 otherwise, logged without flooding.</summary>
    public static async Task ExceptionAsync(HttpContext ctx)
    {
        var e = ctx.Features.Get<IExceptionHandlerFeature>()?.Error;
        var refusals = ctx.RequestServices.GetRequiredService<RefusalLog>();
        if (e is BadHttpRequestException bad)
        {
            await WriteAsync(ctx, bad.StatusCode, bad.StatusCode == 413 ? $"the request is larger than {Limits.MaxRequestBytes} bytes" : "the request is not valid");
            return;
        }
        bool database = e is DbException or TimeoutException || e?.InnerException is DbException or TimeoutException;
        refusals.Note(database ? "database" : "error", e == null ? "unknown" : e.GetType().Name + ": " + e.Message, warning: true);
        if (database) ctx.Response.Headers.RetryAfter = "5";
        await WriteAsync(ctx, database ? 503 : 500, database ? "the database does not answer: try again soon" : "the service met an error");
    }

    private static string ReasonPhrase(int status) => Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(status) is { Length: > 0 } s ? s : "Error";
}
