using System.Reflection;

namespace DinoOrbs.Engine;

/// <summary>Process-level facts and requests: platform, data folder, quitting.</summary>
public static class Application
{
    /// <summary>The platform the game believes it runs on (the command line may claim Android).</summary>
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.LinuxPlayer;

    /// <summary>The game never runs inside an editor.</summary>
    public static bool isEditor => platform == RuntimePlatform.WindowsEditor;

    /// <summary>Folder for the profile, settings, logs and the service stand-ins.</summary>
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "dino-orbs");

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
