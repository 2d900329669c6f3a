using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using DinoOrbs.Online;
using DinoOrbs.Game.Services.Http;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>The real service and real game processes: an account follows its identity file to a second computer.</summary>
public class OnlineEndToEndTests
{
    private static readonly TimeSpan GameTimeout = TimeSpan.FromMinutes(2);

    [Fact]
    public async Task Two_games_sharing_an_identity_share_a_profile_and_players_see_each_other_on_the_boards()
    {
        string root = GameProcess.TempDir();
        using var server = StartServer(Path.Combine(root, "service"), out string url);
        try
        {
            string first = Path.Combine(root, "first"), second = Path.Combine(root, "second"), third = Path.Combine(root, "third");
            string[] online = { "--headless", "--autoplay", "--platform", "android", "--games-service", url };

            var a = GameProcess.Run(GameTimeout, [.. online, "--matches", "1", "--seed", "1", "--data-dir", first, "--report", Path.Combine(root, "a.json")]);
            Assert.True(a.ExitCode == 0, a.Stderr);
            var profileA = Profile(Path.Combine(root, "a.json"));
            Assert.Equal(1, (int)profileA["wins"]! + (5 - (int)profileA["lives"]!));

            // The second computer: another data folder, the first one's identity file.
            Directory.CreateDirectory(second);
            File.Copy(Path.Combine(first, OnlineIdentity.FileName), Path.Combine(second, OnlineIdentity.FileName));
            var b = GameProcess.Run(GameTimeout, [.. online, "--frames", "240", "--seed", "2", "--data-dir", second, "--report", Path.Combine(root, "b.json")]);
            Assert.True(b.ExitCode == 0, b.Stderr);
            var profileB = Profile(Path.Combine(root, "b.json"));
            foreach (string key in new[] { "lives", "wins", "level", "points", "cards", "playerName" })
                Assert.True(profileA[key]!.ToJsonString() == profileB[key]!.ToJsonString(), $"{key}: {profileA[key]} on the first, {profileB[key]} on the second");

            var c = GameProcess.Run(GameTimeout, [.. online, "--matches", "1", "--seed", "3", "--data-dir", third, "--report", Path.Combine(root, "c.json")]);
            Assert.True(c.ExitCode == 0, c.Stderr);
            string nameA = (string)profileA["playerName"]!, nameC = (string)Profile(Path.Combine(root, "c.json"))["playerName"]!;
            Assert.NotEqual(nameA, nameC);

            foreach (var (me, other) in new[] { (first, nameC), (third, nameA) })
            {
                using var connection = new OnlineConnection(new Uri(url), OnlineIdentity.LoadOrCreate(me));
                foreach (string board in new[] { "dino-orbs-score-leaderboard", "dino-orbs-level-leaderboard" })
                {
                    using var r = await connection.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, OnlineRoutes.Leaderboard(board)));
                    var view = (await r.Content.ReadFromJsonAsync<LeaderboardResponse>())!;
                    Assert.Contains(view.Top, e => e.UserName == other);
                    Assert.NotNull(view.Me);
                }
            }
        }
        finally
        {
            Stop(server);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Two_games_meet_in_a_room_and_play_three_friend_matches_through_the_relay()
    {
        string root = GameProcess.TempDir();
        using var server = StartServer(Path.Combine(root, "service"), out string url);
        try
        {
            string Report(string side) => Path.Combine(root, side + ".json");
            string[] Args(string side, int seed) =>
                ["--headless", "--autoplay", "--matches", "3", "--online-friend", "--games-service", url, "--seed", seed.ToString(),
                 "--data-dir", Path.Combine(root, side), "--report", Report(side)];
            // Both at once: neither finds an open room at first, and they must still meet.
            var a = Task.Run(() => GameProcess.Run(TimeSpan.FromMinutes(3), Args("a", 1)));
            var b = GameProcess.Run(TimeSpan.FromMinutes(3), Args("b", 2));
            // What both games logged, to tell a failure's story.
            string Logs() => string.Join("\n", new[] { "a", "b" }.Select(side =>
                Path.Combine(root, side, "logs", "dino-orbs.log") is var log && File.Exists(log) ? $"--- {side}\n{File.ReadAllText(log)}" : $"--- {side}: no log"));
            Assert.True(a.Result.ExitCode == 0, a.Result.Stderr + Logs());
            Assert.True(b.ExitCode == 0, b.Stderr + Logs());
            var ra = JsonNode.Parse(File.ReadAllText(Report("a")))!;
            var rb = JsonNode.Parse(File.ReadAllText(Report("b")))!;
            foreach (var r in new[] { ra, rb })
            {
                Assert.True((int)r["matchesFinished"]! == 3, Logs());
                Assert.Equal(0, (int)r["exceptions"]!);
            }
            Assert.True((int)ra["wins"]! == (int)rb["losses"]! && (int)ra["losses"]! == (int)rb["wins"]! && (int)ra["draws"]! == (int)rb["draws"]!,
                $"{ra.ToJsonString()} against {rb.ToJsonString()}");
            Assert.Equal((int)ra["turns"]!, (int)rb["turns"]!);
            Assert.True((int)ra["turns"]! >= 3);
        }
        finally
        {
            Stop(server);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static JsonObject Profile(string report) => (JsonObject)JsonNode.Parse(File.ReadAllText(report))!["profile"]!;

    internal static Process StartServer(string dataDir, out string url)
    {
        string dll = GameProcess.ServerDll;
        if (!File.Exists(dll)) throw new InvalidOperationException($"{dll} is missing: run ./test, which builds it first");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Headless autoplay games play many times faster than people, so a room's per-second
        // limit for people would cut their friend matches off.
        foreach (var arg in new[] { dll, "--port", "0", "--data-dir", dataDir, "--relay-rate", "100000" }) psi.ArgumentList.Add(arg);
        var p = Process.Start(psi)!;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            string? line = p.StandardOutput.ReadLine();
            if (line == null) break;
            const string marker = "listening on ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (line.StartsWith("dino-orbs-server:", StringComparison.Ordinal) && at > 0)
            {
                url = line[(at + marker.Length)..].Split(' ')[0];
                // Keep draining so the service never blocks on a full pipe.
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
                return p;
            }
        }
        Stop(p);
        throw new InvalidOperationException("the service did not start: " + p.StandardError.ReadToEnd());
    }

    internal static void Stop(Process p)
    {
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit(10_000);
    }
}
