/*
 * Runs the built game as a child process and judges it from outside, by its exit code, its output
 * and the files it leaves. Most tests go through GameProcess.Run with a time limit; the one
 * without a display starts dotnet directly, because it has to change the child's environment. Exit
 * code 2 is expected for a refused option, recording or window, and 1 for a data folder that
 * cannot be used. Report tests parse the JSON that RunReport builds, and the replay test compares
 * two reports as text.
 */
using System.Text.Json.Nodes;

namespace DinoOrbs.EndToEnd.Tests;

public class CommandLineTests
{
    [Fact]
    public void Help_lists_every_option()
    {
        var r = GameProcess.Run(TimeSpan.FromSeconds(30), "--help");
        Assert.Equal(0, r.ExitCode);
        // Only the names listed here are looked for, so a new option has to be added before its
        // absence from the help can fail the test.
        foreach (var opt in new[] { "--help", "--version", "--data-dir", "--seed", "--headless", "--frames", "--time-scale", "--platform",
                     "--autoplay", "--matches", "--script", "--screenshot", "--report", "--width", "--height", "--fullscreen", "--export-sounds" })
            Assert.Contains(opt, r.Stdout);
    }

    /// <summary>
    /// Each row is a whole command line. Among them are a value that is no number, a missing value,
    /// a port above 65535, an address without a port, and modes that exclude each other.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "x")]
    [InlineData("--frames")]
    [InlineData("--time-scale", "-1")]
    [InlineData("--platform", "amiga")]
    [InlineData("--lan-join", "somewhere")]
    [InlineData("--lan-join", "127.0.0.1")]
    [InlineData("--lan-host", "70000")]
    [InlineData("--lan-host", "1", "--lan-join", "127.0.0.1:2")]
    [InlineData("--online-friend")]
    [InlineData("--online-friend", "--lan-host", "1", "--games-service", "http://127.0.0.1:1")]
    public void A_bad_option_is_one_clear_line_and_exit_code_2(params string[] args)
    {
        var r = GameProcess.Run(TimeSpan.FromSeconds(30), args);
        Assert.Equal(2, r.ExitCode);
        // Trim drops the final newline, so one line splits into one piece. Empty output would too,
        // which the prefix check below rules out.
        Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.StartsWith("dino-orbs: ", r.Stderr);
    }

    [Fact]
    public void An_unusable_data_folder_is_a_message_not_a_stack_trace()
    {
        string dir = GameProcess.TempDir();
        string file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        // The folder would lie beneath a regular file, so creating it fails whatever rights the
        // user has.
        var r = GameProcess.Run(TimeSpan.FromSeconds(30), "--headless", "--frames", "5", "--data-dir", Path.Combine(file, "sub"));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("cannot use the data folder", r.Stderr);
        // Stack trace lines in .NET start with three spaces and "at".
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void A_headless_run_writes_its_report()
    {
        string dir = GameProcess.TempDir();
        string report = Path.Combine(dir, "r.json");
        var r = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--report", report, "--data-dir", Path.Combine(dir, "d"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(600, (int)json["frames"]!);
        Assert.Equal("Title", (string?)json["scene"]);
        Assert.Equal(0, (int)json["exceptions"]!);
        Assert.Equal(5, (int)json["profile"]!["lives"]!);
        // The board has an entry for every position even outside a match, so the title scene gives
        // 13 empty names, not an empty array.
        Assert.Equal(Enumerable.Repeat("", 13), json["board"]!.AsArray().Select(n => (string?)n));
    }

    [Fact]
    public void A_report_in_the_middle_of_a_match_names_the_dino_on_each_cell()
    {
        string dir = GameProcess.TempDir();
        string report = Path.Combine(dir, "r.json");
        // Seed and frame count belong together: frame 1800 must fall inside a match. A change to
        // the bot or to the pace of play can move that point.
        var r = GameProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--autoplay", "--seed", "2", "--frames", "1800", "--report", report, "--data-dir", Path.Combine(dir, "d"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal("Play", (string?)json["scene"]);
        var board = json["board"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Equal(13, board.Count);
        Assert.Equal("", board[0]);  // the orbs' cells
        Assert.Equal("", board[12]);
        Assert.All(board, b => Assert.Matches("^(|Player[12]_DINO_[A-Z]+)$", b));
        // The pattern above also accepts an empty board, so at least one dino must be standing.
        Assert.Contains(board, b => b.StartsWith("Player1_DINO_", StringComparison.Ordinal));
    }
}

public class RecordReplayTests
{
    [Fact]
    public void A_replay_gives_the_same_run_and_the_same_report()
    {
        string dir = GameProcess.TempDir();
        string script = Path.Combine(dir, "s.txt");
        // The waits add up to 65 frames, so the script is through before --frames ends the run at
        // 150.
        File.WriteAllText(script, "wait 10\nclickon StartButton\nwait 20\nclickon BackButton\nwait 5\nclickon StartButton\nwait 30\n");
        string rec = Path.Combine(dir, "run.jsonl");
        // Recorded at a size other than the default, which the replay must take from the recording.
        var a = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--width", "1024", "--height", "600", "--frames", "150", "--script", script, "--record", rec,
            "--report", Path.Combine(dir, "a.json"), "--data-dir", Path.Combine(dir, "data"));
        Assert.True(a.ExitCode == 0, a.Stderr);
        // No size, frame count or script is given, and the data folder is new, so whatever makes
        // the reports equal has to come from the recording.
        var b = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--replay", rec, "--report", Path.Combine(dir, "b.json"),
            "--data-dir", Path.Combine(dir, "replay-data"));
        Assert.True(b.ExitCode == 0, b.Stderr);
        string first = File.ReadAllText(Path.Combine(dir, "a.json"));
        Assert.Contains("\"frames\": 150", first);
        Assert.Equal(first, File.ReadAllText(Path.Combine(dir, "b.json")));
    }

    [Fact]
    public void A_broken_recording_is_refused_with_a_clear_line()
    {
        string dir = GameProcess.TempDir();
        string rec = Path.Combine(dir, "bad.jsonl");
        // Settings absent from a header are skipped, so this bare one raises no complaint of its
        // own and the second line is what gets refused.
        File.WriteAllText(rec, "{\"format\":\"dino-orbs-recording\"}\n{\"f\":\"x\"}\n");
        var r = GameProcess.Run(TimeSpan.FromSeconds(30), "--headless", "--replay", rec);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("line 2", r.Stderr);
    }
}

public class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_window_refuses_with_a_message_instead_of_crashing()
    {
        string dll = GameProcess.GameDll;
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--frames", "5", "--data-dir", Path.Combine(GameProcess.TempDir(), "d") }) psi.ArgumentList.Add(a);
        // With neither variable set, the child finds no X11 or Wayland display. The test's own
        // environment stays as it is.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read to their end first, so the 30 seconds below count only from when
        // the child has closed them.
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("run with --headless", err);
    }
}
