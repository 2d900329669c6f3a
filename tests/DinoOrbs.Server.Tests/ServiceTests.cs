/*
 * Drives a running server over HTTP and checks its status codes, error bodies, logs and stored
 * state. Most tests start a ServiceFixture, take signed-in Device clients from it, send requests
 * through a device's Http client and move s.Time instead of waiting for a window to pass. Tests
 * fed from Backends repeat the same steps on each backend; the others name one backend or need no
 * store. Tests about logs or two instances start ServerApp or a child process themselves, because
 * they need the options and the data folder in hand. Log files are read after the server that
 * wrote them has stopped.
 */
using System.Net;
using System.Net.Http.Json;
using DinoOrbs.Online;
using Microsoft.Extensions.DependencyInjection;

namespace DinoOrbs.Server.Tests;

/// <summary>Analytics, rooms, health, limits and the store across restarts.</summary>
public class ServiceTests
{
    public static IEnumerable<object[]> Backends => Backend.All();

    [Theory, MemberData(nameof(Backends))]
    public async Task Events_are_appended_and_bounded_per_player_per_minute(Backend backend)
    {
        // The general request rate is raised so that a 429 below comes from the event cap and not
        // from the rate limit.
        await using var s = await ServiceFixture.StartAsync(backend, o => o.RequestsPerSecond = 1000);
        var a = await s.SignedInAsync();
        var b = await s.SignedInAsync();
        for (int i = 0; i < Limits.EventsPerMinute; i++)
            Assert.Equal(HttpStatusCode.NoContent, (await a.Http.PostAsJsonAsync(OnlineRoutes.Events, new EventRequest("QORVA_req_new_card"))).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await a.Http.PostAsJsonAsync(OnlineRoutes.Events, new EventRequest("QORVA_req_new_card"))).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await b.Http.PostAsJsonAsync(OnlineRoutes.Events, new EventRequest("QORVA_req_new_card"))).StatusCode);
        // One second more than the minute, so the events posted above no longer count against a.
        s.Time.Advance(TimeSpan.FromSeconds(61));
        await a.SignInAsync(); // the old token expired with the clock? no: an hour; a fresh one anyway
        Assert.Equal(HttpStatusCode.NoContent, (await a.Http.PostAsJsonAsync(OnlineRoutes.Events, new EventRequest("QORVA_req_new_card"))).StatusCode);
        // Posted after the window has reopened, so the cap cannot answer 429 in place of the 400
        // for a bad name.
        Assert.Equal(HttpStatusCode.BadRequest, (await a.Http.PostAsJsonAsync(OnlineRoutes.Events, new EventRequest("bad name!"))).StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Events_posted_at_once_stay_within_the_minute_cap(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend, o => o.RequestsPerSecond = 1000);
        var a = await s.SignedInAsync();
        // The 150 posts start without waiting for one another. A server that read the count and
        // stored the event in two unguarded steps would let too many through. The exact match
        // below needs Limits.EventsPerMinute to be no more than 150.
        var codes = await Task.WhenAll(Enumerable.Range(0, 150).Select(_ => a.Http.PostAsJsonAsync(OnlineRoutes.Events, new EventRequest("QORVA_req_new_card"))));
        Assert.Equal(Limits.EventsPerMinute, codes.Count(r => r.StatusCode == HttpStatusCode.NoContent));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task New_identities_are_bounded_per_address_per_hour(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend, o => o.NewPlayersPerAddressPerHour = 3);
        var two = System.Net.IPAddress.Parse("127.0.0.2");
        var made = new List<Device>();
        for (int i = 0; i < 3; i++) made.Add(await s.SignedInAsync(from: two));
        var fourth = s.NewDevice(two);
        // The steps of a sign-in are taken apart here because the refused response itself is under
        // test. The challenge is still expected to be handed out; the limit applies at sign-in,
        // where a player is made.
        string c = await fourth.ChallengeAsync();
        var refused = await fourth.SignInRawAsync(c, fourth.Sign(c));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Too many requests also give a 429, so the text is checked to tell which limit refused.
        Assert.Contains("new players", (await refused.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
        // Players already made sign in again; another address makes its own.
        await made[0].SignInAsync();
        await s.SignedInAsync(from: System.Net.IPAddress.Parse("127.0.0.3"));
        // A full hour later the allowance is free again, and the same key that was refused can
        // make its player.
        s.Time.Advance(TimeSpan.FromHours(1));
        await fourth.SignInAsync();
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Old_events_and_rooms_nobody_serves_are_pruned(Backend backend)
    {
        // Pruning runs when the test says, not on the moved clock's timer.
        await using var s = await ServiceFixture.StartAsync(backend, o => { o.EventDays = 2; o.MaintenanceInterval = TimeSpan.FromDays(30); });
        var a = await s.SignedInAsync();
        await a.Http.PostAsJsonAsync(OnlineRoutes.Events, new EventRequest("QORVA_req_new_card"));
        await a.Http.PostAsJsonAsync(OnlineRoutes.Rooms, new RoomRequest("0.1"));
        // The maintenance job is registered as a hosted service, so it is picked out by type.
        // Single throws if it is missing or registered twice.
        var maintenance = s.Server.App.Services.GetServices<Microsoft.Extensions.Hosting.IHostedService>().OfType<Maintenance>().Single();
        // The await binds before the with, so the finished result is copied with Quotas set to 0
        // and the comparison covers the other counts. Nothing is old enough yet, so those must be
        // 0.
        Assert.Equal(new PruneCounts(0, 0, 0), await maintenance.RunOnceAsync(CancellationToken.None) with { Quotas = 0 });
        // Three days is past the EventDays of 2 set above, so the one event and the one room
        // posted before are now due.
        s.Time.Advance(TimeSpan.FromDays(3));
        var pruned = await maintenance.RunOnceAsync(CancellationToken.None);
        Assert.Equal((1, 1), (pruned.Events, pruned.Rooms));
        // How many quota entries the sign-in and the posts leave behind is not fixed by this test,
        // so a lower bound is enough.
        Assert.True(pruned.Quotas >= 1);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Rooms_pair_two_players_of_one_game_version(Backend backend)
    {
        await using var s = await ServiceFixture.StartAsync(backend);
        var a = await s.SignedInAsync();
        var b = await s.SignedInAsync();
        var c = await s.SignedInAsync();
        var old = await s.SignedInAsync();
        var v = new RoomRequest("0.1");

        // With no room waiting, a random join answers 404 and makes no room; creating one is a
        // separate post.
        Assert.Equal(HttpStatusCode.NotFound, (await a.Http.PostAsJsonAsync(OnlineRoutes.JoinRandom, v)).StatusCode);
        var created = await a.Http.PostAsJsonAsync(OnlineRoutes.Rooms, v);
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        string room = (await created.Content.ReadFromJsonAsync<RoomResponse>())!.Name;
        Assert.Equal(1, (await b.Http.GetFromJsonAsync<LobbyResponse>(OnlineRoutes.Lobby + "?gameVersion=0.1"))!.OpenRooms);

        // Asked while a's 0.1 room is still open, so the 404 can come only from the version. After
        // b has joined it would prove nothing.
        Assert.Equal(HttpStatusCode.NotFound, (await old.Http.PostAsJsonAsync(OnlineRoutes.JoinRandom, new RoomRequest("0.0"))).StatusCode);
        var joined = await b.Http.PostAsJsonAsync(OnlineRoutes.JoinRandom, v);
        Assert.Equal(room, (await joined.Content.ReadFromJsonAsync<RoomResponse>())!.Name);
        // b took the second place, so the room is full and c finds none.
        Assert.Equal(HttpStatusCode.NotFound, (await c.Http.PostAsJsonAsync(OnlineRoutes.JoinRandom, v)).StatusCode);

        // A caller may name the room. The same name asked for again is a 409, even by another
        // player.
        Assert.Equal(HttpStatusCode.Created, (await c.Http.PostAsJsonAsync(OnlineRoutes.Rooms, new RoomRequest("0.1", "mine"))).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await old.Http.PostAsJsonAsync(OnlineRoutes.Rooms, new RoomRequest("0.1", "mine"))).StatusCode);
        // A room left waiting too long is not offered.
        s.Time.Advance(Limits.RoomLifetime + TimeSpan.FromMinutes(1));
        // A fresh token, so that an expired one cannot answer 401 in place of the 404 expected
        // next.
        await old.SignInAsync();
        // c's room "mine" still has a free place, so it is its age that keeps it from being
        // offered.
        Assert.Equal(HttpStatusCode.NotFound, (await old.Http.PostAsJsonAsync(OnlineRoutes.JoinRandom, v)).StatusCode);
    }

    [Fact]
    public async Task Health_answers_and_oversized_or_malformed_requests_are_refused()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        var a = await s.SignedInAsync();
        Assert.Equal(HttpStatusCode.OK, (await a.Http.GetAsync(OnlineRoutes.Health)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await a.Http.GetAsync(OnlineRoutes.Live)).StatusCode);

        // Each refusal says why, in the "error" member the game reads.
        var huge = new StringContent("{\"expectedVersion\":0,\"data\":\"" + new string('A', Limits.MaxRequestBytes + 10) + "\"}", System.Text.Encoding.UTF8, "application/json");
        // This body stops after the colon and is not JSON at all; the next one is valid JSON with
        // a string where a number belongs. Both must end as a 400 and not as a server error.
        var broken = new StringContent("{\"expectedVersion\":", System.Text.Encoding.UTF8, "application/json");
        var wrongKind = new StringContent("{\"expectedVersion\":\"x\"}", System.Text.Encoding.UTF8, "application/json");
        // The huge body holds MaxRequestBytes + 10 letters plus the JSON around them, so it is
        // over the limit whatever the wrapping adds.
        foreach (var (content, status) in new[] { (huge, HttpStatusCode.RequestEntityTooLarge), (broken, HttpStatusCode.BadRequest), (wrongKind, HttpStatusCode.BadRequest) })
        {
            var r = await a.Http.PutAsync(OnlineRoutes.Slot("s"), content);
            Assert.Equal(status, r.StatusCode);
            // The status is passed as the message so that a failure tells which of the three
            // bodies it was.
            Assert.False(string.IsNullOrEmpty((await r.Content.ReadFromJsonAsync<ErrorResponse>())?.Error), status.ToString());
        }
        // Asked once more to show that the refused bodies left the service working.
        Assert.Equal(HttpStatusCode.OK, (await a.Http.GetAsync(OnlineRoutes.Health)).StatusCode);
    }

    [Fact]
    public async Task A_player_past_the_rate_is_throttled_without_slowing_another()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite, o => o.RequestsPerSecond = 3);
        var a = await s.SignedInAsync();
        var b = await s.SignedInAsync();
        // Thirty requests at once against a rate of 3 a second must leave some refused; First
        // throws if there is none.
        var codes = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => a.Http.GetAsync(OnlineRoutes.Slot("s"))));
        var refused = codes.First(r => r.StatusCode == HttpStatusCode.TooManyRequests);
        Assert.Contains("slow down", (await refused.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
        // b is served right after a was refused, so the two do not draw on one shared allowance.
        Assert.Equal(HttpStatusCode.OK, (await b.Http.GetAsync(OnlineRoutes.Slot("s"))).StatusCode);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Two_instances_share_one_store_its_tokens_and_its_data(Backend backend)
    {
        var o1 = backend.NewOptions();
        // The second instance takes the folder, database and key file of the first. Port 0 lets
        // the system choose a free port, so it does not collide with the other.
        var o2 = new ServerOptions { Port = 0, DataDir = o1.DataDir, Database = o1.Database, TokenKeyFile = o1.TokenKeyFile };
        // Both start together: the migration lock lets one create the schema, the other wait.
        var started = await Task.WhenAll(ServerApp.StartAsync(o1), ServerApp.StartAsync(o2));
        await using var first = started[0];
        await using var second = started[1];
        using var a = new Device(first.Url);
        await a.SignInAsync();
        string slot = a.PlayerId + "_GAME";
        await a.CommitAsync(slot, 0, "5#1#0#0#,2,5,8,");

        using var onSecond = new HttpClient { BaseAddress = new Uri(second.Url) };
        // This token was issued by the first instance. The second can accept it because both work
        // from the same key file.
        onSecond.DefaultRequestHeaders.Authorization = new("Bearer", a.Token);
        var read = (await onSecond.GetFromJsonAsync<SlotResponse>(OnlineRoutes.Slot(slot)))!;
        // Version 1 is the commit sent through the first instance, so the second reads the same
        // data.
        Assert.Equal(1, read.Version);
        Assert.Equal(SqlStore.LatestSchemaVersion, await first.Store.SchemaVersionAsync());
    }

    [Fact]
    public async Task The_logs_never_hold_a_token_or_a_signature()
    {
        var o = Backend.Sqlite.NewOptions();
        // Declared outside the block because they are compared with the logs after the server has
        // been disposed.
        string token, challenge;
        await using (var server = await ServerApp.StartAsync(o))
        {
            using var a = new Device(server.Url);
            challenge = await a.ChallengeAsync();
            var r = await a.SignInRawAsync(challenge, a.Sign(challenge));
            token = (await r.Content.ReadFromJsonAsync<SignInResponse>())!.IdToken;
            a.Http.DefaultRequestHeaders.Authorization = new("Bearer", token);
            await a.CommitAsync("s", 0, "5#1#0#0#,2,");
            await a.Http.GetAsync(OnlineRoutes.Slot("s"));
            // A request without a token, so that the logged traffic holds a refusal as well.
            await new HttpClient { BaseAddress = new Uri(server.Url) }.GetAsync(OnlineRoutes.Slot("s"));
        }
        string log = string.Concat(Directory.GetFiles(Path.Combine(o.DataDir, "logs")).Select(File.ReadAllText));
        // Shows that the log was really written; on an empty log the checks below would pass
        // without meaning anything.
        Assert.Contains("signed in", log);
        Assert.DoesNotContain(token, log);
        // A piece of the token must not appear either, so its second dot-separated part is
        // searched for alone, and then the first part of the challenge. A token without a dot
        // would make the index throw.
        Assert.DoesNotContain(token.Split('.')[1], log);
        Assert.DoesNotContain(challenge.Split('.')[0], log);
    }

    [Fact]
    public async Task A_log_that_cannot_be_written_drops_its_lines_and_the_service_goes_on()
    {
        var o = Backend.Sqlite.NewOptions();
        // The disk is full: the log file is /dev/full, where every write fails.
        Directory.CreateDirectory(Path.Combine(o.DataDir, "logs"));
        o.LogFileName = "server-full.log";
        // The link has to be in place before StartAsync, under the name set in LogFileName, so
        // that the server opens it as its log. Opening /dev/full succeeds on Linux; it is the
        // writes that fail.
        File.CreateSymbolicLink(Path.Combine(o.DataDir, "logs", o.LogFileName), "/dev/full");
        await using var server = await ServerApp.StartAsync(o);
        using var a = new Device(server.Url);
        // Three sign-ins, each expected to log at least one line, give the lower bound of 3
        // dropped lines checked below.
        for (int i = 0; i < 3; i++) await a.SignInAsync();
        Assert.Equal(HttpStatusCode.OK, (await a.CommitAsync("s", 0, "5#1#0#0#,2,")).StatusCode);
        var health = await a.Http.GetFromJsonAsync<System.Text.Json.JsonElement>(OnlineRoutes.Health);
        Assert.Equal("ready", health.GetProperty("status").GetString());
        // The loss is reported through the health answer, since the log itself cannot tell of
        // lines it could not take.
        Assert.True(health.GetProperty("logLinesDropped").GetInt64() >= 3);
    }

    [Fact]
    public async Task Instances_sharing_a_data_folder_write_a_log_each()
    {
        // Two processes, as two instances on one machine are.
        var o = Backend.Sqlite.NewOptions();
        string dll = Path.Combine(AppContext.BaseDirectory, "DinoOrbs.Server.dll");
        // ToList at the end starts the two processes here, once. Left lazy, the sequence would
        // start new ones whenever it was walked.
        var procs = Enumerable.Range(0, 2).Select(_ =>
        {
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // Each item is passed as one argument, so a folder name with spaces needs no quoting.
            foreach (var a in new[] { dll, "--port", "0", "--data-dir", o.DataDir }) psi.ArgumentList.Add(a);
            // The child inherits the test's environment, and a database set there could steer it
            // away from the shared data folder.
            psi.Environment.Remove(ServerOptions.DatabaseVariable);
            return System.Diagnostics.Process.Start(psi)!;
        }).ToList();
        try
        {
            foreach (var p in procs)
            {
                string line;
                // Waits for the line that gives the address. With port 0 the test cannot know the
                // port beforehand, and a request sent earlier might find nothing listening.
                do line = (await p.StandardOutput.ReadLineAsync())!; while (!line.StartsWith("dino-orbs-server: listening on ", StringComparison.Ordinal));
                // Goes on emptying the output in the background so that the child does not block
                // on a full pipe.
                _ = p.StandardOutput.ReadToEndAsync();
                // Keeps what stands between the prefix and the next space, which is the address.
                string url = line["dino-orbs-server: listening on ".Length..].Split(' ')[0];
                var devices = Enumerable.Range(0, 8).Select(_ => new Device(url)).ToList();
                await Task.WhenAll(devices.Select(d => d.SignInAsync()));
                foreach (var d in devices) d.Dispose();
            }
        }
        finally
        {
            // Runs even when a sign-in failed, so that the servers do not outlive the test.
            // Waiting for the exit also means that the logs are no longer written when they are
            // read below.
            foreach (var p in procs) { p.Kill(); await p.WaitForExitAsync(); }
        }
        var files = Directory.GetFiles(Path.Combine(o.DataDir, "logs"));
        Assert.Equal(2, files.Length);
        // Each line must parse as JSON by itself, which lines of two writers mixed together would
        // not.
        foreach (string f in files)
            foreach (string line in File.ReadAllLines(f))
                System.Text.Json.JsonDocument.Parse(line).Dispose();
    }

    [Fact]
    public async Task A_flood_of_refusals_is_logged_once_then_counted()
    {
        var o = Backend.Sqlite.NewOptions();
        await using (var server = await ServerApp.StartAsync(o))
        {
            using var http = new HttpClient { BaseAddress = new Uri(server.Url) };
            // Three paths, 100 requests each and no token: 300 refusals in all.
            foreach (string path in new[] { "/V1/rooms/lobby", "/v1/slots/x", "/V1/me/name" })
                for (int i = 0; i < 100; i++) await http.GetAsync(path);
        }
        var lines = Directory.GetFiles(Path.Combine(o.DataDir, "logs")).SelectMany(File.ReadAllLines).ToList();
        // At least one line must tell of the refusals, and at most three, as many as there are
        // paths, may do so out of 300 requests.
        Assert.InRange(lines.Count(l => l.Contains("Refused", StringComparison.Ordinal)), 1, 3);
        // Caps the whole log too, so that the flood cannot show up under some other wording.
        Assert.InRange(lines.Count, 1, 30);
        // A line of a .NET stack trace starts this way, so a refusal must not log one.
        Assert.DoesNotContain(lines, l => l.Contains("   at ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is split at its spaces, so an option and its value become two arguments and
    /// "--data-dir" stands there without a value. Port 70000 is above the highest port, 65535, and
    /// the two boards may not share one id. Parse must throw ArgumentException with a message in
    /// each case; another exception type fails the test.
    /// </summary>
    [Theory]
    [InlineData("--port x")]
    [InlineData("--port 70000")]
    [InlineData("--listen nowhere")]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    [InlineData("--score-board a --level-board a")]
    [InlineData("--score-board bad/id")]
    [InlineData("--relay-rate 0")]
    [InlineData("--database Host")]
    [InlineData("--database Host=127.0.0.1;Bogus=1")]
    [InlineData("--database Host=127.0.0.1;Password=secret")]
    [InlineData("--trusted-proxy proxy")]
    [InlineData("--database-pool 0")]
    public void Bad_options_are_refused_with_a_reason(string line) =>
        Assert.False(string.IsNullOrEmpty(Assert.Throws<ArgumentException>(() => ServerOptions.Parse(line.Split(' '))).Message));

    [Fact]
    public async Task An_instance_keeps_to_its_database_pool()
    {
        // Without a PostgreSQL to test against, the test ends here and counts as passed.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Backend.PostgresVariable))) return; // PostgreSQL only
        await using var s = await ServiceFixture.StartAsync(Backend.Postgres, o => { o.DatabasePool = 3; o.RequestsPerSecond = 1000; });
        Assert.Contains("pool of 3", s.Server.StoreDescription);
        var a = await s.SignedInAsync();
        // Sixty reads compete for 3 connections. Those without one must wait for it and still get
        // a 200.
        var codes = await Task.WhenAll(Enumerable.Range(0, 60).Select(_ => a.Http.GetAsync(OnlineRoutes.Slot("s"))));
        Assert.All(codes, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        await using var c = new Npgsql.NpgsqlConnection(s.Options.Database);
        await c.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE datname = current_database()", c);
        // The connection asking is counted as well, hence 3 + 1. COUNT comes back as a 64-bit
        // number, so the cast is to long.
        Assert.InRange((long)(await cmd.ExecuteScalarAsync())!, 1, 3 + 1);
    }

    [Fact]
    public async Task A_database_that_does_not_answer_is_a_503_with_a_reason()
    {
        await using var s = await ServiceFixture.StartAsync(Backend.Sqlite);
        var a = await s.SignedInAsync();
        // Pooled connections hold the old file open and could go on reading it. The -wal and -shm
        // files have to go too, because SQLite keeps recent changes there.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in new[] { "-wal", "-shm" }) File.Delete(Path.Combine(s.Options.DataDir, SqliteStore.FileName + f));
        // Text of 4096 letters has no SQLite header, so the database can no longer be read as one.
        File.WriteAllText(Path.Combine(s.Options.DataDir, SqliteStore.FileName), new string('x', 4096));
        var r = await a.Http.GetAsync(OnlineRoutes.Slot("s"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
        Assert.Contains("database", (await r.Content.ReadFromJsonAsync<ErrorResponse>())!.Error);
        // Health must fail along with the store, so that it does not report a service as ready
        // that cannot read its data.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await a.Http.GetAsync(OnlineRoutes.Health)).StatusCode);
    }

    [Fact]
    public void The_defaults_stay_on_this_machine()
    {
        // With no arguments the server listens on loopback, which other machines cannot reach. The
        // last check shows that an option replaces its default, 500 for 60.
        var o = ServerOptions.Parse(Array.Empty<string>());
        Assert.Equal(System.Net.IPAddress.Loopback, o.Listen);
        Assert.Equal(8088, o.Port);
        Assert.Equal(60, o.RelayMessagesPerSecond);
        Assert.Equal(500, ServerOptions.Parse(["--relay-rate", "500"]).RelayMessagesPerSecond);
    }
}
