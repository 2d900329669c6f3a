/*
 * Kills headless autoplay games again and again over one data folder, then checks that the profile
 * still loads and that the abandoned match is settled. Every run shares that folder, so each start
 * reads what the previous kill left behind. Of the two runs that follow the kills, the first only
 * reports the open match and its lives, and the second confirms the notice and is compared with
 * the first.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace DinoOrbs.EndToEnd.Tests;

public class KillTests
{
    /// <summary>
    /// GameProcess.Run returns only after the exit, while these tests need a live process to kill.
    /// Reading both pipes with empty handlers keeps the game from blocking on a full one.
    /// </summary>
    private static Process StartGame(params string[] args)
    {
        string dll = GameProcess.GameDll;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [Fact]
    public void A_game_killed_at_random_moments_restarts_with_a_readable_profile_and_an_abandoned_match_costs_a_life()
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        // The fixed seed repeats the same delays, from 400 to 2499 ms, in every test run.
        var rng = new System.Random(3);
        for (int round = 0; round < 8; round++)
        {
            using var p = StartGame("--headless", "--autoplay", "--time-scale", "4", "--data-dir", data);
            Thread.Sleep(rng.Next(400, 2500));
            p.Kill(); // SIGKILL
            p.WaitForExit();
        }

        // Kill once more in the middle of a match, after the cards were chosen.
        using (var p = StartGame("--headless", "--autoplay", "--data-dir", data))
        {
            string prefs = Path.Combine(data, "prefs.json");
            // If PLAYING does not show up within 60 seconds the loop just ends, and the assertion
            // after the kill reports it.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !(File.Exists(prefs) && File.ReadAllText(prefs).Contains("PLAYING"))) Thread.Sleep(20);
            p.Kill();
            p.WaitForExit();
            Assert.Contains("PLAYING", File.ReadAllText(prefs));
        }

        string report = Path.Combine(dir, "r.json");
        string script = Path.Combine(dir, "s.txt");
        // At the next start the title shows the notice; confirming it costs the abandoned match's life.
        var before = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "30", "--data-dir", data, "--report", report);
        Assert.True(before.ExitCode == 0, before.Stderr);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(0, (int)json["exceptions"]!);
        int lives = (int)json["profile"]!["lives"]!;
        Assert.Equal("PLAYING", (string?)json["profile"]!["playState"]);

        File.WriteAllText(script, "wait 10\nclickon ConfirmButton\nwait 10\n");
        var after = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "30", "--script", script, "--data-dir", data, "--report", report);
        Assert.True(after.ExitCode == 0, after.Stderr);
        json = JsonNode.Parse(File.ReadAllText(report))!;
        // Five lives must become four, while zero stays zero.
        Assert.Equal(Math.Max(0, lives - 1), (int)json["profile"]!["lives"]!);
        Assert.Equal("FINISHED", (string?)json["profile"]!["playState"]);
        Assert.Empty(Directory.GetFiles(data, "*.broken-*"));
    }
}
