/*
 * Checks where the game writes the files named by its options. Refused pairs an option with a kind
 * of file, and the first test puts that file at the path and expects exit code 2 with the file
 * untouched. The others write through a link, send JSON to standard output, and make every rename
 * fail to see that the report then tells what is on disk. The game runs through the Game helper,
 * or under strace where renames must fail.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>Files the command line writes: never over a device, a FIFO or a socket, through links, or to standard output.</summary>
public class OutputPathTests
{
    /// <summary>
    /// Returns 0 on success; .NET has no call of its own for making a FIFO.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    private static GameProcess.Result Game(params string[] args) => GameProcess.Run(TimeSpan.FromSeconds(60), args);

    /// <summary>
    /// The second text must be one of the cases in the test's switch, or nothing is created at the
    /// path.
    /// </summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "--report", "fifo" },
        { "--record", "fifo" },
        { "--export-profile", "fifo" },
        { "--report", "socket" },
        { "--report", "link to /dev/null" },
        { "--export-profile", "link to /dev/null" },
        { "--report", "folder" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_output_path_that_is_not_a_regular_file_is_refused_in_one_line_and_left_as_it_is(string option, string what)
    {
        string dir = GameProcess.TempDir(), path = Path.Combine(dir, "out");
        Socket? socket = null;
        switch (what)
        {
            // 0x1b6 is octal 666, read and write for everybody, less what the process's umask
            // takes away; C# has no octal literals.
            case "fifo": Assert.Equal(0, Mkfifo(path, 0x1b6)); break;
            case "socket":
                socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
            case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        // LinkTarget is null for anything but a link. Taken together, the two values show whether
        // a link was replaced or the file became another kind.
        var before = (new FileInfo(path).LinkTarget, File.GetAttributes(path));
        var r = Game("--headless", "--frames", "3", option, path, "--data-dir", Path.Combine(dir, "d"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("cannot write the", r.Stderr);
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(before, (new FileInfo(path).LinkTarget, File.GetAttributes(path)));
        // Besides the data folder only "out" may be there, so a temporary file left next to it
        // fails the test.
        Assert.Equal(["out"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Where(n => n != "d"));
        socket?.Dispose();
    }

    [Fact]
    public void A_link_is_written_through_to_its_target()
    {
        string dir = GameProcess.TempDir(), target = Path.Combine(dir, "kept", "report.json"), link = Path.Combine(dir, "report-link");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "old");
        File.CreateSymbolicLink(link, target);
        var r = Game("--headless", "--frames", "3", "--report", link, "--data-dir", Path.Combine(dir, "d"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The link must still be a link: replacing it with a regular file would leave the old text
        // in the target.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(3, (int)JsonNode.Parse(File.ReadAllText(target))!["frames"]!);
    }

    [Theory]
    [InlineData("--report", "-")]
    [InlineData("--report", "/dev/stdout")]
    [InlineData("--export-profile", "-")]
    [InlineData("--export-profile", "/dev/stdout")]
    public void Standard_output_takes_the_report_or_the_export_whole(string option, string path)
    {
        string dir = GameProcess.TempDir();
        var r = Game("--headless", "--frames", "3", option, path, "--data-dir", Path.Combine(dir, "d"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        // Parsing fails if any other text is mixed into standard output, so this also shows that
        // the JSON came alone and complete.
        var json = JsonNode.Parse(r.Stdout)!;
        // The two options write different documents: a report has "frames", and an exported
        // profile has "checksum".
        Assert.NotNull(option == "--report" ? json["frames"] : json["checksum"]);
        Assert.False(File.Exists(Path.Combine(dir, "-")));
    }

    [Fact]
    public void A_run_whose_saves_fail_reports_what_is_on_disk_and_exits_1()
    {
        Assert.True(Shell.Has("strace"), "strace is needed (apt-get install strace)");
        string dir = GameProcess.TempDir(), data = Path.Combine(dir, "d");
        var first = Game("--headless", "--frames", "3", "--data-dir", data, "--report", Path.Combine(dir, "before.json"));
        Assert.True(first.ExitCode == 0, first.Stderr);
        // The state on disk before the failing run, kept as text to compare with that run's
        // report.
        var before = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "before.json")))!["profile"]!.ToJsonString();
        // Every file put in place answers "no space left" from the start: nothing of the match is kept.
        var full = Shell.Run("strace", ["-f", "-o", "/dev/null", "-e", "inject=rename:error=ENOSPC:when=1+",
            "dotnet", GameProcess.GameDll, "--headless", "--autoplay", "--matches", "1", "--seed", "3", "--data-dir", data, "--report", "-"], TimeSpan.FromSeconds(120));
        Assert.Equal(1, full.ExitCode);
        // The report goes to standard output, which needs no rename, so it arrives although files
        // can no longer be put in place.
        var report = JsonNode.Parse(full.Stdout)!;
        // The match was really played to its end, so the unchanged profile below comes from the
        // failed saves and not from an idle run.
        Assert.Equal(1, (int)report["matchesFinished"]!);
        Assert.False((bool)report["profileSaved"]!);
        Assert.Equal(before, report["profile"]!.ToJsonString());
    }
}
