using DinoOrbs.Engine;

namespace DinoOrbs;

/// <summary>Finds and prepares the folder for the profile, settings, logs and service stand-ins.</summary>
public static class DataFolder
{
    // Held for the whole run; the system lets go of it when the process ends, however it ends.
    private static FolderLock? _lock;

    public static string Default()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "dino-orbs");
    }

    public enum Outcome { Ready, Busy, Unusable }

    /// <summary>
    /// Makes the folder if missing and takes its lock, so no second copy of the game writes the
    /// same profile. Busy when another process holds the lock; Unusable with a reason otherwise.
    /// </summary>
    public static Outcome Prepare(string dir, out string full, out string? error)
    {
        error = null;
        full = dir;
        try
        {
            full = Path.GetFullPath(dir);
            Directory.CreateDirectory(full);
            RemoveOldProbes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return Outcome.Unusable;
        }
        switch (FolderLock.TryAcquire(full, out var held, out error))
        {
            case FolderLock.Outcome.HeldByAnother: return Outcome.Busy;
            case FolderLock.Outcome.Failed: return Outcome.Unusable;
        }
        _lock?.Dispose();
        _lock = held;
        return Outcome.Ready;
    }

    /// <summary>Lets go of the lock (before the folder of a replay is removed).</summary>
    public static void Release()
    {
        _lock?.Dispose();
        _lock = null;
    }

    // Earlier versions proved the folder writable with a probe file that a full disk could leave behind.
    private static void RemoveOldProbes(string dir)
    {
        foreach (var probe in Directory.EnumerateFiles(dir, ".write-test-*"))
        {
            try { File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
