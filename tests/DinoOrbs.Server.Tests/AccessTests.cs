/*
 * Starts servers through ServiceFixture and checks what they answer to callers who have not proved
 * who they are: token checks on paths, sign-in limits per client address, and connection limits.
 * Clients are told apart by loopback source address, so one machine can play a flooder, a proxy
 * and an honest player. Tests that measure a limit first lower it through the options and then
 * send more than it allows, so their expected counts depend on those option values. The
 * address-key theory needs no server and calls ClientAddress.Key directly.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using DinoOrbs.Online;

namespace DinoOrbs.Server.Tests;

/// <summary>What a stranger meets: every path checked, sign-in shared fairly, connections bounded.</summary>
public class AccessTests
{
    public static IEnumerable<object[]> Backends => Backend.All();
    private static readonly IPAddress Two = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Three = IPAddress.Parse("127.0.0.3");

    /// <summary>
    /// The mixed-case rows matter because a token check that compares case, in front of routing
    /// that ignores it, would let /V1/... through to its handler. The last row expects 401 and not
    /// 404, so a stranger cannot learn which paths exist.
    /// </summary>
    [Theory]
    [InlineData("GET", "/V1/rooms/lobby?gameVersion=0.1")]
    [InlineData("GET", "/v1/ROOMS/LOBBY?gameVersion=0.1")]
    [InlineData("GET", "/V1/slots/x")]
    [InlineData("GET", "/v1/Slots/x")]
    [InlineData("POST", "/V1/auth/verify")]
    [InlineData("PUT", "/V1/me/name")]
    [InlineData("POST", "/V1/rooms/join-random")]
    [InlineData("GET", "/V1/leaderboards/dino-orbs-score-leaderboard")]
    [InlineData("GET", "/v1/no-such-path")]
    public async Task No_spelling_of_a_path_passes_without_a_token(string method, string path)
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        using var http = new HttpClient { BaseAddress = new Uri(s.Url) };
        // The methods other than GET share one JSON object, which need not fit the endpoint,
        // because 401 is expected whatever it holds.
        using var req = new HttpRequestMessage(new HttpMethod(method), path) { Content = method == "GET" ? null : JsonContent.Create(new { userName = "x", gameVersion = "0.1" }) };
        var r = await http.SendAsync(req);
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        Assert.False(string.IsNullOrEmpty((await r.Content.ReadFromJsonAsync<ErrorResponse>())?.Error));
    }

    [Theory]
    [InlineData("/v1/auth/challenge")]
    [InlineData("/V1/auth/challenge")]
    [InlineData("/V1/AUTH/CHALLENGE")]
    public async Task Sign_in_is_rate_limited_whatever_the_spelling(string path)
    {
        // Twelve requests sent one after another overrun 2 per second as long as they finish
        // within a few seconds. Both OK and 429 must appear, so a limiter that refuses everything
        // fails as well.
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite, o => o.SignInPerAddressPerSecond = 2);
        var d = s.NewDevice();
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 12; i++) codes.Add((await d.Http.PostAsJsonAsync(path, new ChallengeRequest(d.PublicKey))).StatusCode);
        Assert.Contains(HttpStatusCode.OK, codes);
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
    }

    /// <summary>
    /// A single IPv6 host can usually pick any address in its /64, so a limit per full address
    /// would be no limit. The key keeps the first four groups, each padded to four hex digits:
    /// 2001:db8:1:2 becomes 20010db800010002, and a third group pair ending in 3 gives another key.
    /// An IPv4-mapped address gets its plain IPv4 key, so a client counts once in either form.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.2", "127.0.0.2")]
    [InlineData("::ffff:127.0.0.2", "127.0.0.2")]
    [InlineData("2001:db8:1:2:3:4:5:6", "20010db800010002::/64")]
    [InlineData("2001:db8:1:2:ffff::1", "20010db800010002::/64")]
    [InlineData("2001:db8:1:3::1", "20010db800010003::/64")]
    public void A_client_address_counts_by_its_host_or_its_ipv6_64(string address, string key) =>
        Assert.Equal(key, ClientAddress.Key(IPAddress.Parse(address)));

    [Fact]
    public async Task One_address_flooding_sign_in_leaves_another_address_served()
    {
        // The ceiling is small too: refusals of the flooding address must not use it up.
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite, o => { o.SignInPerAddressPerSecond = 2; o.SignInCeilingPerSecond = 10; });
        var flooder = s.NewDevice(Two);
        var flood = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => flooder.Http.PostAsJsonAsync(OnlineRoutes.Challenge, new ChallengeRequest(flooder.PublicKey))));
        // At 2 a second, the bound of 190 leaves room for ten accepted requests, about five
        // seconds' worth, in case the flood is slow to go through.
        Assert.True(flood.Count(r => r.StatusCode == HttpStatusCode.TooManyRequests) >= 190);
        var refused = flood.First(r => r.StatusCode == HttpStatusCode.TooManyRequests);
        Assert.Contains("address", (await refused.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);

        var honest = await s.SignedInAsync(from: Three);
        Assert.Equal(HttpStatusCode.OK, (await honest.Http.GetAsync(OnlineRoutes.Slot("x"))).StatusCode);
    }

    [Fact]
    public async Task Forwarded_addresses_count_only_from_a_trusted_proxy()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite, o => { o.SignInPerAddressPerSecond = 2; o.TrustedProxies.Add(Two); });
        // Sends ten challenges one at a time and returns how many got 429. With a limit of 2 per
        // second, ten requests counted as one client give refusals, and ten counted as ten clients
        // give none.
        async Task<int> Refusals(IPAddress from, Func<int, string> forwarded)
        {
            var d = s.NewDevice(from);
            int refused = 0;
            for (int i = 0; i < 10; i++)
            {
                // An HttpRequestMessage can be sent only once, so each round builds its own.
                using var req = new HttpRequestMessage(HttpMethod.Post, OnlineRoutes.Challenge) { Content = JsonContent.Create(new ChallengeRequest(d.PublicKey)) };
                req.Headers.Add("X-Forwarded-For", forwarded(i));
                if ((await d.Http.SendAsync(req)).StatusCode == HttpStatusCode.TooManyRequests) refused++;
            }
            return refused;
        }
        // Through the proxy, each client has its own limit.
        Assert.Equal(0, await Refusals(Two, i => "127.0.1." + (i + 1)));
        // Rules out that the proxy is simply exempt: one client named ten times still meets the
        // limit.
        Assert.True(await Refusals(Two, _ => "127.0.2.1") > 0);
        // Anyone else naming other clients is counted as itself.
        Assert.True(await Refusals(Three, i => "127.0.3." + (i + 1)) > 0);
    }

    [Fact]
    public async Task Connections_are_capped_per_address_and_idle_ones_closed()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite, o =>
        {
            o.MaxConnectionsPerAddress = 5;
            // Short timeouts make the silent connections end well within the 15 seconds that the
            // check below waits.
            o.KeepAliveTimeout = TimeSpan.FromSeconds(2);
            o.RequestHeadersTimeout = TimeSpan.FromSeconds(2);
        });
        int port = new Uri(s.Url).Port;
        var idle = new List<Socket>();
        for (int i = 0; i < 12; i++)
        {
            var c = new Socket(SocketType.Stream, ProtocolType.Tcp);
            // The bind fixes the source address, so all twelve connections count against the cap
            // of 5 for Two; port 0 lets the system choose a free port.
            c.Bind(new IPEndPoint(Two, 0));
            // A connection refused outright is as good as one closed.
            try { await c.ConnectAsync(IPAddress.Loopback, port); }
            catch (SocketException) { c.Dispose(); continue; }
            idle.Add(c);
        }
        // Another address is served while the first holds its share.
        var honest = await s.SignedInAsync(from: Three);
        Assert.Equal(HttpStatusCode.OK, (await honest.Http.GetAsync(OnlineRoutes.Slot("x"))).StatusCode);
        // Past the share the connections were closed; the silent rest are closed after the timeouts.
        var closed = await Task.WhenAll(idle.Select(async c =>
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            // A read of 0 bytes is an orderly close and a SocketException a reset, so both count
            // as closed. A received byte or 15 seconds of silence counts as still open.
            try { return await c.ReceiveAsync(new byte[1], SocketFlags.None, cts.Token) == 0; }
            catch (SocketException) { return true; }
            catch (OperationCanceledException) { return false; }
        }));
        Assert.All(closed, Assert.True);
        foreach (var c in idle) c.Dispose();
        // If closed connections kept their places, the address would still be at its cap and this
        // request would fail.
        using var again = new Device(s.Url, from: Two);
        Assert.Equal(HttpStatusCode.OK, (await again.Http.GetAsync(OnlineRoutes.Health)).StatusCode);
    }
}
