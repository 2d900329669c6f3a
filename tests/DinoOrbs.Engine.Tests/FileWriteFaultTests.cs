/*
 * Exercises atomic writes, the log file, the writability check and the folder lock when the file
 * system gets in the way. Tests work in a fresh temporary folder and delete it as their last step,
 * so a failed test leaves its folder behind. Faults come either from real obstacles, such as a
 * file where a folder is needed, or from FileWrites.InjectFault, whose callback gets the path and
 * returns the exception to raise, or null to let the write proceed. An injected fault stays in
 * force until disposed. The class shares the "Log file" collection because one test changes the
 * process-wide log.
 */
namespace DinoOrbs.Engine.Tests;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
[Collection("Log file")]
public class FileWriteFaultTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("dino-writes-").FullName;

    [Fact]
    public void A_file_holding_a_secret_is_owner_only_from_the_start_even_over_a_readable_one()
    {
        string dir = TempDir();
        string path = Path.Combine(dir, "keys.json");
        File.WriteAllText(path, "old");
        // Three bits each for owner, group and others: 110 100 100 is read and write for the
        // owner, read for the rest (octal 644).
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        // A leftover temporary of the same name, readable by all, must not lend its mode.
        string tmp = Path.Combine(dir, $".keys.json.{Environment.ProcessId}.tmp");
        // The name has to match the temporary that AtomicFile uses; otherwise the leftover is
        // never met and the test passes without checking it.
        File.WriteAllText(tmp, "stale");
        File.SetUnixFileMode(tmp, (UnixFileMode)0b110_100_100);
        AtomicFile.WriteText(path, "secret", ownerOnly: true);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("secret", File.ReadAllText(path));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_full_disk_fails_the_write_keeps_the_old_file_and_leaves_no_temporary()
    {
        string dir = TempDir();
        string path = Path.Combine(dir, "prefs.json");
        AtomicFile.WriteText(path, "old");
        // Only the temporary's path fails, so the write breaks off before the target is replaced.
        // The listing below also shows that keepBackup leaves no extra file after a failure.
        using (FileWrites.InjectFault(p => p.EndsWith(".tmp") ? FileWrites.DiskFull(p) : null))
        {
            var e = Assert.Throws<IOException>(() => AtomicFile.WriteText(path, "new", keepBackup: true));
            Assert.True(FileWrites.IsDiskFull(e));
        }
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("unwritable")]
    [InlineData("logs is a file")]
    [InlineData("log is a folder")]
    public void A_log_that_cannot_be_opened_falls_back_to_the_console_with_one_line(string fault)
    {
        string dir = TempDir();
        string log = Path.Combine(dir, "logs", "dino-orbs.log");
        IDisposable? injected = null;
        switch (fault)
        {
            case "unwritable": injected = FileWrites.InjectFault(p => p == log ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null); break;
            case "logs is a file": File.WriteAllText(Path.Combine(dir, "logs"), "x"); break;
            case "log is a folder": Directory.CreateDirectory(log); break;
        }
        var lines = new List<string>();
        // Other tests may log at the same time, perhaps from other threads: the lock guards the
        // list, and the unique folder name picks out this test's lines.
        Action<string> listen = l => { lock (lines) if (l.Contains(dir)) lines.Add(l); };
        Debug.LineLogged += listen;
        Assert.False(Debug.SetLogFile(log));
        injected?.Dispose();
        Debug.Log($"still logging {dir}");
        Debug.LineLogged -= listen;
        Assert.Single(lines, l => l.Contains("cannot be written") && l.Contains("the log goes to the console only"));
        Assert.Contains($"still logging {dir}", lines);
        // Passing null takes the process-wide log off this folder before it is deleted.
        Assert.True(Debug.SetLogFile(null));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// An empty reason is contained in any string, so the "under a file" case only asserts that
    /// some reason came back rather than null.
    /// </summary>
    [Theory]
    [InlineData("a folder", "it is a folder")]
    [InlineData("under a file", "")]
    [InlineData("unwritable", "denied")]
    public void A_path_that_cannot_be_written_is_named_before_anything_is_written(string kind, string reason)
    {
        string dir = TempDir();
        string path = kind switch
        {
            "a folder" => dir,
            "under a file" => Path.Combine(dir, "file", "r.json"),
            _ => Path.Combine(dir, "r.json"),
        };
        if (kind == "under a file") File.WriteAllText(Path.Combine(dir, "file"), "x");
        using (kind == "unwritable" ? FileWrites.InjectFault(p => new UnauthorizedAccessException($"Access to the path '{p}' is denied.")) : null)
            Assert.Contains(reason, FileWrites.CannotWrite(path));
        // The folder "new" does not exist yet, and the path still counts as writable.
        Assert.Null(FileWrites.CannotWrite(Path.Combine(dir, "new", "ok.json")));
        // The check leaves nothing behind.
        Assert.False(File.Exists(Path.Combine(dir, "new", "ok.json")));
        Assert.False(File.Exists(Path.Combine(dir, "r.json")));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_folder_lock_is_exclusive_and_comes_free_when_released()
    {
        string dir = TempDir();
        Assert.Equal(FolderLock.Outcome.Acquired, FolderLock.TryAcquire(dir, out var first, out _));
        // The holder is this same process, and the second attempt is refused all the same.
        Assert.Equal(FolderLock.Outcome.HeldByAnother, FolderLock.TryAcquire(dir, out var second, out _));
        Assert.Null(second);
        first!.Dispose();
        // A process another test starts meanwhile holds a copy of the descriptor from its fork to its
        // exec, and the lock with it: give such a child a moment.
        FolderLock? third = null;
        var outcome = FolderLock.Outcome.HeldByAnother;
        // At most 100 tries 20 ms apart, so about two seconds before the test gives up.
        for (int i = 0; i < 100 && outcome == FolderLock.Outcome.HeldByAnother; i++)
        {
            outcome = FolderLock.TryAcquire(dir, out third, out _);
            if (outcome == FolderLock.Outcome.HeldByAnother) Thread.Sleep(20);
        }
        Assert.Equal(FolderLock.Outcome.Acquired, outcome);
        third!.Dispose();
        Directory.Delete(dir, true);
    }
}
