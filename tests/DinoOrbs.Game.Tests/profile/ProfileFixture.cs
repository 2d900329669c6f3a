using DinoOrbs.Engine;
using DinoOrbs.Game;

namespace DinoOrbs.Game.Tests.Profile;

/// <summary>Tests that touch the process-wide store, data folder or random generator.</summary>
[CollectionDefinition("Profile", DisableParallelization = true)]
public class ProfileCollection { }

/// <summary>A fresh in-memory store, a temporary data folder and no keys installed, per test.</summary>
public abstract class ProfileTestBase : IDisposable
{
    protected readonly string DataDir;
    private readonly string _oldDataPath;
    private readonly PreferenceStore _oldStore;

    protected ProfileTestBase()
    {
        Debug.ConsoleEnabled = false;
        _oldDataPath = Application.persistentDataPath;
        _oldStore = PlayerPrefs.Store;
        DataDir = Path.Combine(Path.GetTempPath(), "dino-orbs-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.persistentDataPath = DataDir;
        PlayerPrefs.Store = new PreferenceStore();
        SecurePrefs.UninstallKeys();
    }

    protected static void InstallTestKeys() =>
        SecurePrefs.InstallKeys("0123456789abcdefghij", new[] { "aaaaaaaa", "bbbbbbbb", "cccccccc", "dddddddd", "eeeeeeee" });

    public void Dispose()
    {
        SecurePrefs.UninstallKeys();
        PlayerPrefs.Store = _oldStore;
        Application.persistentDataPath = _oldDataPath;
        DinoOrbs.Engine.Random.Unseed();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
