/*
 * Runs the real game as separate processes on data folders and checks that the profile outlives a
 * restart, a lost keys file and an upload from another device, and that files it cannot use are
 * refused. Each successful run that matters writes a JSON report, from which Profile takes the
 * profile and Fingerprint makes a short text to compare. The runs within a test depend on their
 * order, because a later one starts from the files an earlier one left behind.
 */
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>The profile's files as the real executable meets them: lost keys, odd files to import, a cloud slot that lags.</summary>
public class ProfileFileTests(ITestOutputHelper output)
{
    private static JsonNode Profile(string report) => JsonNode.Parse(File.ReadAllText(report))!["profile"]!;

    /// <summary>
    /// The cloud slot's decoded text is compared with this directly, so the order of the fields and
    /// the # between them must match what the game uploads. Lives 3, level 2 and wins 1 begin as
    /// "3#2#1#".
    /// </summary>
    private static string Fingerprint(JsonNode p) =>
        $"{p["lives"]}#{p["level"]}#{p["wins"]}#{p["points"]}#{p["cards"]}";

    private static GameProcess.Result Game(params string[] args) => GameProcess.Run(TimeSpan.FromSeconds(120), args);

    // The title, START pressed twice (a fresh slot first takes the new profile), then quit.
    private static string TitleScript(string dir)
    {
        string s = Path.Combine(dir, "title.script");
        File.WriteAllText(s, "wait 60\nclickon StartButton\nwait 120\nclickon StartButton\nwait 120\nquit\n");
        return s;
    }

    [Fact]
    public void Three_android_matches_then_a_restart_keep_the_last_result_and_a_second_devices_upload_arrives()
    {
        // Two data folders play the two devices, a and b, and copying files between them plays the
        // cloud.
        string dir = GameProcess.TempDir(), a = Path.Combine(dir, "a"), b = Path.Combine(dir, "b");
        // Quits right after the third result, while its upload is in flight.
        var r1 = Game("--headless", "--platform", "android", "--autoplay", "--matches", "3", "--seed", "4", "--data-dir", a, "--report", Path.Combine(dir, "1.json"));
        Assert.True(r1.ExitCode == 0, r1.Stderr);
        string after3 = Fingerprint(Profile(Path.Combine(dir, "1.json")));
        // The upload in flight at the quit was finished before the process ended.
        Assert.Equal(after3, SlotText(a));

        var r2 = Game("--headless", "--platform", "android", "--script", TitleScript(dir), "--data-dir", a, "--report", Path.Combine(dir, "2.json"));
        Assert.True(r2.ExitCode == 0, r2.Stderr);
        // The restart only goes through the title and plays no match, so the result must be the
        // one from before.
        Assert.Equal(after3, Fingerprint(Profile(Path.Combine(dir, "2.json"))));

        // A second device of the same account (same player id) takes the slot, plays a match and uploads.
        CopyFolder(Path.Combine(a, "games-service"), Path.Combine(b, "games-service"));
        var r3 = Game("--headless", "--platform", "android", "--autoplay", "--matches", "1", "--seed", "9", "--data-dir", b, "--report", Path.Combine(dir, "3.json"));
        Assert.True(r3.ExitCode == 0, r3.Stderr);
        string onB = Fingerprint(Profile(Path.Combine(dir, "3.json")));
        // Guards the last check: if b's match had left the fingerprint as it was, the final
        // comparison would pass even when nothing reached a.
        Assert.NotEqual(after3, onB);
        // Only the slots go back. Device a keeps its other files as they were, so it can learn of
        // b's match through the slot alone.
        CopyFolder(Path.Combine(b, "games-service", "slots"), Path.Combine(a, "games-service", "slots"));

        var r4 = Game("--headless", "--platform", "android", "--script", TitleScript(dir), "--data-dir", a, "--report", Path.Combine(dir, "4.json"));
        Assert.True(r4.ExitCode == 0, r4.Stderr);
        Assert.Equal(onB, Fingerprint(Profile(Path.Combine(dir, "4.json"))));
    }

    private static string SlotText(string data)
    {
        // Assert.Single both demands exactly one slot file and returns its path. The file is JSON,
        // with the saved text as base64 under "data".
        string slot = Assert.Single(Directory.GetFiles(Path.Combine(data, "games-service", "slots"), "*.slot.json"));
        var bytes = Convert.FromBase64String(JsonNode.Parse(File.ReadAllText(slot))!["data"]!.GetValue<string>());
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Merges rather than mirrors: files of the same name are overwritten, and those found only in
    /// the target stay.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    // In the window the profile is checked while the window opens: the title must still see the repaired one.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lost_keys_file_brings_back_the_last_result_not_a_new_profile(bool headless)
    {
        // The first run is headless in both cases, so only the windowed second run needs a
        // display.
        if (!headless) GameProcess.RequireDisplay();
        string dir = GameProcess.TempDir(), data = Path.Combine(dir, "d");
        var r1 = Game("--headless", "--autoplay", "--matches", "2", "--seed", "5", "--data-dir", data, "--report", Path.Combine(dir, "1.json"));
        Assert.True(r1.ExitCode == 0, r1.Stderr);
        // The rest of the data folder stays, so the second run finds a saved profile without the
        // keys that belong to it.
        File.Delete(Path.Combine(data, "profile-keys.json"));
        // There is no --autoplay here, so no match is played that could change the result before
        // it is compared.
        string[] second = ["--frames", "30", "--data-dir", data, "--report", Path.Combine(dir, "2.json")];
        var r2 = Game(headless ? ["--headless", .. second] : second);
        Assert.True(r2.ExitCode == 0, r2.Stderr);
        Assert.Equal(Fingerprint(Profile(Path.Combine(dir, "1.json"))), Fingerprint(Profile(Path.Combine(dir, "2.json"))));
    }

    [Theory]
    [InlineData("profile-keys.json")]
    [InlineData("prefs.json")]
    public void A_profile_file_that_may_not_be_read_is_an_unusable_data_folder(string name)
    {
        if (Environment.IsPrivilegedProcess)
        {
            output.WriteLine("skipped: run as root, for whom chmod 000 stops nothing (the file layer test covers it)");
            return;
        }
        string dir = GameProcess.TempDir(), data = Path.Combine(dir, "d");
        // A normal run first creates both files, so that there is something to lock.
        Assert.Equal(0, Game("--headless", "--frames", "10", "--data-dir", data).ExitCode);
        string locked = Path.Combine(data, name);
        // Read before the lock, since prefs.json is itself the locked file in one of the cases.
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        File.SetUnixFileMode(locked, UnixFileMode.None);
        var r = Game("--headless", "--frames", "10", "--data-dir", data);
        // The rights come back before the asserts: the last one reads prefs.json again, and a
        // failed assert would skip this line.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(1, r.ExitCode);
        Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("permission denied", r.Stderr);
        Assert.Equal(prefs, File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void Odd_files_to_import_are_refused_in_one_line_without_hanging()
    {
        string dir = GameProcess.TempDir(), data = Path.Combine(dir, "d");
        string dup = Path.Combine(dir, "dup.json");
        // Well-formed JSON text whose only oddity is that the same key stands in it twice.
        File.WriteAllText(dup, "{\"format\":\"dino-orbs-profile\",\"format\":\"dino-orbs-profile\"}");
        string fifo = Path.Combine(dir, "fifo");
        // Opening a pipe that nobody writes to blocks a plain reader, and /dev/zero never ends, so
        // a program that simply read these files would hang.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        foreach (var (file, reason) in new[] { ("/dev/zero", "not a regular file"), (fifo, "not a regular file"), (dup, "twice"), (dir, "folder") })
        {
            var r = GameProcess.Run(TimeSpan.FromSeconds(30), "--import-profile", file, "--data-dir", data);
            Assert.Equal(1, r.ExitCode);
            Assert.Contains(reason, r.Stderr);
            // Lines of a .NET stack trace start this way, so an unhandled exception would show up
            // here.
            Assert.DoesNotContain("   at ", r.Stderr);
        }
    }
}
