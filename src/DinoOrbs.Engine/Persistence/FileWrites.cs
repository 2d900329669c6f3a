namespace DinoOrbs.Engine;

/// <summary>
/// The one way the game creates files it writes: atomic replacements, the log, recordings and
/// reports. Tests inject a full disk or an unwritable folder here (they run as root on CI, where
/// file modes stop nobody).
/// </summary>
public static class FileWrites
{
    private const int ENOSPC = 28, EDQUOT = 122;

    // Per test flow, so tests that run side by side do not see each other's faults.
    private static readonly AsyncLocal<Func<string, Exception?>?> Fault = new();

    /// <summary>Makes every write to a path the function picks fail with its exception, until disposed.</summary>
    public static IDisposable InjectFault(Func<string, Exception?> fault)
    {
        var before = Fault.Value;
        Fault.Value = fault;
        return new Restore(() => Fault.Value = before);
    }

    /// <summary>The exception a full disk gives (errno ENOSPC).</summary>
    public static IOException DiskFull(string path) => new($"No space left on device : '{path}'", ENOSPC);

    public static bool IsDiskFull(Exception e) => e is IOException { HResult: ENOSPC or EDQUOT };

    /// <summary>Throws the injected fault for a path about to be written, if any.</summary>
    public static void Check(string path)
    {
        if (Fault.Value?.Invoke(Path.GetFullPath(path)) is { } e) throw e;
    }

    /// <summary>
    /// Creates (or truncates, or appends to) a file for writing. With <paramref name="ownerOnly"/>
    /// a new file is made 0600 from the start, so a secret is never readable by others, not even briefly.
    /// </summary>
    /// <param name="bufferSize">0 for a file written in one go: no buffer of its own to allocate.</param>
    public static FileStream Open(string path, FileMode mode, bool ownerOnly = false, FileShare share = FileShare.Read, int bufferSize = 4096)
    {
        Check(path);
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share, BufferSize = bufferSize };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    /// <summary>Why a file cannot be written there, or null when it can; the check leaves nothing behind.</summary>
    public static string? CannotWrite(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            string dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (Open(full, FileMode.OpenOrCreate, share: FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
