/*
 * Registers the site's GET routes and builds their HTML as strings. Map's handlers pass the
 * stores, and for the home page the live relay and queue counters, to HomeAsync or PlayerAsync,
 * and Page wraps the finished body in the shared shell and sets the headers. Board and Pair append
 * to the Html builder they are given, so call order is markup order. AddCaching must run while
 * services are being registered, before Map; the policies act only with the output cache and rate
 * limiter middleware in the pipeline.
 */
using System.Diagnostics;
using System.Globalization;
using DinoOrbs.Online;
using Microsoft.AspNetCore.OutputCaching;

namespace DinoOrbs.Server;

/// <summary>
/// The service's own small web site: the three boards, a page per player and the service's
/// status. Rendered here as plain HTML with one style sheet of its own, so it works with no
/// build step and no network beyond this service; cached for a few seconds.
/// </summary>
public static class WebPages
{
    public const string CachePolicy = "page";
    public const string LimitPolicy = "page";
    /// <summary>
    /// Sets both the output cache's expiry and the pages' max-age header, so the two change
    /// together.
    /// </summary>
    public static readonly TimeSpan CacheFor = TimeSpan.FromSeconds(5);
    public const int BoardRows = 20;
    public const string StylePath = "/site.css";

    /// <summary>Nothing but this service's own style sheet: no scripts, frames, forms or other sites.</summary>
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    private static readonly DateTimeOffset Started = DateTimeOffset.UtcNow;

    public static void AddCaching(IServiceCollection services) =>
        services.AddOutputCache(c => c.AddPolicy(CachePolicy, p => p.Expire(CacheFor).SetVaryByRouteValue("id")));

    public static void Map(WebApplication app)
    {
        app.MapGet("/", async (HttpContext ctx, IStore store, IRatingStore ratings, RelayHub hub, RatedQueue queue, ServerOptions o, CancellationToken ct) =>
            await Page(ctx, "Dino Orbs", await HomeAsync(store, ratings, hub, queue, o, ct)))
            .AllowAnonymous().RequireRateLimiting(LimitPolicy).CacheOutput(CachePolicy);

        app.MapGet("/players/{id}", async (string id, HttpContext ctx, IStore store, IRatingStore ratings, CancellationToken ct) =>
        {
            // The id check runs first, so an id that Refuse.Printable turns down never reaches the
            // store; it gets the same 404 page as an unknown player.
            if (!Refuse.Printable(id, 200) || await store.FindPlayerAsync(id, ct) is not { } player)
            {
                // Page's Results.Content carries no status of its own, so the 404 set here stands.
                ctx.Response.StatusCode = StatusCodes.Status404NotFound;
                return await Page(ctx, "No such player", new Html().Element("h1", "No such player").Raw("<p>").Link("/", "Back to the boards").Raw("</p>").ToString());
            }
            return await Page(ctx, player.UserName, await PlayerAsync(player, ratings, ct));
        }).AllowAnonymous().RequireRateLimiting(LimitPolicy).CacheOutput(CachePolicy);

        app.MapGet(StylePath, (HttpContext ctx) =>
        {
            Secure(ctx);
            // Browsers may keep the sheet for an hour, and its path is fixed, so a changed style
            // can take that long to show.
            ctx.Response.Headers.CacheControl = "public, max-age=3600";
            return Results.Text(PageStyle.Css, "text/css; charset=utf-8");
        }).AllowAnonymous().RequireRateLimiting(LimitPolicy).CacheOutput(CachePolicy);
    }

    /// <summary>
    /// Must run before the result starts the response, as headers can't change after that. The
    /// policy makes browsers ignore inline styles and scripts, so new styling belongs in PageStyle.
    /// </summary>
    private static void Secure(HttpContext ctx)
    {
        ctx.Response.Headers.ContentSecurityPolicy = ContentSecurityPolicy;
        ctx.Response.Headers.XContentTypeOptions = "nosniff";
        ctx.Response.Headers["Referrer-Policy"] = "no-referrer";
    }

    /// <summary>
    /// The title is encoded here, but body goes in raw: callers must pass markup whose player text
    /// is already encoded.
    /// </summary>
    private static Task<IResult> Page(HttpContext ctx, string title, string body)
    {
        Secure(ctx);
        ctx.Response.Headers.CacheControl = $"public, max-age={(int)CacheFor.TotalSeconds}";
        var page = new Html()
            .Raw("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Raw("<title>").Text(title).Raw("</title><link rel=\"stylesheet\" href=\"").Raw(StylePath).Raw("\"></head><body>")
            .Raw("<header><a class=\"home\" href=\"/\">Dino Orbs</a></header><main>").Raw(body).Raw("</main></body></html>");
        return Task.FromResult(Results.Content(page.ToString(), "text/html; charset=utf-8"));
    }

    private static async Task<string> HomeAsync(IStore store, IRatingStore ratings, RelayHub hub, RatedQueue queue, ServerOptions o, CancellationToken ct)
    {
        var h = new Html().Element("h1", "Dino Orbs").Raw("<div class=\"boards\">");
        Board(h, "points", "Points", await store.TopAsync(o.ScoreBoard, BoardRows, ct));
        Board(h, "level", "Level", await store.TopAsync(o.LevelBoard, BoardRows, ct));
        Board(h, "rating", "Rating", await ratings.TopRatingsAsync(BoardRows, ct));
        h.Raw("</div>");
        bool ready = await store.PingAsync(ct);
        var up = DateTimeOffset.UtcNow - Started;
        h.Raw("<section id=\"status\"><h2>Status</h2><dl>");
        Pair(h, "Service", ready ? "ready" : "database unavailable");
        Pair(h, "Schema", SqlStore.LatestSchemaVersion.ToString(CultureInfo.InvariantCulture));
        // Hours are not split into days: 1 day, 2 hours and 5 minutes has TotalHours of about
        // 26.08 and shows as 26 h 5 min.
        Pair(h, "Up for", up.TotalHours >= 1 ? $"{(int)up.TotalHours} h {up.Minutes} min" : $"{up.Minutes} min");
        Pair(h, "Relay rooms", hub.Count.ToString(CultureInfo.InvariantCulture));
        Pair(h, "Relay connections", hub.Sockets.ToString(CultureInfo.InvariantCulture));
        Pair(h, "Looking for a rated match", queue.Waiting.ToString(CultureInfo.InvariantCulture));
        if (ready) Pair(h, "Rated players", (await ratings.RatedPlayerCountAsync(ct)).ToString(CultureInfo.InvariantCulture));
        h.Raw("</dl></section>");
        return h.ToString();
    }

    /// <summary>
    /// The id goes into the markup unencoded, so pass only fixed words, as HomeAsync does.
    /// </summary>
    private static void Board(Html h, string id, string title, IReadOnlyList<BoardRow> rows)
    {
        h.Raw($"<section class=\"board\" id=\"{id}\">").Element("h2", title);
        if (rows.Count == 0)
        {
            h.Element("p", "Nobody yet.", "empty").Raw("</section>");
            return;
        }
        h.Raw("<table><thead><tr><th>Rank</th><th>Player</th><th>").Text(title).Raw("</th></tr></thead><tbody>");
        foreach (var r in rows)
        {
            // Escaping keeps the id inside the path: a?b becomes a%3Fb, where a bare question mark
            // would start the query string.
            h.Raw("<tr>").Element("td", r.Rank.ToString(CultureInfo.InvariantCulture)).Raw("<td>")
                .Link("/players/" + Uri.EscapeDataString(r.PlayerId), r.UserName).Raw("</td>")
                .Element("td", r.Score.ToString(CultureInfo.InvariantCulture)).Raw("</tr>");
        }
        h.Raw("</tbody></table></section>");
    }

    private static void Pair(Html h, string term, string value) => h.Element("dt", term).Element("dd", value);

    private static async Task<string> PlayerAsync(PlayerRecord player, IRatingStore ratings, CancellationToken ct)
    {
        var view = await RatedEndpoints.ViewAsync(player.Id, player.UserName, ratings, ct);
        var h = new Html().Raw("<h1 id=\"player\">").Text(player.UserName).Raw("</h1><dl id=\"record\">");
        Pair(h, "Rating", view.Rated ? Math.Round(view.Rating).ToString(CultureInfo.InvariantCulture) : "unrated");
        // The rank is looked up with the unrounded rating; rounding is for display only.
        if (view.Rated) Pair(h, "Rank", "#" + (await ratings.RatingRankAsync(view.Rating, ct)).ToString(CultureInfo.InvariantCulture));
        Pair(h, "Record", $"{view.Wins} won, {view.Losses} lost, {view.Draws} drawn");
        h.Raw("</dl><section id=\"matches\">").Element("h2", "Last rated matches");
        if (view.Matches.Count == 0) h.Element("p", "No rated match yet.", "empty");
        else
        {
            h.Raw("<table><thead><tr><th>When (UTC)</th><th>Opponent</th><th>Result</th><th>Turns</th><th>Time</th><th>Rating</th></tr></thead><tbody>");
            foreach (var m in view.Matches)
            {
                // Change and new rating are rounded separately: 1500.4 to 1512.6 is a change of
                // 12.2 and shows as 1513 (+12), though the rounded ratings differ by 13.
                double change = m.RatingAfter - m.RatingBefore;
                // A value other than played or left reads as a lost connection, so a new kind of
                // ending needs its own case here.
                string how = m.How == "played" ? m.Result : $"{m.Result} ({(m.How == "left" ? "left the match" : "connection lost")})";
                // Minutes run past 59 instead of turning into hours: 3,725,000 ms shows as 62:05.
                var took = TimeSpan.FromMilliseconds(m.DurationMs);
                // The Unix time converts with a zero offset, which keeps the column in UTC. The
                // result cell takes m.Result as its class, not the longer text in how, so the
                // colour still matches when a reason is added.
                h.Raw("<tr>").Element("td", DateTimeOffset.FromUnixTimeMilliseconds(m.EndedMs).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture))
                    .Raw("<td>").Link("/players/" + Uri.EscapeDataString(m.OpponentId), m.OpponentName.Length > 0 ? m.OpponentName : "(gone)").Raw("</td>")
                    .Element("td", how, m.Result)
                    .Element("td", m.Turns.ToString(CultureInfo.InvariantCulture))
                    .Element("td", $"{(int)took.TotalMinutes}:{took.Seconds:D2}")
                    .Element("td", $"{Math.Round(m.RatingAfter):0} ({(change >= 0 ? "+" : "−")}{Math.Abs(Math.Round(change)):0})")
                    .Raw("</tr>");
            }
            h.Raw("</tbody></table>");
        }
        h.Raw("</section>");
        return h.ToString();
    }
}
