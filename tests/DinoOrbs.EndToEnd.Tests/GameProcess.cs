using System.Diagnostics;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>Starts the real executable (built with this test project) and waits for it.</summary>
public static class GameProcess
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "DinoOrbs.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>The executable's build that this test project references.</summary>
    public static string GameDll { get; } = Built("GameDll");

    /// <summary>The online service's build that this test project references.</summary>
    public static string ServerDll { get; } = Built("ServerDll");

    private static string Built(string key) => typeof(GameProcess).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .Cast<System.Reflection.AssemblyMetadataAttribute>()
        .First(a => a.Key == key).Value!;

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(TimeSpan timeout, params string[] args) => RunIn(null, timeout, args);

    /// <summary>Runs the game in a working folder (where a script's relative screenshots land).</summary>
    public static Result RunIn(string? workingDirectory, TimeSpan timeout, params string[] args)
    {
        string dll = GameDll;
        if (!File.Exists(dll)) throw new InvalidOperationException($"{dll} is missing: build the solution first");
        // Tests read the game's English words, whatever the machine's LANG says.
        var pinned = args.Contains("--language") ? args : args.Prepend("en").Prepend("--language");
        var r = Shell.Run("dotnet", pinned.Prepend(dll), timeout, workingDirectory);
        return new Result(r.ExitCode, r.Stdout, r.Stderr);
    }

    /// <summary>Window tests need a display; ./test provides one through Xvfb. They fail, never skip, without it.</summary>
    public static void RequireDisplay() =>
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run the tests through ./test, which starts Xvfb");

    public static string TempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "dino-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
