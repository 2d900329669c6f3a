/*
 * Checks the Linux tarball, the .deb and the Windows and macOS zips supplied by the shared
 * Packages fixture, by reading their contents and by running the Linux game from an unpacked copy.
 * Each Linux test unpacks a copy of its own and notes the folder in _unpacked, which Dispose
 * clears when that test ends. The zips are read entry by entry in memory, so their programs are
 * judged by header bytes and not run. File names and version checks rest on packages.Version,
 * which the fixture takes from Directory.Build.props. The online test also starts a local service,
 * which it has to stop itself.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text.Json.Nodes;
using System.Xml.Linq;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>
/// The packages a player downloads, opened and run as a player would, but never installed:
/// the tarball is unpacked into a temporary folder and the .deb is only unpacked with dpkg-deb.
/// </summary>
[Collection(PackagesCollection.Name)]
public class PackageTests(Packages packages) : IDisposable
{
    // Unpacked builds are big: each test removes its own.
    private readonly List<string> _unpacked = new();

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the list holds
    /// the folders of one case only.
    /// </summary>
    public void Dispose()
    {
        // The catch sits inside the loop: a folder that cannot be deleted neither fails the test
        // nor keeps the next one from being tried.
        foreach (var d in _unpacked)
            try { Directory.Delete(d, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Package names that must appear in the Depends field of the .deb. Only their presence is
    /// checked, so further dependencies do not fail the test.
    /// </summary>
    private static readonly string[] LinuxLibraries =
        { "libgl1", "libgl1-mesa-dri", "libx11-6", "libxrandr2", "libxi6", "libxcursor1", "libxinerama1", "libxext6" };

    /// <summary>
    /// Pixel sizes of the square icons. Each must have its own folder under hicolor, and a PNG
    /// whose header states that same size.
    /// </summary>
    private static readonly int[] IconSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>
    /// Looks only at what unpacking yields, without starting the game. Tar keeps file modes, so the
    /// executable bit seen here is the one a player gets.
    /// </summary>
    [Fact]
    public void The_tarball_holds_a_self_contained_game_with_its_launcher_fonts_licences_menu_entry_and_icon()
    {
        string top = UnpackTarball();
        Assert.True(IsExecutable(Path.Combine(top, "dino-orbs")), "the launcher at the root is not executable");
        foreach (var f in new[] { "LICENSE", "licenses/raylib.txt", "licenses/Raylib-cs.txt", "licenses/BouncyCastle.txt", "licenses/dotnet-LICENSE.txt",
                     "licenses/dotnet-THIRD-PARTY-NOTICES.txt", "lib/assets/fonts/DejaVuSans.ttf", "lib/assets/fonts/DejaVuSans-Bold.ttf",
                     "lib/assets/fonts/DejaVu-LICENSE.txt", "lib/libraylib.so", "lib/DinoOrbs" })
            Assert.True(File.Exists(Path.Combine(top, f)), $"{f} is missing from the tarball");
        Assert.Contains("MIT License", File.ReadAllText(Path.Combine(top, "LICENSE")));
        AssertNativeProgram(Path.Combine(top, "lib"));
        AssertDesktopEntry(Path.Combine(top, "org.dinoorbs.DinoOrbs.desktop"));
        Assert.Equal((256, 256), PngSize(Path.Combine(top, "dino-orbs.png")));
    }

    /// <summary>
    /// Starts the launcher through a link, from an unrelated working folder, with a bare PATH and a
    /// fresh home. The program tree is made read-only for the run and compared with a snapshot
    /// taken before it.
    /// </summary>
    [Fact]
    public void The_unpacked_tarball_plays_without_dotnet_from_any_folder_and_writes_nothing_beside_itself()
    {
        string top = UnpackTarball();
        string home = GameProcess.TempDir();
        // A PATH with just what the launcher uses, linked into a folder of its own: no dotnet on it.
        string bin = GameProcess.TempDir();
        // Links to the real tools keep the rest of their folders, and any dotnet in them, off this
        // PATH.
        foreach (var tool in new[] { "sh", "readlink", "dirname" })
            File.CreateSymbolicLink(Path.Combine(bin, tool), Which(tool));
        // The folder of this link has no lib beside it, so the launcher must follow the link back
        // to the unpacked tree to find the game.
        File.CreateSymbolicLink(Path.Combine(bin, "dino-orbs"), Path.Combine(top, "dino-orbs"));
        // DOTNET_ROOT names a fresh folder, so no runtime can be found through it. HOME is fresh
        // too, so the profile files checked below can only come from this run.
        var env = new Dictionary<string, string> { ["PATH"] = bin, ["HOME"] = home, ["DOTNET_ROOT"] = GameProcess.TempDir() };
        // Taken before the modes change. That is fine for the comparison, because changing a mode
        // alters neither the size nor the write time that a snapshot records.
        var before = Snapshot(top);
        MakeReadOnly(top);
        try
        {
            string elsewhere = GameProcess.TempDir();
            var v = Shell.Run(Path.Combine(bin, "dino-orbs"), new[] { "--version" }, TimeSpan.FromSeconds(60), elsewhere, env);
            Assert.True(v.ExitCode == 0, v.All);
            Assert.Equal($"dino-orbs {packages.Version}", v.Stdout.Trim());

            string report = Path.Combine(home, "r.json");
            var play = Shell.Run(Path.Combine(bin, "dino-orbs"), new[] { "--headless", "--autoplay", "--matches", "1", "--seed", "4", "--report", report },
                TimeSpan.FromMinutes(3), elsewhere, env);
            // The exit code is checked before the report is read, so a failed run shows its own
            // output and not a missing-file error.
            Assert.True(play.ExitCode == 0, play.All);
            var json = JsonNode.Parse(File.ReadAllText(report))!;
            Assert.Equal(1, (int)json["matchesFinished"]!);
            Assert.Equal(0, (int)json["exceptions"]!);
            // The profile and the log went to the XDG folder in the player's home.
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "dino-orbs", "prefs.json")));
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "dino-orbs", "logs", "dino-orbs.log")));
        }
        finally
        {
            // Must run even after a failed assertion: entries cannot be removed from a folder
            // without write permission, so Dispose would leave the tree behind.
            MakeWritable(top);
        }
        Assert.Equal(before, Snapshot(top));
    }

    /// <summary>
    /// Reads the control fields with dpkg-deb --field and unpacks the files with -x, which runs no
    /// maintainer scripts. The tree that would land under / is then checked below a temporary root.
    /// </summary>
    [Fact]
    public void The_deb_installs_under_opt_with_a_command_a_menu_entry_icons_metadata_and_the_libraries_raylib_loads()
    {
        var fields = Shell.MustRun("dpkg-deb", "--field", packages.Deb).Stdout;
        // The line break is part of the match, so a longer name or version that merely begins with
        // the expected one does not pass.
        Assert.Contains("Package: dino-orbs\n", fields);
        Assert.Contains($"Version: {packages.Version}\n", fields);
        Assert.Contains("Architecture: amd64\n", fields);
        // The prefix is matched at the start of the line, so Pre-Depends does not count. Single
        // fails when the field is absent or repeated.
        string depends = fields.Split('\n').Single(l => l.StartsWith("Depends: ", StringComparison.Ordinal));
        // Reduces the field to bare package names. For example, "Depends: a (>= 1.2), b | c" is
        // split at commas and bars, trimmed and cut at the first space, giving a, b and c. An
        // alternative after a bar therefore counts as named.
        var named = depends["Depends: ".Length..].Split(new[] { ',', '|' }).Select(d => d.Trim().Split(' ')[0]).ToHashSet();
        foreach (var lib in LinuxLibraries) Assert.Contains(lib, named);

        string root = GameProcess.TempDir();
        // Noted before unpacking, so the folder is removed even when dpkg-deb fails halfway.
        _unpacked.Add(root);
        Shell.MustRun("dpkg-deb", "-x", packages.Deb, root);
        var command = new FileInfo(Path.Combine(root, "usr", "bin", "dino-orbs"));
        // LinkTarget gives the text stored in the link without following it. The path is absolute,
        // for the installed place, so it need not exist on the machine running the test.
        Assert.Equal("/opt/dino-orbs/dino-orbs", command.LinkTarget);
        Assert.True(IsExecutable(Path.Combine(root, "opt", "dino-orbs", "dino-orbs")));
        AssertNativeProgram(Path.Combine(root, "opt", "dino-orbs", "lib"));
        AssertDesktopEntry(Path.Combine(root, "usr", "share", "applications", "org.dinoorbs.DinoOrbs.desktop"));
        foreach (int size in IconSizes)
            Assert.Equal((size, size), PngSize(Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", "dino-orbs.png")));

        string metainfo = Path.Combine(root, "usr", "share", "metainfo", "org.dinoorbs.DinoOrbs.metainfo.xml");
        var component = XDocument.Load(metainfo).Root!;
        Assert.Equal("org.dinoorbs.DinoOrbs", component.Element("id")!.Value);
        Assert.Equal("CC0-1.0", component.Element("metadata_license")!.Value);
        Assert.Equal("MIT", component.Element("project_license")!.Value);
        // Element returns the first match, so the version being packaged has to be the first
        // release listed in the metainfo.
        Assert.Equal(packages.Version, component.Element("releases")!.Element("release")!.Attribute("version")!.Value);
        Assert.Equal("org.dinoorbs.DinoOrbs.desktop", component.Element("launchable")!.Value);
        // The validator runs only where it is installed; the checks above hold without it. With
        // --no-net it does not need the network.
        if (Shell.Has("appstreamcli"))
        {
            var r = Shell.Run("appstreamcli", "validate", "--no-net", metainfo);
            Assert.True(r.ExitCode == 0, r.All);
        }

        string copyright = File.ReadAllText(Path.Combine(root, "usr", "share", "doc", "dino-orbs", "copyright"));
        Assert.Contains("License: MIT", copyright);
        Assert.Contains("opt/dino-orbs/lib/assets/fonts/*", copyright);
        Assert.Contains("License: Bitstream-Vera", copyright);

        // The unpacked launcher answers, as /usr/bin/dino-orbs does once installed.
        var v = Shell.MustRun(Path.Combine(root, "opt", "dino-orbs", "dino-orbs"), "--version");
        Assert.Equal($"dino-orbs {packages.Version}", v.Stdout.Trim());
    }

    // The two ways an ahead-of-time build breaks where a JIT one does not: code the compiler could
    // not see (reflection, serializers made at run time) fails at start or at the first online call.
    [Fact]
    public async Task The_native_game_from_a_fresh_folder_plays_replays_and_signs_in_to_a_local_service()
    {
        // Starts the program in lib directly, without the launcher script, so a failure here
        // points at the native build itself.
        string game = Path.Combine(UnpackTarball(), "lib", "DinoOrbs");
        string root = GameProcess.TempDir();
        _unpacked.Add(root);
        // Written by the first run and read back by the replay.
        string rec = Path.Combine(root, "run.jsonl");
        var play = Shell.Run(game, new[] { "--headless", "--autoplay", "--matches", "3", "--seed", "6", "--record", rec,
            "--data-dir", Path.Combine(root, "fresh"), "--report", Path.Combine(root, "a.json") }, TimeSpan.FromMinutes(3));
        Assert.True(play.ExitCode == 0, play.All);
        var a = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "a.json")))!;
        Assert.Equal((3, 0), ((int)a["matchesFinished"]!, (int)a["exceptions"]!));

        // The replay gets a data folder of its own, so nothing the first run saved can help it or
        // change its outcome.
        var replay = Shell.Run(game, new[] { "--headless", "--replay", rec, "--data-dir", Path.Combine(root, "replayed"),
            "--report", Path.Combine(root, "b.json") }, TimeSpan.FromMinutes(3));
        Assert.True(replay.ExitCode == 0, replay.All);
        // The reports are compared as plain text, so a replay must reproduce every value. Anything
        // that varies from run to run, such as a time or a path, would break this test if it were
        // added to the report.
        Assert.Equal(File.ReadAllText(Path.Combine(root, "a.json")), File.ReadAllText(Path.Combine(root, "b.json")));

        using var server = OnlineEndToEndTests.StartServer(Path.Combine(root, "service"), out string url);
        try
        {
            // The identity is loaded from this same folder after the run, so the leaderboard is
            // asked as the player the game signed in as.
            string online = Path.Combine(root, "online");
            var signed = Shell.Run(game, new[] { "--headless", "--autoplay", "--platform", "android", "--games-service", url,
                "--matches", "1", "--seed", "7", "--data-dir", online, "--report", Path.Combine(root, "c.json") }, TimeSpan.FromMinutes(3));
            Assert.True(signed.ExitCode == 0, signed.All);
            Assert.Equal(0, (int)JsonNode.Parse(File.ReadAllText(Path.Combine(root, "c.json")))!["exceptions"]!);
            // Signed in and posted its score: the service knows this identity on the board.
            using var connection = new DinoOrbs.Game.Services.Http.OnlineConnection(new Uri(url), DinoOrbs.Game.Services.Http.OnlineIdentity.LoadOrCreate(online));
            using var r = await connection.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, DinoOrbs.Online.OnlineRoutes.Leaderboard("dino-orbs-score-leaderboard")));
            var board = (await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync<DinoOrbs.Online.LeaderboardResponse>(r.Content))!;
            Assert.NotNull(board.Me);
        }
        finally
        {
            // Runs after a failed assertion as well, so the service does not outlive the test.
            OnlineEndToEndTests.Stop(server);
        }
    }

    /// <summary>
    /// One case for each runtime identifier. The Windows case returns early, and what follows it is
    /// for the two macOS bundles. Nothing is unpacked to disk.
    /// </summary>
    [Theory]
    [InlineData("win-x64")]
    [InlineData("osx-x64")]
    [InlineData("osx-arm64")]
    public void The_other_systems_get_their_executable_and_raylib_and_macos_a_bundle(string rid)
    {
        using var zip = ZipFile.OpenRead(packages.Zip(rid));
        // Keys are full paths with forward slashes, compared by case. ToDictionary throws on a
        // repeated key, so an archive holding the same path twice fails here.
        var entries = zip.Entries.ToDictionary(e => e.FullName);
        ZipArchiveEntry Entry(string name) =>
            entries.TryGetValue(name, out var e) ? e : throw new Xunit.Sdk.XunitException($"{name} is missing from the {rid} archive");

        if (rid == "win-x64")
        {
            string top = $"dino-orbs-{packages.Version}-win-x64/";
            var exe = Read(Entry(top + "DinoOrbs.exe"));
            using (var pe = new PEReader(new MemoryStream(exe)))
            {
                Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
                // The GUI subsystem is what keeps Windows from opening a console window along with
                // the game.
                Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
            }
            using (var pe = new PEReader(new MemoryStream(Read(Entry(top + "raylib.dll")))))
                Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
            AssertReadyToRun(Read(Entry(top + "DinoOrbs.Game.dll")));
            // Called only for its check: Entry throws, naming the file and the archive, when the
            // path is missing.
            Entry(top + "assets/fonts/DejaVuSans.ttf");
            Entry(top + "LICENSE.txt");
            Entry(top + "licenses/raylib.txt");
            return;
        }

        const string contents = "Dino Orbs.app/Contents/";
        // The CPU type a Mach-O header carries for arm64 or for x86-64. The executable and the
        // raylib library must both match it, or macOS could not load them together.
        uint cpu = rid == "osx-arm64" ? 0x0100000Cu : 0x01000007u;
        var plist = XDocument.Load(Entry(contents + "Info.plist").Open());
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A property list's dict is a flat run of elements in which each key is followed by its
        // value. With a key at index 4, the value is the element at index 5.
        string Value(string key) => keys[keys.FindIndex(k => k.Name == "key" && k.Value == key) + 1].Value;
        Assert.Equal("DinoOrbs", Value("CFBundleExecutable"));
        Assert.Equal("org.dinoorbs.DinoOrbs", Value("CFBundleIdentifier"));
        Assert.Equal(packages.Version, Value("CFBundleShortVersionString"));
        var exeEntry = Entry(contents + "MacOS/DinoOrbs");
        // Archives that keep Unix modes store them in the upper 16 bits of the external
        // attributes. The mask covers the execute bits of owner, group and others, and any one is
        // enough: mode 755 leaves 111 and passes, while 644 leaves 0 and fails.
        Assert.True(((exeEntry.ExternalAttributes >> 16) & 0b001_001_001) != 0, "the bundle's executable lost its executable bit");
        Assert.Equal(cpu, MachOCpu(Read(exeEntry)));
        Assert.Equal(cpu, MachOCpu(Read(Entry(contents + "MacOS/libraylib.dylib"))));
        AssertReadyToRun(Read(Entry(contents + "MacOS/DinoOrbs.Game.dll")));
        Entry(contents + "MacOS/assets/fonts/DejaVuSans.ttf");
        // The plist gives the icon's name without its extension, which is added here. The file
        // must exist under that name and begin with the four letters that mark an icns file.
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(Read(Entry(contents + "Resources/" + Value("CFBundleIconFile") + ".icns")), 0, 4));
        Entry(contents + "Resources/licenses/LICENSE");
    }

    /// <summary>
    /// Unpacks into a new temporary folder and returns the versioned folder inside it. The outer
    /// folder is the one noted for deletion, before tar runs, so a failed unpacking is cleaned up
    /// too.
    /// </summary>
    private string UnpackTarball()
    {
        string dir = GameProcess.TempDir();
        _unpacked.Add(dir);
        Shell.MustRun("tar", "-xzf", packages.Tarball, "-C", dir);
        string top = Path.Combine(dir, $"dino-orbs-{packages.Version}-linux-x64");
        Assert.True(Directory.Exists(top), "the tarball does not unpack into one folder named after its version");
        // Nothing may spill out beside the versioned folder into the place where the player
        // unpacks.
        Assert.Single(Directory.GetFileSystemEntries(dir));
        return top;
    }

    /// <summary>
    /// The expected texts are compared with whole lines, so an Exec line with an added argument
    /// would fail.
    /// </summary>
    private static void AssertDesktopEntry(string path)
    {
        var lines = File.ReadAllLines(path);
        // The window's class is its title; the taskbar pairs the two through this.
        Assert.Contains("StartupWMClass=Dino Orbs", lines);
        Assert.Contains("Exec=dino-orbs", lines);
        Assert.Contains("Icon=dino-orbs", lines);
        if (Shell.Has("desktop-file-validate"))
        {
            var r = Shell.Run("desktop-file-validate", path);
            // Output fails the test even with exit code 0, so the validator's warnings and hints
            // count as errors.
            Assert.True(r.ExitCode == 0 && r.All.Trim().Length == 0, r.All);
        }
    }

    // Compiled ahead of time into one native program: no runtime, no assemblies, no symbols beside it.
    private static void AssertNativeProgram(string lib)
    {
        var head = File.ReadAllBytes(Path.Combine(lib, "DinoOrbs")).AsSpan(0, 4);
        // An ELF file begins with the bytes 7F 45 4C 46. U+007F takes a single byte in UTF-8, so
        // the literal is four bytes long, like the slice.
        Assert.True(head.SequenceEqual("\u007FELF"u8), "lib/DinoOrbs is not a native program");
        // Looks at the files directly in lib and not in its subfolders. Native libraries such as
        // libraylib.so may stay.
        var managed = Directory.GetFiles(lib).Select(Path.GetFileName)
            .Where(f => f!.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".pdb", StringComparison.Ordinal)
                || f.EndsWith(".dbg", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal) || f == "libcoreclr.so");
        Assert.Empty(managed);
    }

    /// <summary>
    /// A managed assembly with precompiled code has a native header directory in its CLI header;
    /// one holding only IL has that directory at size 0 and would be compiled while the player
    /// waits.
    /// </summary>
    private static void AssertReadyToRun(byte[] assembly)
    {
        using var pe = new PEReader(new MemoryStream(assembly));
        Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, "the game's code is not compiled ahead (ReadyToRun)");
    }

    /// <summary>
    /// Reads width and height from the start of the file without decoding the image. A PNG has an
    /// 8-byte signature, a 4-byte chunk length, then IHDR at 12, the width at 16 and the height at
    /// 20, both big-endian: 00 00 01 00 is 256.
    /// </summary>
    private static (int, int) PngSize(string path)
    {
        var head = File.ReadAllBytes(path).AsSpan(0, 24);
        Assert.Equal(0x89, head[0]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(head[12..16]));
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>
    /// Accepts only a 64-bit little-endian Mach-O file for a single CPU, whose type follows the
    /// magic number at offset 4. A universal binary begins with another magic number and fails the
    /// first check.
    /// </summary>
    private static uint MachOCpu(byte[] file)
    {
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(file));
        return BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4));
    }

    /// <summary>
    /// Copies the entry into memory because PEReader needs a stream it can seek in, which a
    /// decompressing stream is not.
    /// </summary>
    private static byte[] Read(ZipArchiveEntry e)
    {
        using var s = e.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>
    /// Tests the owner's bit only, not those of the group or others.
    /// </summary>
    private static bool IsExecutable(string path) => (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0;

    /// <summary>
    /// Searches two fixed folders instead of the PATH, with /usr/bin first. First throws when the
    /// tool is in neither.
    /// </summary>
    private static string Which(string tool) =>
        new[] { "/usr/bin", "/bin" }.Select(d => Path.Combine(d, tool)).First(File.Exists);

    // Every file and folder with its size and time: what a write beside the program would change.
    private static List<string> Snapshot(string dir) =>
        Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
            .Select(p => new FileInfo(p))
            .Select(f => $"{Path.GetRelativePath(dir, f.FullName)} {(f.Attributes.HasFlag(FileAttributes.Directory) ? -1 : f.Length)} {f.LastWriteTimeUtc.Ticks}")
            .Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Takes write permission from folders only, which stops files being created, removed or
    /// renamed in them. Existing files keep their modes; a write into one shows up in the snapshot
    /// by its size or time.
    /// </summary>
    private static void MakeReadOnly(string dir)
    {
        // The enumeration leaves out the starting folder, so it is appended.
        foreach (var d in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories).Append(dir))
            File.SetUnixFileMode(d, File.GetUnixFileMode(d) & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
    }

    /// <summary>
    /// Gives back the owner's write bit alone, which is enough to delete the tree. The group's and
    /// others' bits stay off.
    /// </summary>
    private static void MakeWritable(string dir)
    {
        foreach (var d in Directory.EnumerateDirectories(dir, "*", SearchOption.AllDirectories).Append(dir))
            File.SetUnixFileMode(d, File.GetUnixFileMode(d) | UnixFileMode.UserWrite);
    }
}
