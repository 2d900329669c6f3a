using System.Reflection;

namespace DinoOrbs.Engine;

/// <summary>Process-level facts and requests: platform, data folder, quitting.</summary>
public static class Application
{
    private static RuntimePlatform _platform = RuntimePlatform.LinuxPlayer;
    private static string _dataPath = Path.Combine(Path.GetTempPath(), "dino-orbs");

    // Each world believes its own platform and folder; a world starts from the process's.
    private sealed class Facts
    {
        public RuntimePlatform Platform = _platform;
        public string DataPath = _dataPath;
    }

    /// <summary>The platform the game believes it runs on (the command line may claim Android).</summary>
    public static RuntimePlatform platform
    {
        get => World.Current is { } w ? w.Get<Facts>().Platform : _platform;
        set { if (World.Current is { } w) w.Get<Facts>().Platform = value; else _platform = value; }
    }

    /// <summary>The game never runs inside an editor.</summary>
    public static bool isEditor => platform == RuntimePlatform.WindowsEditor;

    /// <summary>Folder for the profile, settings, logs and the service stand-ins.</summary>
    public static string persistentDataPath
    {
        get => World.Current is { } w ? w.Get<Facts>().DataPath : _dataPath;
        set { if (World.Current is { } w) w.Get<Facts>().DataPath = value; else _dataPath = value; }
    }

    /// <summary>The project's version, stamped into every assembly at build time.</summary>
    public static string version { get; set; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>Whether the current world asked to quit; the host stops after the current frame.</summary>
    public static bool QuitRequested => World.Current?.QuitRequested ?? false;

    public static void Quit()
    {
        if (World.Current is { } w) w.QuitRequested = true;
    }
}
