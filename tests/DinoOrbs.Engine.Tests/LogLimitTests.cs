/*
 * Checks the two limits on log volume: the file's size cap with its numbered old files, and the
 * throttle that folds repeated warnings into a count. Both tests flood the log, one through Debug
 * itself and one through a LogThrottle driven by a fake clock, so no real time has to pass. Static
 * Debug settings are saved first and put back in a finally block, since later tests in the process
 * would otherwise inherit them.
 */
namespace DinoOrbs.Engine.Tests;

// The log file is process-wide: tests that set it take turns.
[Collection("Log file")]
public class LogLimitTests
{
    [Fact]
    public void The_log_file_rolls_over_at_its_cap_and_keeps_only_so_many_old_files()
    {
        string dir = Directory.CreateTempSubdirectory("dino-log-").FullName;
        string log = Path.Combine(dir, "logs", "game.log");
        long cap = Debug.MaxLogFileBytes;
        Debug.MaxLogFileBytes = 4096;
        bool console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        try
        {
            Assert.True(Debug.SetLogFile(log));
            // Each message has at least 52 characters, so over 100,000 bytes go into four files of
            // at most 4096: the log must roll over many times and drop its oldest files.
            for (int i = 0; i < 2000; i++) Debug.LogWarning($"flood {i:D5} {new string('x', 40)}");
            Assert.True(Debug.SetLogFile(null));

            var files = Directory.GetFiles(Path.GetDirectoryName(log)!).Select(f => Path.GetFileName(f)!).Order().ToArray();
            Assert.Equal(["game.log", "game.log.1", "game.log.2", "game.log.3"], files);
            // Nothing grows past the cap, and the newest lines are in the live file.
            Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(dir, "logs", f)).Length, 1, 4096));
            Assert.Contains("flood 01999", File.ReadAllText(log));
        }
        finally
        {
            Debug.MaxLogFileBytes = cap;
            Debug.ConsoleEnabled = console;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_repeated_warning_is_written_once_then_counted_once_an_interval()
    {
        long now = 0;
        var throttle = new LogThrottle { intervalMs = 5000, clockMs = () => now };
        string tag = Guid.NewGuid().ToString("N");
        var lines = new List<string>();
        Action<string> listen = l => { lock (lines) if (l.Contains(tag)) lines.Add(l); };
        Debug.LineLogged += listen;
        bool console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        try
        {
            for (int i = 0; i < 100_000; i++)
            {
                throttle.Warn("ack", $"{tag} stray acknowledgement {i}");
                now += 1; // 100 s of flood in all
            }
            // A different key is throttled on its own, so this line appears at once despite the
            // flood under "ack".
            throttle.Warn("other", $"{tag} something else");
            throttle.Flush();
        }
        finally
        {
            Debug.LineLogged -= listen;
            Debug.ConsoleEnabled = console;
        }
        Assert.Equal($"{tag} stray acknowledgement 0", lines[0]);
        Assert.InRange(lines.Count, 20, 23); // one a 5 s interval, not one a message
        // Message 0 is written at 0 ms and the next at 5000 ms; messages 1 to 4999 were held back
        // between them. Lines at 0, 5000, up to 95,000 ms make 20, and the other key adds one.
        Assert.Contains(lines, l => l.EndsWith("(4999 like it in 5 s)"));
        Assert.Contains($"{tag} something else", lines);
    }
}
