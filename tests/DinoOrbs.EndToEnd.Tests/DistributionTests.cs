/*
 * Checks the built packages by unpacking them into temporary folders, without installing anything,
 * and then starts the service from its tarball. Need turns a file name into a path in the
 * fixture's folder, Unpack extracts it and notes the folder, and Dispose removes the noted folders
 * after the test. File lists, modes, links and texts are read from the unpacked tree, while
 * package metadata and the symbols archive are queried in place. The tests rely on dpkg-deb, tar
 * and gzip; lintian is optional.
 */
using System.Net.Http;
using System.Text.RegularExpressions;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>
/// What the distribution's own checks and a host look for in the .debs and the service's tarball:
/// no debugging files, library modes, manual pages, the service's unit and settings, lintian.
/// </summary>
[Collection(PackagesCollection.Name)]
public partial class DistributionTests(Packages packages) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this holds the folders of one case only.
    /// </summary>
    private readonly List<string> _unpacked = new();

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind: it neither fails the test nor keeps the
        // others from being removed.
        foreach (var d in _unpacked)
            try { Directory.Delete(d, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private string Unpack(string archive, bool deb)
    {
        string dir = GameProcess.TempDir();
        // Noted before extracting, so a half-unpacked folder is removed as well.
        _unpacked.Add(dir);
        // The -x option extracts the file tree only; the package's install scripts do not run.
        if (deb) Shell.MustRun("dpkg-deb", "-x", archive, dir);
        else Shell.MustRun("tar", "-xzf", archive, "-C", dir);
        return dir;
    }

    /// <summary>
    /// A package that was not built fails the test here, with its name, instead of being skipped.
    /// </summary>
    private string Need(string name)
    {
        string path = Path.Combine(packages.Folder, name);
        Assert.True(File.Exists(path), $"{name} is missing from {packages.Folder}");
        return path;
    }

    private static readonly Regex Debugging = DebuggingFiles();

    /// <summary>
    /// Matched against the end of the full path. The slash ties the later names to the start of a
    /// file name: /libmscordbi.so and /mscordaccore.dll match, /libcoreclr.so does not.
    /// </summary>
    [GeneratedRegex(@"(\.pdb|\.dbg|/createdump(\.exe)?|/(lib)?mscord(bi|accore)[^/]*)$")]
    private static partial Regex DebuggingFiles();

    [Theory]
    [InlineData("dino-orbs")]
    [InlineData("dino-orbs-server")]
    public void The_debs_hold_no_debugging_files_only_programs_are_executable_and_lintian_finds_nothing_new(string package)
    {
        string deb = Need($"{package}_{packages.Version}_amd64.deb");
        string root = Unpack(deb, deb: true);
        // Symbolic links are left out, since the one in usr/bin has an absolute target that does
        // not lead into the unpacked tree.
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Where(f => new FileInfo(f).LinkTarget == null).ToList();
        Assert.DoesNotContain(files, f => Debugging.IsMatch(f));
        // One execute bit of the three is enough to fail: 0644 passes, 0744 does not.
        foreach (string f in files.Where(f => f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".so", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)))
            Assert.True((File.GetUnixFileMode(f) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0, $"{f} is executable");
        Assert.Equal($"/opt/{package}/{package}", new FileInfo(Path.Combine(root, "usr", "bin", package)).LinkTarget);
        Assert.True(File.Exists(Path.Combine(root, "usr", "share", "doc", package, "changelog.gz")));
        // Manual section 6 is for games, section 8 for system administration.
        Assert.True(File.Exists(Path.Combine(root, "usr", "share", "man", package == "dino-orbs" ? "man6" : "man8", package + (package == "dino-orbs" ? ".6.gz" : ".8.gz"))));
        // The debugging files are not lost: they are in the symbols archive beside the packages.
        string symbols = Need($"{package}-{packages.Version}-linux-x64-symbols.tar.gz");
        Assert.Contains(".pdb", Shell.MustRun("tar", "-tzf", symbols).Stdout);
        // Without lintian this step is passed over and the test can still succeed; with it,
        // warnings fail as errors do.
        if (Shell.Has("lintian"))
        {
            var r = Shell.Run("lintian", new[] { "--fail-on", "error,warning", deb }, TimeSpan.FromMinutes(5));
            Assert.True(r.ExitCode == 0, r.All);
        }
    }

    [Fact]
    public void The_service_deb_brings_a_confined_unit_its_settings_file_and_its_manual()
    {
        string deb = Need($"dino-orbs-server_{packages.Version}_amd64.deb");
        string root = Unpack(deb, deb: true);
        var unit = File.ReadAllLines(Path.Combine(root, "lib", "systemd", "system", "dino-orbs-server.service"));
        // The unit was read as an array of lines, so each setting must be a whole line; a
        // commented-out one does not count.
        foreach (string line in new[] { "Type=notify", "User=dino-orbs-server", "StateDirectory=dino-orbs-server", "ProtectSystem=strict",
                     "NoNewPrivileges=yes", "PrivateTmp=yes", "Restart=on-failure" })
            Assert.Contains(line, unit);
        // dpkg keeps an administrator's edits on upgrade only for files listed as conffiles.
        Assert.Contains("/etc/dino-orbs-server/server.json", Shell.MustRun("dpkg-deb", "--info", deb, "conffiles").Stdout);
        string settings = File.ReadAllText(Path.Combine(root, "etc", "dino-orbs-server", "server.json"));
        Assert.Contains("\"listen\": \"127.0.0.1\"", settings);
        Assert.DoesNotContain("Password=", settings);
        string man = Shell.MustRun("sh", "-c", $"gzip -dc '{Path.Combine(root, "usr", "share", "man", "man8", "dino-orbs-server.8.gz")}'").Stdout;
        Assert.Contains("DINO_ORBS_SERVER_", man);
        Assert.Contains(packages.Version, man);
    }

    [Fact]
    public async Task The_service_tarball_runs_without_dotnet_and_answers_health()
    {
        string dir = Unpack(Need($"dino-orbs-server-{packages.Version}-linux-x64.tar.gz"), deb: false);
        string top = Path.Combine(dir, $"dino-orbs-server-{packages.Version}-linux-x64");
        Assert.DoesNotContain(Directory.GetFiles(top, "*", SearchOption.AllDirectories), f => Debugging.IsMatch(f));
        foreach (string f in new[] { "dino-orbs-server", "server.json", "dino-orbs-server.service", "dino-orbs-server.8", "LICENSE", "licenses/dotnet-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(top, f)), $"{f} is missing from the service's tarball");

        var psi = new System.Diagnostics.ProcessStartInfo(Path.Combine(top, "dino-orbs-server")) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick a free port, which is why the address is read from the
        // service's output below.
        foreach (string a in new[] { "--port", "0", "--data-dir", Path.Combine(dir, "data") }) psi.ArgumentList.Add(a);
        psi.Environment["PATH"] = "/usr/bin:/bin";
        // An empty runtime folder and a short PATH make the service depend on the runtime it
        // carries.
        psi.Environment["DOTNET_ROOT"] = GameProcess.TempDir();
        // ToList collects the names first, so the environment is not changed while it is being
        // enumerated.
        foreach (string k in psi.Environment.Keys.Where(k => k.StartsWith("DINO_ORBS_SERVER_", StringComparison.Ordinal)).ToList()) psi.Environment.Remove(k);
        using var p = System.Diagnostics.Process.Start(psi)!;
        try
        {
            string? line;
            // Ends at the listening line, or at null when the service closes its output without
            // having listened; the error stream then goes into the failure message.
            do line = await p.StandardOutput.ReadLineAsync(); while (line != null && !line.StartsWith("dino-orbs-server: listening on ", StringComparison.Ordinal));
            if (line == null) Assert.Fail("the service did not start: " + await p.StandardError.ReadToEndAsync());
            string url = line!["dino-orbs-server: listening on ".Length..].Split(' ')[0];
            // Both pipes are still drained, because a service writing to a full one would block
            // before it could answer.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            using var http = new HttpClient();
            Assert.Contains("\"ready\"", await http.GetStringAsync(url + "/health"));
        }
        finally
        {
            // Runs after a failed check too, so the service does not outlive the test. Its data
            // lies in the unpacked folder, so it must have exited before Dispose deletes that.
            p.Kill();
            await p.WaitForExitAsync();
        }
    }
}
