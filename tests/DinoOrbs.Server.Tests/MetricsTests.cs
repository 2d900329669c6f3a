/*
 * Checks what the service tells its operator: the metrics page on a separate port, and the log
 * files. The metrics tests provoke traffic, including refusals by the rate limiter, and then
 * search the page's text for the expected series. The log test runs a server to its end before
 * reading, since the stop message and the summed-up refusals are written only during shutdown.
 */
using System.Net;
using System.Net.Http.Json;
using DinoOrbs.Online;

namespace DinoOrbs.Server.Tests;

public class MetricsTests
{
    [Fact]
    public async Task Metrics_are_served_on_their_own_loopback_port_only()
    {
        // Port 0 still opens a metrics port, unlike leaving the option unset, and its real address
        // is read from MetricsUrl. One request per second makes the limiter easy to trip.
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite, o => { o.MetricsPort = 0; o.RequestsPerSecond = 1; });
        Assert.NotNull(s.Server.MetricsUrl);
        Assert.StartsWith("http://127.0.0.1:", s.Server.MetricsUrl);
        var a = await s.SignedInAsync();
        Assert.Equal(HttpStatusCode.OK, (await a.CommitAsync("s", 0, "5#1#0#0#,2,")).StatusCode);
        // Past the player's rate: a refusal by the limiter.
        for (int i = 0; i < 5; i++) await a.Http.GetAsync(OnlineRoutes.Slot("s"));

        // A plain client without a token, so the page has to answer without a sign-in.
        using var http = new HttpClient();
        string text = await http.GetStringAsync(s.Server.MetricsUrl);
        foreach (string expected in new[]
        {
            "http_server_request_duration_seconds_bucket{",  // latency histogram ...
            "http_route=\"/v1/slots/{name}\"",                // ... by route template
            "http_response_status_code=\"200\"",
            "dino_orbs_sign_ins_total",
            "dino_orbs_relay_sockets",
            "dino_orbs_relay_rooms",
            "dino_orbs_database_connections_in_use",
            "limit=\"player rate\"",
            "aspnetcore_rate_limiting_requests_total",
        })
            Assert.Contains(expected, text);

        // The main port never answers it, and the metrics port answers nothing else.
        var onMain = await a.Http.GetAsync("/metrics");
        Assert.NotEqual(HttpStatusCode.OK, onMain.StatusCode);
        Assert.DoesNotContain("dino_orbs_", await onMain.Content.ReadAsStringAsync());
        // Cuts the path off to leave scheme, host and port, then tries a route that belongs to the
        // main port.
        string metricsRoot = s.Server.MetricsUrl![..^"/metrics".Length];
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(metricsRoot + OnlineRoutes.Health)).StatusCode);
    }

    [Fact]
    public async Task Without_a_metrics_port_none_is_opened()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        Assert.Null(s.Server.MetricsUrl);
    }

    [Fact]
    public async Task Each_request_served_is_one_access_line_without_its_token_and_start_and_stop_are_logged()
    {
        // Started without the fixture so that the server can be stopped inside the test while its
        // log folder is still there to read.
        var o = Backend.Sqlite.NewOptions();
        // Kept outside the block because the device is gone by the time the log is searched for
        // its token.
        string token;
        await using (var server = await ServerApp.StartAsync(o))
        {
            using var a = new Device(server.Url);
            await a.SignInAsync();
            token = a.Token;
            Assert.Equal(HttpStatusCode.OK, (await a.CommitAsync("secret-slot", 0, "5#1#0#0#,2,")).StatusCode);
            // Bad sign-ins from strangers are counted, not lined up one by one.
            using var stranger = new HttpClient { BaseAddress = new Uri(server.Url) };
            for (int i = 0; i < 5; i++)
                Assert.Equal(HttpStatusCode.BadRequest, (await stranger.PostAsync(OnlineRoutes.SignIn, JsonContent.Create(new { publicKey = "x" }))).StatusCode);
        }
        // Reached only after the server has been disposed, so the closing lines are in the files.
        var lines = Directory.GetFiles(Path.Combine(o.DataDir, "logs")).SelectMany(File.ReadAllLines).ToList();
        var access = lines.Where(l => l.Contains("\"SourceContext\":\"Access\"", StringComparison.Ordinal)).ToList();
        Assert.Contains(access, l => l.Contains("\"Method\":\"PUT\"") && l.Contains("\"Route\":\"/v1/slots/{name}\"") && l.Contains("\"Status\":200") && l.Contains("\"Milliseconds\":"));
        Assert.Contains(access, l => l.Contains("\"Route\":\"/v1/auth/signin\""));
        // The five refused sign-ins must be missing from the access lines; they appear as one
        // detailed line and one with a count of 4, which makes five.
        Assert.DoesNotContain(access, l => l.Contains("\"Status\":400"));
        // The first in full, the rest as a count, written before the log closes.
        Assert.Contains(lines, l => l.Contains("\"Kind\":\"400 before sign-in\"", StringComparison.Ordinal) && l.Contains("\"Detail\":", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"Kind\":\"400 before sign-in\"", StringComparison.Ordinal) && l.Contains("\"Count\":4", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(token, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Stopping", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"Stopped\"", StringComparison.Ordinal));
    }
}
