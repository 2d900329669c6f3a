/*
 * Runs the online service and the game as separate processes and checks what passes between them:
 * shared profiles, leaderboards, the cloud slot, friend rooms and rated matches. Each test starts
 * its own service on an empty folder with StartServer, gives the returned address to the games,
 * and stops the service before deleting the folder. A player's account hangs on the identity file
 * in the data folder, so tests copy that file to act as a second computer, or open an
 * OnlineConnection on the folder to ask the service as that player.
 */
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
            // The spreads below put these in front of each game's own arguments, so the games
            // differ only in folder, seed, report and length of play.
            string[] online = { "--headless", "--autoplay", "--platform", "android", "--games-service", url };

            var a = GameProcess.Run(GameTimeout, [.. online, "--matches", "1", "--seed", "1", "--data-dir", first, "--report", Path.Combine(root, "a.json")]);
            Assert.True(a.ExitCode == 0, a.Stderr);
            var profileA = Profile(Path.Combine(root, "a.json"));
            // One decided match gives either a win or a lost life. A win from 5 lives counts 1 +
            // (5 - 5) = 1, and a loss counts 0 + (5 - 4) = 1.
            Assert.Equal(1, (int)profileA["wins"]! + (5 - (int)profileA["lives"]!));

            // The second computer: another data folder, the first one's identity file.
            Directory.CreateDirectory(second);
            // Only the identity is copied, not the saved profile, so equal values in the second
            // report must have come through the service.
            File.Copy(Path.Combine(first, OnlineIdentity.FileName), Path.Combine(second, OnlineIdentity.FileName));
            var b = GameProcess.Run(GameTimeout, [.. online, "--frames", "240", "--seed", "2", "--data-dir", second, "--report", Path.Combine(root, "b.json")]);
            Assert.True(b.ExitCode == 0, b.Stderr);
            var profileB = Profile(Path.Combine(root, "b.json"));
            // Compares the nodes as JSON text, which works the same for numbers, strings and
            // nested values.
            foreach (string key in new[] { "lives", "wins", "level", "points", "cards", "playerName" })
                Assert.True(profileA[key]!.ToJsonString() == profileB[key]!.ToJsonString(), $"{key}: {profileA[key]} on the first, {profileB[key]} on the second");

            // This folder gets no identity file from the others, so the game plays under an
            // account of its own.
            var c = GameProcess.Run(GameTimeout, [.. online, "--matches", "1", "--seed", "3", "--data-dir", third, "--report", Path.Combine(root, "c.json")]);
            Assert.True(c.ExitCode == 0, c.Stderr);
            string nameA = (string)profileA["playerName"]!, nameC = (string)Profile(Path.Combine(root, "c.json"))["playerName"]!;
            Assert.NotEqual(nameA, nameC);

            // Looks from both sides: the first player must find the third one's name on both
            // boards, and the third must find the first one's.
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
            // The service is stopped first so that it no longer writes here. A failed delete is
            // ignored, because a leftover folder should not hide the test's own result.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Sends a signal through the C library and returns 0 on success. The test uses it to freeze a
    /// running game and wake it again.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int signal);
    /// <summary>
    /// These are the Linux numbers on x86 and ARM; other systems number the two signals
    /// differently.
    /// </summary>
    private const int SIGCONT = 18, SIGSTOP = 19;

    /// <summary>
    /// The order and the # separators matter here: the string is compared with the text stored in
    /// the cloud slot, not only with other reports.
    /// </summary>
    private static string Fingerprint(JsonObject p) => $"{p["lives"]}#{p["level"]}#{p["wins"]}#{p["points"]}#{p["cards"]}";

    /// <summary>
    /// Reads the cloud slot as the player whose identity lies in the folder. Signing in gives the
    /// player id, which forms the start of the slot's name; the slot's Base64 data is then decoded
    /// as UTF-8 text. Callers pass folders that already hold an identity, since a new one would
    /// have its own slot.
    /// </summary>
    private static async Task<string> SlotText(string url, string dataDir)
    {
        using var connection = new OnlineConnection(new Uri(url), OnlineIdentity.LoadOrCreate(dataDir));
        var account = await connection.SignInAsync();
        using var r = await connection.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, OnlineRoutes.Slot(account.PlayerId + "_VORELANT_TESSMARROW_GAME_DATA")));
        var slot = (await r.Content.ReadFromJsonAsync<SlotResponse>())!;
        return System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(slot.Data));
    }

    [Fact]
    public async Task A_played_profile_goes_online_unchanged_and_two_computers_at_once_keep_each_others_wins()
    {
        string root = GameProcess.TempDir();
        using var server = StartServer(Path.Combine(root, "service"), out string url);
        try
        {
            string a = Path.Combine(root, "a"), b = Path.Combine(root, "b"), script = Path.Combine(root, "title.script");
            string Report(string name) => Path.Combine(root, name + ".json");
            File.WriteAllText(script, "wait 60\nclickon StartButton\nwait 120\nclickon StartButton\nwait 120\nquit\n");
            // Has no --autoplay, unlike the shared arguments in the test above. Runs with the
            // script do only what it clicks, and the runs that should play a match add the option
            // themselves.
            string[] online = ["--headless", "--games-service", url];

            // Two matches offline, then the first online start: the profile is the same, and it is the cloud's.
            var played = GameProcess.Run(GameTimeout, "--headless", "--autoplay", "--matches", "2", "--seed", "5", "--data-dir", a, "--report", Report("played"));
            Assert.True(played.ExitCode == 0, played.Stderr);
            string progress = Fingerprint(Profile(Report("played")));
            var first = GameProcess.Run(GameTimeout, [.. online, "--script", script, "--data-dir", a, "--report", Report("first")]);
            Assert.True(first.ExitCode == 0, first.Stderr);
            Assert.Equal(progress, Fingerprint(Profile(Report("first"))));
            // Asks the service directly as well, since the report alone shows only what the game
            // itself holds.
            Assert.Equal(progress, await SlotText(url, a));

            // The second computer with the same identity takes it at its title.
            Directory.CreateDirectory(b);
            File.Copy(Path.Combine(a, OnlineIdentity.FileName), Path.Combine(b, OnlineIdentity.FileName));
            var synced = GameProcess.Run(GameTimeout, [.. online, "--script", script, "--data-dir", b, "--report", Report("synced")]);
            Assert.True(synced.ExitCode == 0, synced.Stderr);
            Assert.Equal(progress, Fingerprint(Profile(Report("synced"))));

            // A starts a match and is held there; B plays one and uploads; then A finishes its own.
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            string[] argsA = [GameProcess.GameDll, .. online, "--autoplay", "--matches", "1", "--seed", "7", "--data-dir", a, "--report", Report("a")];
            foreach (var arg in argsA) psi.ArgumentList.Add(arg);
            // Started by hand because GameProcess.Run returns only at the end, while this test
            // needs the process id during the match.
            using var gameA = Process.Start(psi)!;
            gameA.OutputDataReceived += (_, _) => { };
            gameA.ErrorDataReceived += (_, _) => { };
            // Both pipes are drained in the background so that a full one cannot block the game.
            gameA.BeginOutputReadLine();
            gameA.BeginErrorReadLine();
            string prefsA = Path.Combine(a, "prefs.json");
            // The file is polled every 2 ms because a headless match can be over quickly, and the
            // game must be stopped before it is.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !(File.Exists(prefsA) && File.ReadAllText(prefsA).Contains("PLAYING"))) Thread.Sleep(2);
            Assert.Equal(0, Signal(gameA.Id, SIGSTOP));
            // Read after the stop, when the game can no longer write, so it proves that the game
            // was held inside its match.
            Assert.Contains("PLAYING", File.ReadAllText(prefsA));
            // B has the same identity and so writes to the same slot. A is frozen with the older
            // state in memory until this run has ended.
            var gameB = GameProcess.Run(GameTimeout, [.. online, "--autoplay", "--matches", "1", "--seed", "8", "--data-dir", b, "--report", Report("b")]);
            Assert.True(gameB.ExitCode == 0, gameB.Stderr);
            string onB = Fingerprint(Profile(Report("b")));
            Assert.Equal(onB, await SlotText(url, b));
            Assert.Equal(0, Signal(gameA.Id, SIGCONT));
            Assert.True(gameA.WaitForExit(GameTimeout));
            Assert.Equal(0, gameA.ExitCode);
            string onA = Fingerprint(Profile(Report("a")));

            // A's upload did not go over B's win: the slot is B's, A keeps its own, B's copy is set aside.
            Assert.Equal(onB, await SlotText(url, a));
            // If both games ended with the same progress, the slot check above could not tell
            // whose upload was kept. Seeds 7 and 8 must therefore lead to different results.
            Assert.NotEqual(onB, onA);
            Assert.Single(Directory.GetFiles(Path.Combine(a, "backups"), "cloud-*.json"));

            // A's next title asks which to keep instead of choosing for the player.
            var again = GameProcess.Run(GameTimeout, [.. online, "--script", script, "--data-dir", a, "--report", Report("again")]);
            Assert.True(again.ExitCode == 0, again.Stderr);
            Assert.Equal(onA, Fingerprint(Profile(Report("again"))));
            // The script clicks StartButton twice, yet the run must end on the title, and the
            // check above shows that A's own progress is untouched.
            Assert.Equal("Title", (string?)JsonNode.Parse(File.ReadAllText(Report("again")))!["scene"]);
            Assert.Contains("both changed", File.ReadAllText(Path.Combine(a, "logs", "dino-orbs.log")));
        }
        finally
        {
            Stop(server);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Two_games_meet_in_a_room_and_play_five_friend_matches_through_the_relay()
    {
        string root = GameProcess.TempDir();
        using var server = StartServer(Path.Combine(root, "service"), out string url);
        try
        {
            var (ra, rb) = PlayFiveAtOnce(url, root, "--online-friend", 1, 2);
            Assert.Equal((int)ra["turns"]!, (int)rb["turns"]!);
            // Five matches of at least one turn each.
            Assert.True((int)ra["turns"]! >= 5);
        }
        finally
        {
            Stop(server);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Two_strangers_meet_in_the_rated_queue_and_their_ratings_move_as_Glicko_2_says_over_five_matches()
    {
        string root = GameProcess.TempDir();
        using var server = StartServer(Path.Combine(root, "service"), out string url);
        try
        {
            var (ra, rb) = PlayFiveAtOnce(url, root, "--online-rated", 3, 4);

            // What the service kept, replayed through Glicko-2 from 1500 for both.
            using var connection = new OnlineConnection(new Uri(url), OnlineIdentity.LoadOrCreate(Path.Combine(root, "a")));
            using var me = await connection.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, OnlineRoutes.RatedMe));
            var view = (await me.Content.ReadFromJsonAsync<RatingResponse>())!;
            Assert.Equal(5, view.Matches.Count);
            // The connection uses the identity from folder a, so the service's counts are from A's
            // view and must equal A's report.
            Assert.Equal(((int)ra["wins"]!, (int)ra["losses"]!, (int)ra["draws"]!), (view.Wins, view.Losses, view.Draws));
            Assert.All(view.Matches, m => Assert.True(m.Turns >= 1 && m.How == "played", $"{m}"));
            // The service began with an empty folder and both accounts are new, so both sides
            // start from the initial rating.
            var (ratingA, ratingB) = (DinoOrbs.Server.Rating.Initial, DinoOrbs.Server.Rating.Initial);
            // Each match starts from the ratings the one before it left, so the order counts.
            // Going through the list backwards treats its last entry as the first match played.
            // The score is A's: 1 for a win, 0 for a loss and 0.5 otherwise.
            foreach (var m in view.Matches.Reverse())
                (ratingA, ratingB) = DinoOrbs.Server.Glicko2.Match(ratingA, ratingB, m.Result switch { "win" => 1, "loss" => 0, _ => 0.5 });
            // The service's numbers are compared to two decimals, so smaller rounding differences
            // do not matter.
            Assert.Equal(Math.Round(ratingA.Value, 2), (double)ra["rating"]!, 2);
            Assert.Equal(Math.Round(ratingB.Value, 2), (double)rb["rating"]!, 2);
        }
        finally
        {
            Stop(server);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static JsonObject Profile(string report) => (JsonObject)JsonNode.Parse(File.ReadAllText(report))!["profile"]!;

    /// <summary>
    /// Starts the service and returns once it has printed its address, so callers can connect at
    /// once. The caller must end it with Stop: disposing a Process frees the handle but leaves the
    /// program running. Port 0 lets the system choose, so several services can run side by side.
    /// </summary>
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
            // A null line means the service has closed its output, for example by exiting early;
            // the code after the loop then reports its standard error.
            if (line == null) break;
            const string marker = "listening on ";
            // IndexOf gives -1 when the marker is missing, so other lines are passed over. From
            // "dino-orbs-server: listening on X more" the slice leaves "X more", and the split at
            // the first space leaves X.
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
        // Must come before the read below: ReadToEnd returns only when the pipe is closed, which a
        // living service would not do.
        Stop(p);
        throw new InvalidOperationException("the service did not start: " + p.StandardError.ReadToEnd());
    }

    /// <summary>
    /// Does nothing harmful when the process has already ended. It takes child processes along and
    /// waits up to 10 seconds, so that callers can delete the data folder next.
    /// </summary>
    internal static void Stop(Process p)
    {
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit(10_000);
    }

    // Two headless games started at once against one service, five matches each (neither finds
    // the other at first, and they must still meet): their reports, which must agree.
    private static (JsonNode A, JsonNode B) PlayFiveAtOnce(string url, string root, string mode, int seedA, int seedB)
    {
        string Report(string side) => Path.Combine(root, side + ".json");
        string[] Args(string side, int seed) =>
            ["--headless", "--autoplay", "--matches", "5", mode, "--games-service", url, "--seed", seed.ToString(),
             "--data-dir", Path.Combine(root, side), "--report", Report(side)];
        // One game runs on a task and the other on this thread, so both look for an opponent at
        // the same time. The sides a and b name the data folders and reports, and the rated test
        // relies on folder a.
        var a = Task.Run(() => GameProcess.Run(TimeSpan.FromMinutes(3), Args("a", seedA)));
        var b = GameProcess.Run(TimeSpan.FromMinutes(3), Args("b", seedB));
        // What both games logged, to tell a failure's story.
        string Logs() => string.Join("\n", new[] { "a", "b" }.Select(side =>
            Path.Combine(root, side, "logs", "dino-orbs.log") is var log && File.Exists(log) ? $"--- {side}\n{File.ReadAllText(log)}" : $"--- {side}: no log"));
        // The message is built even when the check passes, so Logs has to cope with a missing
        // file. Reading a.Result first also means that both games have ended before the logs are
        // read.
        Assert.True(a.Result.ExitCode == 0, a.Result.Stderr + Logs());
        Assert.True(b.ExitCode == 0, b.Stderr + Logs());
        var ra = JsonNode.Parse(File.ReadAllText(Report("a")))!;
        var rb = JsonNode.Parse(File.ReadAllText(Report("b")))!;
        foreach (var r in new[] { ra, rb })
        {
            Assert.True((int)r["matchesFinished"]! == 5, Logs());
            Assert.Equal(0, (int)r["exceptions"]!);
        }
        // One side's wins are the other's losses: 3 wins, 1 loss and 1 draw for A need 1 win, 3
        // losses and 1 draw for B.
        Assert.True((int)ra["wins"]! == (int)rb["losses"]! && (int)ra["losses"]! == (int)rb["wins"]! && (int)ra["draws"]! == (int)rb["draws"]!,
            $"{ra.ToJsonString()} against {rb.ToJsonString()}");
        return (ra, rb);
    }
}
