namespace DinoOrbs.EndToEnd.Tests;

/// <summary>
/// The packages under test: those in DINO_ORBS_DIST when set (CI builds them once), else the ones
/// tools/package builds here into a temporary folder, once for all the package tests.
/// </summary>
public sealed class Packages : IDisposable
{
    public string Folder { get; }
    public string Version { get; }
    private readonly string? _made;

    public Packages()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(GameProcess.RepoRoot, "Directory.Build.props"));
        Version = props.Descendants("Version").Single().Value;
        string? given = Environment.GetEnvironmentVariable("DINO_ORBS_DIST");
        if (!string.IsNullOrEmpty(given))
        {
            Folder = Path.GetFullPath(given);
            return;
        }
        _made = Folder = GameProcess.TempDir();
        var r = Shell.Run(Path.Combine(GameProcess.RepoRoot, "tools", "package"), new[] { "--out", Folder }, TimeSpan.FromMinutes(10));
        Assert.True(r.ExitCode == 0, "tools/package failed: " + r.All);
    }

    public string Tarball => Need($"dino-orbs-{Version}-linux-x64.tar.gz");
    public string Deb => Need($"dino-orbs_{Version}_amd64.deb");
    public string Zip(string rid) => Need($"dino-orbs-{Version}-{rid}.zip");

    private string Need(string name)
    {
        string path = Path.Combine(Folder, name);
        Assert.True(File.Exists(path), $"{name} is missing from {Folder}");
        return path;
    }

    public void Dispose()
    {
        if (_made != null) try { Directory.Delete(_made, recursive: true); } catch (IOException) { }
    }
}
