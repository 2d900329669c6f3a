/*
 * Tests the rating arithmetic, the packed-integer reader, and whole rated matches played through
 * the relay. For a match, Paired signs in two devices, puts them in the queue and connects a
 * WebSocket for each; Play sends hand-built frames until the match is under way, and the test then
 * sends results, leaves or drops a socket. The relay works on its own time, so Until polls for
 * what it has seen, and Ended also waits for the result to be stored before ratings are read. Real
 * time limits the polling, while the fixture's fake clock drives queue widening and the grace
 * after a drop.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using DinoOrbs.Online;
using Microsoft.Extensions.DependencyInjection;

namespace DinoOrbs.Server.Tests;

/// <summary>Glicko-2, the rated queue, and results read from the relay's frames.</summary>
public class RatingTests
{
    public static IEnumerable<object[]> Backends => Backend.All();

    /// <summary>
    /// A 1500 player beats a 1400 and loses to a 1550 and a 1700, all in one rating period. The
    /// second number of each pair is the score: 1 for a win, 0 for a loss.
    /// </summary>
    [Fact]
    public void The_update_matches_the_papers_worked_example()
    {
        var player = new Rating(1500, 200, 0.06);
        var after = Glicko2.Update(player, new[] { (new Rating(1400, 30, 0.06), 1.0), (new Rating(1550, 100, 0.06), 0.0), (new Rating(1700, 300, 0.06), 0.0) });
        Assert.Equal(1464.06, after.Value, 0.01);
        Assert.Equal(151.52, after.Deviation, 0.01);
        Assert.Equal(0.05999, after.Volatility, 0.00001);
        // A period without games only widens the deviation.
        var idle = Glicko2.Update(player, Array.Empty<(Rating, double)>());
        Assert.Equal(1500, idle.Value);
        Assert.True(idle.Deviation > 200);
    }

    /// <summary>
    /// Two equal newcomers meet, so a win must raise one rating and lower the other, and a draw
    /// must leave both at 1500.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1)]
    [InlineData(0.0, -1)]
    [InlineData(0.5, 0)]
    public void A_match_moves_both_sides_in_opposite_directions(double scoreA, int sign)
    {
        var (a, b) = Glicko2.Match(Rating.Initial, Rating.Initial, scoreA);
        // Rounding to six places first makes a tiny floating-point remainder after a draw count as
        // 0 and not as a direction.
        Assert.Equal(sign, Math.Sign(Math.Round(a.Value - 1500, 6)));
        Assert.Equal(-sign, Math.Sign(Math.Round(b.Value - 1500, 6)));
        Assert.True(a.Deviation < Rating.Initial.Deviation);
    }

    /// <summary>
    /// The first byte sets the form. Up to 240 it is the value itself; 241 to 248 add one byte, so
    /// 248, 255 is 240 + 7 * 256 + 255 = 2287; 249 adds two bytes to a base of 2288; 250 and 251
    /// are followed by three and four bytes, lowest first. The cases sit on the borders between the
    /// forms.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0 }, 0u)]
    [InlineData(new byte[] { 240 }, 240u)]
    [InlineData(new byte[] { 241, 1 }, 241u)]
    [InlineData(new byte[] { 248, 255 }, 2287u)]
    [InlineData(new byte[] { 249, 0, 0 }, 2288u)]
    [InlineData(new byte[] { 249, 255, 255 }, 67823u)]
    [InlineData(new byte[] { 250, 240, 8, 1 }, 67824u)]
    [InlineData(new byte[] { 251, 255, 255, 255, 255 }, uint.MaxValue)]
    public void The_relay_reads_packed_integers_by_the_games_rules(byte[] bytes, uint value)
    {
        int pos = 0;
        Assert.Equal(value, LanFrame.ReadPacked(bytes, ref pos));
        // The position must land just past the number, or the next field of a frame would be read
        // from the wrong place.
        Assert.Equal(bytes.Length, pos);
        // Cut short or with an unused lead byte, nothing is read.
        pos = 0;
        // A one-byte number is left out because cutting it short leaves nothing at all.
        if (bytes.Length > 1) Assert.Null(LanFrame.ReadPacked(bytes.AsSpan(0, bytes.Length - 1), ref pos));
        pos = 0;
        Assert.Null(LanFrame.ReadPacked(new byte[] { 252, 0, 0, 0, 0 }, ref pos));
    }

    // ---- a stranger's match through the relay ----

    private const int Magic = 0x1D0;

    /// <summary>
    /// Builds a frame as the relay reads it: payload length and type as two bytes each, low byte
    /// first, then the packed fields. Magic is 464, which packs to 241, 224, so an EndTurn frame
    /// has a payload length of 2. A field of -1 becomes the largest uint and takes five bytes.
    /// Values above 2287 use the five-byte form even where a shorter one exists, which the reader
    /// accepts.
    /// </summary>
    private static byte[] Frame(short type, params int[] fields)
    {
        var payload = new List<byte>();
        foreach (int f in fields)
        {
            uint u = unchecked((uint)f);
            // Subtraction binds tighter than the shift, so this is (u - 240) >> 8; the cast in the
            // second byte keeps the low eight bits.
            if (u <= 240) payload.Add((byte)u);
            else if (u <= 2287) { payload.Add((byte)((u - 240 >> 8) + 241)); payload.Add((byte)(u - 240)); }
            else { payload.Add(251); payload.AddRange(BitConverter.GetBytes(u)); }
        }
        var frame = new byte[4 + payload.Count];
        frame[0] = (byte)payload.Count; frame[1] = (byte)(payload.Count >> 8);
        frame[2] = (byte)type; frame[3] = (byte)(type >> 8);
        payload.CopyTo(frame, 4);
        return frame;
    }

    private static readonly byte[] Rules = Frame(LanFrame.PlayContent, Magic, 0, -1, -1, 3, 0);
    private static readonly byte[] Pick = Frame(LanFrame.PlayContent, Magic, 1, -1, -1, 7, 0);
    private static readonly byte[] EndTurn = Frame(LanFrame.EndTurn, Magic);
    private static readonly byte[] Leave = Frame(LanFrame.DisconnectRequest, Magic);
    /// <summary>
    /// The word tells the result from the host's side, whoever sends it: 1 is a host win, 2 a draw,
    /// and 0 contradicts a host win. Both players must send the same word for the result to count.
    /// </summary>
    private static byte[] EndGame(int hostWord) => Frame(LanFrame.EndGame, Magic, hostWord);

    /// <summary>
    /// A fresh ten-second limit per call, so that a hung socket fails the test instead of stalling
    /// it.
    /// </summary>
    private static CancellationToken Timeout() => new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token;

    /// <summary>
    /// The two sides of one room, with the relay's own view of it in Match. Abort drops the sockets
    /// without a closing handshake, so clean-up cannot wait on the server.
    /// </summary>
    private sealed record Pairing(Device Host, Device Guest, string Room, ClientWebSocket H, ClientWebSocket G, RatedMatch Match) : IDisposable
    {
        public void Dispose()
        {
            H.Abort();
            G.Abort();
        }
    }

    /// <summary>
    /// Joins the queue under "7"; only seekers with the same string are paired.
    /// </summary>
    private static async Task<SeekResponse> Seek(Device d)
    {
        var r = await d.Http.PostAsJsonAsync(OnlineRoutes.RatedSeek, new SeekRequest("7"));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<SeekResponse>())!;
    }

    /// <summary>
    /// The token goes in the upgrade request's header, so the device must be signed in before this
    /// is called.
    /// </summary>
    private static async Task<ClientWebSocket> Relay(ServiceFixture s, string room, Device d)
    {
        var ws = new ClientWebSocket();
        ws.Options.SetRequestHeader("Authorization", "Bearer " + d.Token);
        await ws.ConnectAsync(new Uri(s.Url.Replace("http://", "ws://") + OnlineRoutes.Relay(room)), Timeout());
        return ws;
    }

    /// <summary>
    /// The first to seek has to wait and becomes the host; the second is paired at once and becomes
    /// the guest. The host learns of the room by asking again. In Match, side 0 is the host and
    /// side 1 the guest.
    /// </summary>
    private static async Task<Pairing> Paired(ServiceFixture s, string? hostName = null, string? guestName = null)
    {
        var a = await s.SignedInAsync(hostName);
        var b = await s.SignedInAsync(guestName);
        Assert.Equal(SeekResponse.Waiting, (await Seek(a)).Status);
        var sb = await Seek(b);
        Assert.Equal(SeekResponse.Paired, sb.Status);
        Assert.False(sb.Host);
        var sa = (await a.Http.GetFromJsonAsync<SeekResponse>(OnlineRoutes.RatedSeek))!;
        Assert.True(sa.Host);
        Assert.Equal(sb.Room, sa.Room);
        var h = await Relay(s, sa.Room!, a);
        var g = await Relay(s, sa.Room!, b);
        var match = s.Server.App.Services.GetRequiredService<RatedMatches>().Find(sa.Room!)!;
        // A finished connect on the client does not prove that the match has registered the
        // player, and the tests rely on both being present.
        await Until(() => match.IsConnected(0) && match.IsConnected(1), "both on the relay");
        return new Pairing(a, b, sa.Room!, h, g, match);
    }

    private static Task Send(ClientWebSocket ws, byte[] frame) => ws.SendAsync(frame, WebSocketMessageType.Binary, true, Timeout());

    private static async Task<RatingResponse> Me(Device d) => (await d.Http.GetFromJsonAsync<RatingResponse>(OnlineRoutes.RatedMe))!;

    /// <summary>Each socket is read on its own: the test waits for what the relay has seen.</summary>
    private static async Task Until(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "waited in vain for " + what);
            await Task.Delay(10);
        }
    }

    /// <summary>The room's <paramref name="ended"/>-th match is over and its result, if any, is in the store.</summary>
    private static async Task Ended(ServiceFixture s, Pairing p, int ended)
    {
        await Until(() => p.Match.Ended >= ended, $"match {ended} to end");
        // Ending a match and storing its result are separate steps; reading ratings after the
        // first alone could still find the old values.
        await s.Server.App.Services.GetRequiredService<RatedMatches>().WrittenAsync();
    }

    /// <summary>Nothing should end the match: give the frames time to pass, then check nothing did.</summary>
    private static async Task NothingEnded(Pairing p, int ended)
    {
        await Task.Delay(300);
        Assert.Equal(ended, p.Match.Ended);
    }

    /// <summary>
    /// Starts a match and plays turns, the host taking the first: 5 turns are three by the host and
    /// two by the guest. Can be called again for the next match in the same room.
    /// </summary>
    private static async Task Play(Pairing p, int turns)
    {
        await Send(p.H, Rules);
        await Send(p.H, Pick);
        await Send(p.G, Pick);
        // Frames on two sockets have no order between them, so a turn sent sooner could be read
        // before the other player's pick.
        await Until(() => p.Match.InPlay, "both picks");
        for (int i = 0; i < turns; i++) await Send(i % 2 == 0 ? p.H : p.G, EndTurn);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Agreeing_results_move_both_ratings_as_Glicko_2_says_and_disagreeing_ones_count_for_nothing(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        using var p = await Paired(s, "ANN", "BOB");

        await Play(p, 5);
        await Send(p.H, EndGame(1));
        await Send(p.G, EndGame(1));
        await Ended(s, p, 1);
        // Computes the expected ratings with the same function the service is meant to use; the
        // arithmetic itself is checked by the worked example above.
        var (hostAfter, guestAfter) = Glicko2.Match(Rating.Initial, Rating.Initial, 1);
        var ann = await Me(p.Host);
        var bob = await Me(p.Guest);
        Assert.True(ann.Rated);
        Assert.Equal(hostAfter.Value, ann.Rating, 6);
        Assert.Equal(guestAfter.Value, bob.Rating, 6);
        Assert.Equal((1, 0), (ann.Wins, ann.Losses));
        Assert.Equal((0, 1), (bob.Wins, bob.Losses));
        var seen = Assert.Single(bob.Matches);
        // Seen from the guest's side, so the host's win reads as a loss, with the host as
        // opponent.
        Assert.Equal(("loss", "ANN", 5, "played"), (seen.Result, seen.OpponentName, seen.Turns, seen.How));
        Assert.Equal(1500, seen.RatingBefore, 6);

        // The next match in the room: the host claims a win the guest's board does not show.
        await Play(p, 3);
        await Send(p.H, EndGame(1));
        await Send(p.G, EndGame(0));
        // The contradictory match still counts as ended, which is why the draw below is the third
        // although only two results are recorded.
        await Ended(s, p, 2);
        // A draw both agree on counts again.
        await Play(p, 2);
        // The guest reports first this time, so agreement must not depend on who sends first.
        await Send(p.G, EndGame(2));
        await Send(p.H, EndGame(2));
        await Ended(s, p, 3);
        ann = await Me(p.Host);
        Assert.Equal(2, ann.Matches.Count);
        Assert.Equal(("draw", 1), (ann.Matches[0].Result, ann.Draws));
        // The newest match comes first. Its rating before the draw equals the one after the win,
        // so the contradictory match in between moved nothing.
        Assert.Equal(hostAfter.Value, ann.Matches[0].RatingBefore, 6);

        // The board of ratings, best first.
        var board = (await p.Guest.Http.GetFromJsonAsync<LeaderboardResponse>(OnlineRoutes.RatedBoard))!;
        Assert.Equal(new[] { "ANN", "BOB" }, board.Top.Select(r => r.UserName));
        Assert.Equal(2, board.Me!.Rank);

        // Deleting a player forgets their rating and every match they played.
        var ratings = s.Server.App.Services.GetRequiredService<IRatingStore>();
        // Two matches are on record, so a result of 3 takes in more than the matches.
        Assert.Equal(3, await ratings.DeleteRatedDataAsync(p.Host.PlayerId));
        Assert.False((await Me(p.Host)).Rated);
        Assert.Empty((await Me(p.Guest)).Matches);
    }

    /// <summary>
    /// The number picks the scene: 0 and 1 are the side that leaves a match in play, -1 is a host
    /// leaving after sending only the rules, and -2 a guest leaving after picking alone. The
    /// negative ones must rate nobody.
    /// </summary>
    [Theory]
    [InlineData("host leaves", 0)]
    [InlineData("guest leaves", 1)]
    [InlineData("lobby leave", -1)]
    [InlineData("leave before the other picked", -2)]
    public async Task A_leave_in_a_match_is_the_leavers_loss(string what, int leaver)
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        using var p = await Paired(s);
        if (leaver == -1) await Send(p.H, Rules);
        else if (leaver == -2) await Send(p.G, Pick);
        else await Play(p, 2);
        // The guest leaves in the cases 1 and -2, the host in 0 and -1.
        await Send(leaver == 1 || leaver == -2 ? p.G : p.H, Leave);
        if (leaver < 0) await NothingEnded(p, 0); else await Ended(s, p, 1);
        var host = await Me(p.Host);
        if (leaver < 0) Assert.False(host.Rated, what);
        else
        {
            // Read from the host's history, so a host who left sees a loss and a guest who left
            // gives the host a win.
            Assert.Equal(leaver == 0 ? "loss" : "win", Assert.Single(host.Matches).Result);
            Assert.Equal("left", host.Matches[0].How);
        }
    }

    [Fact]
    public async Task A_connection_that_drops_mid_match_is_a_loss_unless_it_is_back_within_a_minute()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        using var p = await Paired(s);
        await Play(p, 1);
        p.G.Abort();
        await Until(() => !p.Match.IsConnected(1), "the relay seeing the guest go");
        // Back in time: the match goes on.
        s.Time.Advance(TimeSpan.FromSeconds(50));
        // The same player reconnects with the token already held and takes up side 1 again.
        using var back = await Relay(s, p.Room, p.Guest);
        await Until(() => p.Match.IsConnected(1), "the guest back");
        // 50 and 30 seconds make 80 since the drop, past the minute allowed, so the match survives
        // only if the return stopped the countdown.
        s.Time.Advance(TimeSpan.FromSeconds(30));
        await NothingEnded(p, 0);
        Assert.False((await Me(p.Guest)).Rated);

        back.Abort();
        await Until(() => !p.Match.IsConnected(1), "the relay seeing the guest go again");
        // One second beyond the full grace, counted from the second drop; the earlier 50 seconds
        // do not shorten it.
        s.Time.Advance(RatedMatches.DropGrace + TimeSpan.FromSeconds(1));
        await Ended(s, p, 1);
        var guest = await Me(p.Guest);
        Assert.Equal(("loss", "dropped"), (Assert.Single(guest.Matches).Result, guest.Matches[0].How));
    }

    [Fact]
    public async Task The_queue_pairs_close_ratings_first_widens_with_the_wait_and_keeps_versions_apart()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        var ratings = s.Server.App.Services.GetRequiredService<IRatingStore>();
        var strong = await s.SignedInAsync();
        var weak = await s.SignedInAsync();
        var other = await s.SignedInAsync();
        // A long win streak puts one player far above the rest.
        var foil = await s.SignedInAsync();
        // Writes six wins straight into the store under distinct match ids, which is quicker than
        // playing them through the relay. The callback rates them as real wins.
        for (int i = 0; i < 6; i++)
            await ratings.RecordRatedMatchAsync(new RatedOutcome("seed:" + i, strong.PlayerId, foil.PlayerId, 1, "played", 5, 0, i), (h, g) => Glicko2.Match(h, g, 1));
        Assert.True((await Me(strong)).Rating > 1800);

        Assert.Equal(SeekResponse.Waiting, (await Seek(strong)).Status);
        // The gap to the strong player is over 300 points, too wide for a pairing at the start.
        Assert.Equal(SeekResponse.Waiting, (await Seek(weak)).Status);
        // Has the same starting rating as the weak player, so only the different string keeps
        // these two apart.
        var elsewhere = await other.Http.PostAsJsonAsync(OnlineRoutes.RatedSeek, new SeekRequest("8"));
        Assert.Equal(SeekResponse.Waiting, (await elsewhere.Content.ReadFromJsonAsync<SeekResponse>())!.Status);

        // The window widens with the wait until the strong player and the weak one meet.
        s.Time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(SeekResponse.Waiting, (await weak.Http.GetFromJsonAsync<SeekResponse>(OnlineRoutes.RatedSeek))!.Status);
        // Four steps of 6 seconds bring the wait to 26 in all. The other two ask again at each
        // step, while the weak player asks only afterwards and finds the pairing made.
        for (int i = 0; i < 4; i++)
        {
            s.Time.Advance(TimeSpan.FromSeconds(6));
            await strong.Http.GetAsync(OnlineRoutes.RatedSeek);
            await other.Http.GetAsync(OnlineRoutes.RatedSeek);
        }
        var paired = (await weak.Http.GetFromJsonAsync<SeekResponse>(OnlineRoutes.RatedSeek))!;
        Assert.Equal(SeekResponse.Paired, paired.Status);
        Assert.Equal(SeekResponse.Waiting, (await other.Http.GetFromJsonAsync<SeekResponse>(OnlineRoutes.RatedSeek))!.Status);

        // CANCEL takes a player out; a rated room is never offered to PLAY ONLINE.
        Assert.Equal(HttpStatusCode.NoContent, (await other.Http.DeleteAsync(OnlineRoutes.RatedSeek)).StatusCode);
        // NotFound is the queue's answer to a player who is not in it, which confirms that the
        // cancel took effect.
        Assert.Equal(HttpStatusCode.NotFound, (await other.Http.GetAsync(OnlineRoutes.RatedSeek)).StatusCode);
        // A rated room for "7" exists at this moment, yet a random join for "7" finds nothing.
        Assert.Equal(HttpStatusCode.NotFound, (await other.Http.PostAsJsonAsync(OnlineRoutes.JoinRandom, new RoomRequest("7"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await other.Http.PostAsJsonAsync(OnlineRoutes.RatedSeek, new SeekRequest(""))).StatusCode);
    }
}
