using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using DinoOrbs.Bench.Load;
using DinoOrbs.Online;
using Microsoft.Data.Sqlite;

namespace DinoOrbs.Bench.Abuse;

/// <summary>
/// Each attack against a fresh service, from 127.0.0.2 and other 127.x addresses, while an honest
/// player plays from 127.0.0.3. Each says what the service did; false when it did not hold.
/// </summary>
public static class Attacks
{
    public static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.2");
    public static readonly IPAddress HonestAddress = IPAddress.Parse("127.0.0.3");

    public sealed record Target(string Url, string DataDir, string ServerDll);

    private static IPAddress Spread(int block, int i) => IPAddress.Parse($"127.{block}.{i / 250}.{i % 250 + 1}");

    private static async Task<(string, bool)> WithHonest(Target t, Func<Task<(string, bool)>> attack, int rounds = 10, TimeSpan? spread = null,
        bool signInEachRound = false)
    {
        var honest = new HonestPlayer(t.Url, HonestAddress, signInEachRound);
        var attacking = attack();
        await Task.Delay(200);
        await honest.PlayAsync(rounds, spread ?? TimeSpan.FromSeconds(2));
        var (what, held) = await attacking;
        return ($"{what}, honest player served {honest.Served}/{honest.Asked}", held && honest.Served == honest.Asked);
    }

    public static Task<(string, bool)> Connections(Target t) => WithHonest(t, async () =>
    {
        int port = new Uri(t.Url).Port;
        var sockets = new List<Socket>();
        for (int i = 0; i < 3000; i++)
        {
            var s = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                s.Bind(new IPEndPoint(Attacker, 0));
                await s.ConnectAsync(IPAddress.Loopback, port);
                sockets.Add(s);
            }
            catch (SocketException) { s.Dispose(); }
        }
        await Task.Delay(1500);
        int open = sockets.Count(s => !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0));
        foreach (var s in sockets) s.Dispose();
        return ($"3000 idle connections from one address, {open} kept open", open <= 100);
    });

    public static Task<(string, bool)> RelaySockets(Target t) => WithHonest(t, async () =>
    {
        // Many identities over many addresses, each holding a room's socket; one address trying more than its share.
        var asked = Enumerable.Range(0, 600).Select(i => Spread(10, i / 10)).Concat(Enumerable.Repeat(Spread(11, 0), 20)).ToList();
        var opened = new System.Collections.Concurrent.ConcurrentBag<ClientWebSocket>();
        var refused = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        await Parallel.ForEachAsync(asked, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (from, _) =>
        {
            using var c = new Client(t.Url, from);
            if (await c.SignInAsync() != HttpStatusCode.OK || await c.CreateRoomAsync() is not { } room) { refused.AddOrUpdate("sign-in", 1, (_, n) => n + 1); return; }
            var (ws, status) = await c.RelayAsync(room);
            if (ws != null) opened.Add(ws);
            else refused.AddOrUpdate(((int?)status)?.ToString() ?? "closed", 1, (_, n) => n + 1);
        });
        int open = opened.Count;
        foreach (var ws in opened) ws.Dispose();
        string why = refused.IsEmpty ? "none refused" : string.Join(", ", refused.OrderBy(k => k.Key).Select(k => $"{k.Value} refused {k.Key}"));
        return ($"{asked.Count} relay sockets asked, {open} open, {why}", open <= 500);
    });

    public static Task<(string, bool)> SignInFlood(Target t) => WithHonest(t, async () =>
    {
        using var flooder = new Client(t.Url, Attacker);
        int sent = 0, limited = 0;
        var until = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, 64).Select(async _ =>
        {
            while (until.Elapsed < TimeSpan.FromSeconds(4))
            {
                var code = await flooder.SendAsync(HttpMethod.Post, OnlineRoutes.Challenge, new ChallengeRequest(flooder.PublicKey));
                Interlocked.Increment(ref sent);
                if (code == HttpStatusCode.TooManyRequests) Interlocked.Increment(ref limited);
            }
        }));
        return ($"{sent} challenges from one address in 4 s, {limited} refused 429", limited > 0);
    }, rounds: 8, spread: TimeSpan.FromSeconds(3), signInEachRound: true);

    public static Task<(string, bool)> PathCase(Target t) => WithHonest(t, async () =>
    {
        using var stranger = new Client(t.Url, Attacker);
        var codes = new List<string>();
        bool held = true;
        foreach (string path in new[] { "/V1/rooms/lobby?gameVersion=0.1", "/V1/slots/x", "/v1/ROOMS/lobby?gameVersion=0.1", "/V1/leaderboards/dino-orbs-score-leaderboard" })
        {
            var code = await stranger.SendAsync(HttpMethod.Get, path);
            codes.Add($"{path.Split('?')[0]} {(int?)code}");
            held &= code == HttpStatusCode.Unauthorized;
        }
        int limited = 0;
        for (int i = 0; i < 300; i++)
            if (await stranger.SendAsync(HttpMethod.Post, "/V1/auth/challenge", new ChallengeRequest(stranger.PublicKey)) == HttpStatusCode.TooManyRequests) limited++;
        return ($"without a token {string.Join(", ", codes)}; /V1/auth/challenge x300: {limited} refused 429", held && limited > 0);
    });

    public static Task<(string, bool)> DatabaseCopy(Target t) => WithHonest(t, async () =>
    {
        using (var c = new Client(t.Url, Attacker)) await c.SignInAsync();
        string db = Path.Combine(t.DataDir, "dino-orbs-server.db");
        long keys;
        using (var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM secrets";
            keys = (long)cmd.ExecuteScalar()!;
        }
        SqliteConnection.ClearAllPools();
        string Mode(string p) => Convert.ToString((int)File.GetUnixFileMode(p), 8);
        string dbMode = Mode(db), dirMode = Mode(t.DataDir), keyMode = Mode(Path.Combine(t.DataDir, "token.key"));
        return ($"keys in the database {keys}, database {dbMode}, key file {keyMode}, data folder {dirMode}", keys == 0 && dbMode == "600" && keyMode == "600" && dirMode == "700");
    });

    public static async Task<(string, bool)> DeadRooms(Target t)
    {
        // Rooms whose hosts never connect, made before an honest pair looks.
        await Parallel.ForEachAsync(Enumerable.Range(0, 50), async (i, _) =>
        {
            using var c = new Client(t.Url, Spread(12, i));
            if (await c.SignInAsync() == HttpStatusCode.OK) await c.CreateRoomAsync();
        });
        await Task.Delay(TimeSpan.FromSeconds(16));
        using var host = new Client(t.Url, HonestAddress);
        using var guest = new Client(t.Url, IPAddress.Parse("127.0.0.4"));
        await host.SignInAsync();
        await guest.SignInAsync();
        string? room = await host.CreateRoomAsync();
        var (ws, _) = room == null ? (null, null) : await host.RelayAsync(room);
        string? joined = await guest.JoinRandomAsync();
        ws?.Dispose();
        bool met = joined != null && joined == room;
        return ($"50 rooms nobody serves, then an honest pair: {(met ? "met in the host's room" : "did not meet")}, honest player served {(met ? 1 : 0)}/1", met);
    }

    public static Task<(string, bool)> FreeIdentities(Target t) => WithHonest(t, async () =>
    {
        int made = 0;
        for (int i = 0; i < 60; i++)
        {
            using var c = new Client(t.Url, Attacker);
            if (await c.SignInAsync() == HttpStatusCode.OK) made++;
            await Task.Delay(110); // under the sign-in rate: only the identity limit stops it
        }
        using var hoarder = new Client(t.Url, IPAddress.Parse("127.0.0.5"));
        await hoarder.SignInAsync();
        int slots = 0;
        for (int i = 0; i < 50; i++)
            if (await hoarder.SendAsync(HttpMethod.Put, OnlineRoutes.Slot("hoard" + i),
                new CommitRequest(0, Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("5#1#0#0#,2,5,8,")), "", 0)) == HttpStatusCode.OK) slots++;
        return ($"60 new identities asked from one address, {made} made; 50 slots asked by one player, {slots} kept", made <= 20 && slots <= 4);
    }, spread: TimeSpan.FromSeconds(6));

    public static Task<(string, bool)> ForgedScore(Target t) => WithHonest(t, async () =>
    {
        using var c = new Client(t.Url, Attacker);
        await c.SignInAsync();
        await c.SendAsync(HttpMethod.Post, OnlineRoutes.Scores("dino-orbs-score-leaderboard"), new ScoreRequest(int.MaxValue));
        await c.SendAsync(HttpMethod.Post, OnlineRoutes.Scores("dino-orbs-level-leaderboard"), new ScoreRequest(100_000));
        var before = await c.GetAsync<LeaderboardResponse>(OnlineRoutes.Leaderboard("dino-orbs-score-leaderboard"));
        await c.SaveAsync("5#3#0#120#,2,5,8,");
        var points = await c.GetAsync<LeaderboardResponse>(OnlineRoutes.Leaderboard("dino-orbs-score-leaderboard"));
        var level = await c.GetAsync<LeaderboardResponse>(OnlineRoutes.Leaderboard("dino-orbs-level-leaderboard"));
        long? p = points?.Me?.Score, l = level?.Me?.Score;
        return ($"posted {int.MaxValue} points and level 100000: before a save {before?.Me?.Score.ToString() ?? "not on the board"}, after saving 120 points at level 3 the boards hold {p} and {l}",
            before?.Me == null && p == 120 && l == 3);
    });

    public static Task<(string, bool)> LogFlood(Target t) => WithHonest(t, async () =>
    {
        string logs = Path.Combine(t.DataDir, "logs");
        long Size() => new DirectoryInfo(logs).GetFiles().Sum(f => f.Length);
        long start = Size();
        int sent = 0;
        var until = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, 16).Select(async i =>
        {
            using var c = new Client(t.Url, Spread(13, i));
            while (until.Elapsed < TimeSpan.FromSeconds(5))
            {
                await c.SendAsync(HttpMethod.Get, i % 2 == 0 ? "/V1/slots/x" : "/v1/me/name");
                await c.SendAsync(HttpMethod.Post, "/V1/auth/signin", new { publicKey = "x" });
                Interlocked.Add(ref sent, 2);
            }
        }));
        await Task.Delay(RefusalWait);
        long grew = Size() - start;
        return ($"{sent} bad requests in 5 s, the log grew {grew} bytes", grew < 256 * 1024);
    }, spread: TimeSpan.FromSeconds(4));

    private static readonly TimeSpan RefusalWait = TimeSpan.FromSeconds(6);

    public static Task<(string, bool)> EventRace(Target t) => WithHonest(t, async () =>
    {
        using var c = new Client(t.Url, Attacker);
        await c.SignInAsync();
        var codes = await Task.WhenAll(Enumerable.Range(0, 150).Select(_ => c.SendAsync(HttpMethod.Post, OnlineRoutes.Events, new EventRequest("QORVA_req_new_card"))));
        int kept = codes.Count(x => x == HttpStatusCode.NoContent);
        return ($"150 events at once, {kept} kept (at most 60 a minute)", kept <= 60);
    });

    public static Task<(string, bool)> JoinRace(Target t) => WithHonest(t, async () =>
    {
        var hosts = await Task.WhenAll(Enumerable.Range(0, 20).Select(async i =>
        {
            var c = new Client(t.Url, Spread(14, i));
            await c.SignInAsync();
            await c.CreateRoomAsync();
            return c;
        }));
        var joiners = await Task.WhenAll(Enumerable.Range(0, 20).Select(async i =>
        {
            var c = new Client(t.Url, Spread(15, i));
            await c.SignInAsync();
            return c;
        }));
        var seated = await Task.WhenAll(joiners.Select(j => j.JoinRandomAsync()));
        foreach (var c in hosts.Concat(joiners)) c.Dispose();
        int n = seated.Count(s => s != null);
        return ($"20 joiners at once for 20 rooms, {n} seated", n == 20);
    });

    public static async Task<(string, bool)> Rank(Target t)
    {
        // A large board written straight into the database, then readers at its top and bottom.
        using var top = new Client(t.Url, HonestAddress);
        using var bottom = new Client(t.Url, IPAddress.Parse("127.0.0.4"));
        await top.SignInAsync();
        await bottom.SignInAsync();
        using (var c = new SqliteConnection("Data Source=" + Path.Combine(t.DataDir, "dino-orbs-server.db")))
        {
            c.Open();
            using var tx = c.BeginTransaction();
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO players (id, public_key, user_name, created_ms) VALUES (@id, x'00', 'x', 0); INSERT INTO scores (board, player_id, score, updated_ms) VALUES ('dino-orbs-score-leaderboard', @id, @s, 0)";
            var id = cmd.Parameters.Add("@id", SqliteType.Text);
            var s = cmd.Parameters.Add("@s", SqliteType.Integer);
            for (int i = 0; i < 300_000; i++)
            {
                id.Value = "bench" + i;
                s.Value = 10 + i;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        SqliteConnection.ClearAllPools();
        await top.SaveAsync($"5#1#0#{int.MaxValue}#,2,5,8,");
        await top.SendAsync(HttpMethod.Post, OnlineRoutes.Scores("dino-orbs-score-leaderboard"), new ScoreRequest(int.MaxValue));
        await bottom.SaveAsync("5#1#0#1#,2,5,8,");
        await bottom.SendAsync(HttpMethod.Post, OnlineRoutes.Scores("dino-orbs-score-leaderboard"), new ScoreRequest(1));
        const int Reads = 40;
        async Task<(double Ms, long Rank, int Served)> Read(Client c)
        {
            int served = 0;
            long rank = 0;
            // Within the player's request rate: the time of the reads alone is measured.
            var spent = TimeSpan.Zero;
            for (int i = 0; i < Reads; i++)
            {
                var clock = Stopwatch.StartNew();
                var view = await c.GetAsync<LeaderboardResponse>(OnlineRoutes.Leaderboard("dino-orbs-score-leaderboard"));
                spent += clock.Elapsed;
                if (view is { Me: { } me })
                {
                    served++;
                    rank = me.Rank;
                }
                await Task.Delay(60);
            }
            return (spent.TotalMilliseconds / Reads, rank, served);
        }
        await Read(bottom); // the counts are read once, then reused
        var (topMs, topRank, topServed) = await Read(top);
        var (bottomMs, bottomRank, bottomServed) = await Read(bottom);
        return ($"300,000 scores: the top reader (rank {topRank}) {topMs:0.0} ms a read, the last one (rank {bottomRank}) {bottomMs:0.0} ms, honest player served {topServed + bottomServed}/{2 * Reads}",
            topServed + bottomServed == 2 * Reads && bottomRank == 300_002 && bottomMs < Math.Max(5 * topMs, topMs + 5));
    }

    public static Task<(string, bool)> BadOptions(Target t)
    {
        var password = ServiceInstance.Run(t.ServerDll, null, "--database", "Host=127.0.0.1;Password=hunter2-secret");
        var malformed = ServiceInstance.Run(t.ServerDll, null, "--database", "Host");
        bool held = password.Code == 2 && !password.Output.Contains("hunter2", StringComparison.Ordinal)
            && malformed.Code == 2 && malformed.Output.Trim().Split('\n').Length == 1;
        return Task.FromResult(($"a password on the command line: exit {password.Code}, not echoed; a malformed connection string: exit {malformed.Code}, " +
            $"{malformed.Output.Trim().Split('\n').Length} line, honest player served 0/0", held));
    }
}
