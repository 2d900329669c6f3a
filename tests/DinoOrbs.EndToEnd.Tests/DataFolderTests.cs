/*
 * Checks who may use a data folder and what happens when an output cannot be written.
 * StartHeadless keeps one game running in the background while GameProcess.Run starts rivals on
 * the same folder; whoever starts the first game must also kill it. The remaining tests put files
 * and folders in the way of the log, report and recording paths and look at the exit code and
 * messages.
 */
using System.Diagnostics;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>The data folder is one game's at a time; logs, reports and recordings that cannot be written say so in one line.</summary>
public class DataFolderTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Starts a game without a frame limit, so it holds the folder until the caller kills it. It
    /// returns once prefs.json exists, or after 30 seconds without it.
    /// </summary>
    private static Process StartHeadless(string data)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--time-scale", "0.01", "--data-dir", data })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The output is read and thrown away: a redirected pipe that nobody drains fills up and
        // would block the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Running once its profile is on disk.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !File.Exists(Path.Combine(data, "prefs.json"))) Thread.Sleep(50);
        return p;
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_refuses_until_the_first_dies_even_by_sigkill()
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        string export = Path.Combine(dir, "p.json");
        // A probe file an older version left behind goes.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, ".write-test-123"), "");
        using (var first = StartHeadless(data))
        {
            var second = GameProcess.Run(Timeout, "--headless", "--frames", "5", "--data-dir", data);
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("already running with the data folder", second.Stderr);
            Assert.DoesNotContain("   at ", second.Stderr);
            // The file named here is never created, so the expected message shows that the folder
            // is checked before the import file matters.
            var import = GameProcess.Run(Timeout, "--import-profile", export, "--data-dir", data);
            Assert.Equal(1, import.ExitCode);
            Assert.Contains("already running", import.Stderr);
            first.Kill(); // SIGKILL: the system lets go of the lock
            // Kill only requests the end; waiting makes sure the process is gone before the third
            // run tries the folder.
            first.WaitForExit();
        }
        Assert.True(File.Exists(Path.Combine(data, "dino-orbs.lock")), "the lock file stays; its presence means nothing");
        var third = GameProcess.Run(Timeout, "--headless", "--frames", "5", "--data-dir", data);
        Assert.True(third.ExitCode == 0, third.Stderr);
        // The probe file planted at the start must be gone, and the runs must leave none of their
        // own.
        Assert.Empty(Directory.GetFiles(data, ".write-test-*"));
    }

    [Fact]
    public void A_second_copy_started_from_a_menu_says_so_in_a_window()
    {
        GameProcess.RequireDisplay();
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        string shot = Path.Combine(dir, "message.png");
        using var first = StartHeadless(data);
        try
        {
            // No console: stderr goes to a pipe, as from a desktop menu.
            var second = GameProcess.Run(Timeout, "--frames", "10", "--screenshot", shot, "--data-dir", data);
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("already running", second.Stderr);
            var png = PngImage.Load(shot);
            Assert.Equal(560, png.Width);
        }
        finally
        {
            // Disposing a Process releases the handle but does not end the program, so it is
            // killed here even when an assertion fails.
            first.Kill();
            first.WaitForExit();
        }
    }

    [Theory]
    [InlineData("logs is a file")]
    [InlineData("the log is a folder")]
    public void A_log_that_cannot_be_opened_leaves_the_game_on_the_console(string fault)
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // A file named logs stops the folder from being made; a folder named dino-orbs.log stops
        // the file from being opened. Both must end in the same fallback.
        if (fault == "logs is a file") File.WriteAllText(Path.Combine(data, "logs"), "x");
        else Directory.CreateDirectory(Path.Combine(data, "logs", "dino-orbs.log"));
        var r = GameProcess.Run(Timeout, "--headless", "--frames", "30", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // Exactly one line may carry the notice, so repeating it fails the test too.
        Assert.Single(r.Stdout.Split('\n'), l => l.Contains("the log goes to the console only"));
        Assert.DoesNotContain("   at ", r.Stdout + r.Stderr);
    }

    [Theory]
    [InlineData("--report", "folder")]
    [InlineData("--report", "under a file")]
    [InlineData("--record", "folder")]
    [InlineData("--record", "under a file")]
    public void A_report_or_recording_path_that_cannot_be_written_is_refused_before_the_run(string option, string kind)
    {
        string dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "file"), "x");
        // One kind names an existing folder as the output file, the other a path beneath a regular
        // file; neither can be opened for writing.
        string path = kind == "folder" ? dir : Path.Combine(dir, "file", "out.json");
        var r = GameProcess.Run(Timeout, "--headless", "--frames", "600000", "--data-dir", Path.Combine(dir, "data"), option, path);
        Assert.Equal(2, r.ExitCode);
        Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("cannot write the", r.Stderr);
        // StartHeadless takes the same file as the sign of a running game, so its absence shows
        // that the refusal came first.
        Assert.False(File.Exists(Path.Combine(dir, "data", "prefs.json")), "the run started anyway");
    }
}
