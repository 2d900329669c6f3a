/*
 * Kills the game at awkward moments and checks that the next start has a usable profile. The first
 * test kills it after random delays and then inside a match, always on the same data folder, and
 * follows the cost of the abandoned match through two reports. The second damages copies of a
 * played folder and uses strace to kill the restoring start at one rename after another. Its
 * Fingerprint then shows whether a normal start still gets the progress back.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace DinoOrbs.EndToEnd.Tests;

public class KillTests
{
    /// <summary>
    /// Returns while the game is still running, unlike GameProcess.Run, so the caller can kill it;
    /// the caller also disposes the process.
    /// </summary>
    private static Process StartGame(params string[] args)
    {
        string dll = GameProcess.GameDll;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The empty handlers throw the output away, but the reading matters: with a full pipe the
        // game would block on its next write.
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
        // The fixed seed gives the same eight delays in every run, each from 400 to 2499 ms. Which
        // moment of the game they hit still depends on the machine's speed.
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
            // Waits until the store on disk says PLAYING, for at most 60 seconds. A timeout is not
            // reported here but by the check after the kill, which reads the file again.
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
        // This run had no script to confirm the notice, so the match is still open and this is the
        // count before the life is taken.
        int lives = (int)json["profile"]!["lives"]!;
        Assert.Equal("PLAYING", (string?)json["profile"]!["playState"]);

        File.WriteAllText(script, "wait 10\nclickon ConfirmButton\nwait 10\n");
        var after = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "30", "--script", script, "--data-dir", data, "--report", report);
        Assert.True(after.ExitCode == 0, after.Stderr);
        json = JsonNode.Parse(File.ReadAllText(report))!;
        // With 3 lives before, 2 must remain; with 0 before, the count stays 0 and does not go
        // negative.
        Assert.Equal(Math.Max(0, lives - 1), (int)json["profile"]!["lives"]!);
        Assert.Equal("FINISHED", (string?)json["profile"]!["playState"]);
        Assert.Empty(Directory.GetFiles(data, "*.broken-*"));
    }

    /// <summary>
    /// Puts five profile values into one string so that two reports can be compared at once; other
    /// profile fields may differ.
    /// </summary>
    private static string Fingerprint(string report)
    {
        var p = JsonNode.Parse(File.ReadAllText(report))!["profile"]!;
        return $"{p["lives"]}#{p["level"]}#{p["wins"]}#{p["points"]}#{p["cards"]}";
    }

    /// <summary>
    /// Copies subfolders too. File.Copy refuses to overwrite, so the target must not hold the same
    /// files yet; each round below uses a new folder.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [Theory]
    [InlineData("keys deleted")]
    [InlineData("store and its backup garbage")]
    [InlineData("store emptied, no backup")]
    public void A_kill_at_each_rename_of_the_restore_leaves_the_damaged_files_or_the_restored_profile(string damage)
    {
        Assert.True(Shell.Has("strace"), "strace is needed (apt-get install strace)");
        string dir = GameProcess.TempDir(), played = Path.Combine(dir, "played");
        var first = GameProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--autoplay", "--matches", "2", "--seed", "5", "--data-dir", played, "--report", Path.Combine(dir, "played.json"));
        Assert.True(first.ExitCode == 0, first.Stderr);
        string expected = Fingerprint(Path.Combine(dir, "played.json"));
        bool finished = false;
        int n = 1;
        // Rename n is where the process dies, for every n until a start gets through them all.
        for (; n <= 40 && !finished; n++)
        {
            string data = Path.Combine(dir, "kill-" + n);
            CopyFolder(played, data);
            string prefs = Path.Combine(data, "prefs.json");
            // Each round damages a fresh copy, so a restore that an earlier round cut short cannot
            // help this one. The labels must match the InlineData texts exactly, or nothing is
            // damaged.
            switch (damage)
            {
                case "keys deleted": File.Delete(Path.Combine(data, "profile-keys.json")); break;
                case "store and its backup garbage": File.WriteAllText(prefs, "garbage"); File.WriteAllText(prefs + ".bak", "{ cut"); break;
                case "store emptied, no backup": File.WriteAllText(prefs, ""); File.Delete(prefs + ".bak"); break;
            }
            // strace sends SIGKILL at the rename numbered n and follows threads and child
            // processes through -f. Its own trace goes to /dev/null.
            var killed = Shell.Run("strace", ["-f", "-o", "/dev/null", "-e", $"inject=rename:signal=SIGKILL:when={n}",
                "dotnet", GameProcess.GameDll, "--headless", "--frames", "2", "--data-dir", data], TimeSpan.FromSeconds(120));
            // An exit code of 0 means the start ended normally and no rename was left to kill, so
            // the loop stops after this round's check.
            finished = killed.ExitCode == 0;
            string report = Path.Combine(dir, $"after-{n}.json");
            var next = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "2", "--data-dir", data, "--report", report);
            Assert.True(next.ExitCode == 0, next.Stderr);
            Assert.True(expected == Fingerprint(report), $"killed at rename {n}: the next start has {Fingerprint(report)}, not {expected}");
        }
        Assert.True(finished, "a start never got through its renames");
        // The loop adds one to n after the last round too: finishing in round 4 leaves n at 5. The
        // check therefore asks for at least four starts, of which the first three were killed.
        Assert.True(n > 4, $"only {n - 1} starts: the restore was never cut short");
        // Reached only when the checks have passed, so a failed run keeps its folders for
        // inspection.
        Directory.Delete(dir, true);
    }
}
