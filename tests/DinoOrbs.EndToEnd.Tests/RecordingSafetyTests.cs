/*
 * Records runs of the real game to a file of JSON lines, replays them, and checks what the
 * recording gives away, what a replay writes and how bad input is turned down. Record makes a
 * fresh recording for the tests that need one, and AssertOneLine holds the shape that refusals
 * share. Most runs go through GameProcess.Run. Two tests start dotnet themselves, one to set an
 * environment variable and one to kill the game in the middle of a run.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>Recordings and replays hand out no secrets, overwrite nothing and refuse bad files in one line.</summary>
public class RecordingSafetyTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Looked up beside the running test assembly, so the build has to copy the fixtures there.
    /// </summary>
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures");

    /// <summary>
    /// A refusal has the expected exit code, a single line on stderr that starts with the program's
    /// name, and no stack trace on either stream. The exit code is checked first, with stderr in
    /// the message, so that a failure shows what the game said. Trim removes the final newline,
    /// which would otherwise count as a second, empty line.
    /// </summary>
    private static void AssertOneLine(GameProcess.Result r, int code, string contains)
    {
        Assert.True(r.ExitCode == code, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.StartsWith("dino-orbs: ", r.Stderr);
        Assert.Contains(contains, r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr + r.Stdout);
    }

    /// <summary>
    /// Records 90 frames without autoplay and returns the path of the recording. The file name is
    /// fixed, so a dir has room for one recording. What is in extra goes after the standard
    /// arguments.
    /// </summary>
    private static string Record(string dir, string data, params string[] extra)
    {
        string rec = Path.Combine(dir, "run.jsonl");
        var r = GameProcess.Run(Timeout, [.. new[] { "--headless", "--frames", "90", "--seed", "4", "--record", rec, "--data-dir", data }, .. extra]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        return rec;
    }

    [Fact]
    public void A_recording_holds_no_keys_and_its_replay_signs_the_profile_with_new_owner_only_keys()
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        // A first run makes the keys and a profile with a win in it.
        var first = GameProcess.Run(Timeout, "--headless", "--autoplay", "--matches", "1", "--seed", "1", "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.Stderr);
        var keys = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "profile-keys.json")))!;
        // Uses the same data folder as the first run, so the recording starts from a profile with
        // a win and has real keys beside it that could leak.
        string rec = Record(dir, data, "--report", Path.Combine(dir, "a.json"));

        string text = File.ReadAllText(rec);
        // Searches the raw text rather than parsed fields, so a key would be found wherever in the
        // recording it stood.
        Assert.DoesNotContain((string)keys["privateKey"]!, text);
        foreach (var k in keys["checkKeys"]!.AsArray()) Assert.DoesNotContain((string)k!, text);
        Assert.DoesNotContain("_encryption_check", text);

        string replayData = Path.Combine(dir, "replay");
        var b = GameProcess.Run(Timeout, "--headless", "--replay", rec, "--report", Path.Combine(dir, "b.json"), "--data-dir", replayData);
        Assert.True(b.ExitCode == 0, b.Stderr);
        // The reports are compared as whole text, so any difference between the recorded run and
        // its replay fails here.
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "a.json")), File.ReadAllText(Path.Combine(dir, "b.json")));
        // The win was made before the recording began, and the replay has a data folder of its
        // own, so this profile can only have come out of the recording.
        Assert.Contains("\"wins\": 1", File.ReadAllText(Path.Combine(dir, "b.json")));
        string replayKeys = Path.Combine(replayData, "profile-keys.json");
        // Read and write for the owner and nothing for anyone else, which is mode 600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(replayKeys));
        Assert.NotEqual((string)keys["privateKey"]!, (string)JsonNode.Parse(File.ReadAllText(replayKeys))!["privateKey"]!);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "profile-keys.json")));
    }

    [Fact]
    public void A_recording_of_the_first_format_still_replays_to_the_same_report()
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "d");
        var r = GameProcess.Run(Timeout, "--headless", "--replay", Path.Combine(Fixtures, "recording-with-key-files.jsonl"),
            "--report", Path.Combine(dir, "r.json"), "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The stored report is compared as exact text, so a change in the game that alters the
        // outcome or the layout of the report fails this test.
        Assert.Equal(File.ReadAllText(Path.Combine(Fixtures, "recording-with-key-files.report.json")), File.ReadAllText(Path.Combine(dir, "r.json")));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "profile-keys.json")));
    }

    [Fact]
    public void A_replay_into_a_folder_that_holds_files_refuses_and_touches_nothing()
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        string rec = Record(dir, data);
        // Taken after the recording is made, so it holds the folder just as the replay finds it,
        // with the content of every file in it.
        var before = Directory.GetFiles(data, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        AssertOneLine(GameProcess.Run(Timeout, "--headless", "--replay", rec, "--data-dir", data), 2, "--data-dir");
        foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
    }

    [Fact]
    public void The_default_replay_folder_is_a_new_private_one_removed_at_the_end()
    {
        string dir = GameProcess.TempDir();
        string rec = Record(dir, Path.Combine(dir, "data"));
        string tmp = Path.Combine(dir, "tmp");
        // Another user's planted folder under the old fixed name is never used.
        Directory.CreateDirectory(Path.Combine(tmp, "dino-orbs-replay-planted"));
        // Started by hand because the test has to set TMPDIR for the game alone. No --data-dir is
        // passed, so the game must choose its own folder.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--replay", rec }) psi.ArgumentList.Add(a);
        // .NET takes the temporary folder from TMPDIR on Unix, so what the game makes there lands
        // in a place this test can list.
        psi.Environment["TMPDIR"] = tmp;
        using var p = Process.Start(psi)!;
        string stdout = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        // The keys were made in the replay's own folder, which is gone now.
        Assert.Contains("Profile keys created in " + tmp, stdout);
        Assert.DoesNotContain("planted", stdout);
        // With only the planted folder left, the replay has removed its own folder and kept its
        // hands off the other.
        Assert.Equal(new[] { "dino-orbs-replay-planted" }, Directory.GetFileSystemEntries(tmp).Select(Path.GetFileName));
    }

    [Fact]
    public void A_recording_whose_writer_was_killed_replays_up_to_its_last_whole_line()
    {
        string dir = GameProcess.TempDir();
        string rec = Path.Combine(dir, "killed.jsonl");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GameDll, "--autoplay", "--headless", "--time-scale", "0.05",
                     "--record", rec, "--data-dir", Path.Combine(dir, "data") }) psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            // The handlers drop the text, but the streams must still be read: a game blocked on a
            // full pipe would stop playing and never click.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Until the bot has clicked a few times, each click a line on disk.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until && (!File.Exists(rec) || File.ReadAllText(rec).Split("MouseUp").Length < 3)) Thread.Sleep(50);
            // A kill gives the game no chance to flush or close anything, so the file holds just
            // what had been written up to then. The wait makes sure the process is gone before the
            // file is read.
            p.Kill();
            p.WaitForExit();
        }
        string text = File.ReadAllText(rec);
        // Split yields one part more than there are matches, so three parts mean at least two
        // clicks.
        Assert.True(text.Split("MouseUp").Length >= 3, "the clicks never reached the file");
        Assert.EndsWith("\n", text);
        // Cut the last line in two, as a kill in the middle of a write leaves it.
        File.WriteAllText(rec, text + "{\"f\":99999,\"dt\":0.01");
        // The cut line must not fail the replay: the exit code stays 0 and a note on stdout tells
        // where the recording ends.
        var r = GameProcess.Run(Timeout, "--headless", "--replay", rec, "--data-dir", Path.Combine(dir, "replay"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("The recording ends inside line", r.Stdout);
    }

    /// <summary>
    /// Each row is one header field as raw JSON and a text its refusal must contain. A number out
    /// of range is answered with the name of the matching option, a value of the wrong type with
    /// the name of the field.
    /// </summary>
    public static TheoryData<string, string> BadHeaders => new()
    {
        { "\"timeScale\":1e9", "--time-scale" },
        { "\"width\":0", "--width" },
        { "\"width\":-100", "--width" },
        { "\"height\":100000", "--height" },
        { "\"seed\":\"abc\"", "\"seed\" must be a number" },
        { "\"seed\":1e20", "--seed" },
        { "\"files\":[\"prefs.json\"]", "\"files\" must be an object" },
        { "\"autoplay\":\"yes\"", "\"autoplay\" must be true or false" },
        { "\"profile\":{\"ints\":{\"Life Count\":\"many\"}}", "profile.ints.Life Count" },
        { "\"platform\":7", "\"platform\" must be a text" },
    };

    [Theory]
    [MemberData(nameof(BadHeaders))]
    public void A_header_value_the_command_line_would_refuse_is_one_line_and_exit_2(string field, string message)
    {
        string dir = GameProcess.TempDir();
        string rec = Path.Combine(dir, "bad.jsonl");
        // The frame line and the end line are the same in each case, so the cases differ in the
        // header field alone. The first gives {"format":"dino-orbs-recording","timeScale":1e9} as
        // its header.
        File.WriteAllText(rec, "{\"format\":\"dino-orbs-recording\"," + field + "}\n{\"f\":0,\"dt\":0.016}\n{\"end\":10}\n");
        AssertOneLine(GameProcess.Run(Timeout, "--headless", "--replay", rec), 2, message);
    }

    [Fact]
    public void A_recording_that_is_not_a_regular_file_is_refused_at_once()
    {
        string dir = GameProcess.TempDir();
        string fifo = Path.Combine(dir, "pipe");
        using (var mk = Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // A regular file with valid JSON, so it gets past the check of the file's kind and is
        // refused for its content.
        string wrongFormat = Path.Combine(dir, "five.jsonl");
        File.WriteAllText(wrongFormat, "{\"format\":5}\n");
        foreach (var (path, message) in new[] { (fifo, "not a regular file"), ("/dev/zero", "not a regular file"), (dir, "not a regular file"), (wrongFormat, "not a Dino Orbs recording") })
            AssertOneLine(GameProcess.Run(TimeSpan.FromSeconds(20), "--headless", "--replay", path), 2, message);
    }
}
