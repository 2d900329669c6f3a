using DinoOrbs.Engine;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Tests.Profile;

/// <summary>
/// A fresh world (with its in-memory store and generator), a temporary data folder with the
/// services installed over it, and no keys installed, per test.
/// </summary>
public abstract class ProfileTestBase : IDisposable
{
    protected readonly string DataDir;
    /// <summary>The test's world; hosts made by the test bases run it.</summary>
    protected readonly World TestWorld = new();
    private readonly string _oldDataPath;

    protected ProfileTestBase()
    {
        Debug.ConsoleEnabled = false;
        _oldDataPath = Application.persistentDataPath;
        DataDir = Path.Combine(Path.GetTempPath(), "dino-orbs-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.persistentDataPath = DataDir;
        GameServices.Install(DataDir);
        SecurePrefs.UninstallKeys();
    }

    /// <summary>A host over a new world that keeps the test's store, seeded when asked: one per run in tests that play several.</summary>
    protected HeadlessHost NewHost(int? seed = null)
    {
        var store = PlayerPrefs.Store;
        var platform = Application.platform;
        var world = new World { Prefs = store };
        if (seed.HasValue) world.Rng = new System.Random(seed.Value);
        // A world keeps its own folder, platform and services: the new one gets the test's.
        Application.persistentDataPath = DataDir;
        Application.platform = platform;
        GameServices.Install(DataDir);
        return new HeadlessHost(world: world);
    }

    protected static void InstallTestKeys() =>
        SecurePrefs.InstallKeys("0123456789abcdefghij", new[] { "aaaaaaaa", "bbbbbbbb", "cccccccc", "dddddddd", "eeeeeeee" });

    public void Dispose()
    {
        SecurePrefs.UninstallKeys();
        GameServices.Reset();
        Application.persistentDataPath = _oldDataPath;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
