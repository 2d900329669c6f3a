using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace DinoOrbs.Engine;

/// <summary>
/// An exclusive flock on a file in a folder, held for as long as the process keeps it. The system
/// drops it when the process ends in any way, SIGKILL included, so the file's presence alone
/// means nothing and a crash never leaves the folder locked.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "dino-orbs.lock";

    private const int O_RDWR = 2, O_CREAT = 0x40, O_NOCTTY = 0x100, O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int EWOULDBLOCK = 11, EACCES = 13, EROFS = 30;

    private readonly SafeFileHandle _handle;

    private FolderLock(SafeFileHandle handle) => _handle = handle;

    public enum Outcome { Acquired, HeldByAnother, Failed }

    /// <summary>Takes the lock of <paramref name="folder"/> without waiting.</summary>
    public static Outcome TryAcquire(string folder, out FolderLock? held, out string? error)
    {
        held = null;
        error = null;
        string path = Path.Combine(folder, FileName);
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere .NET's own exclusive share mode is the lock.
            try
            {
                var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                held = new FolderLock(fs.SafeFileHandle);
                return Outcome.Acquired;
            }
            catch (IOException) { return Outcome.HeldByAnother; }
            catch (UnauthorizedAccessException e) { error = e.Message; return Outcome.Failed; }
        }
        int fd = open(path, O_RDWR | O_CREAT | O_CLOEXEC | O_NOCTTY, 0b110_000_000);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            error = errno switch { EACCES => "permission denied", EROFS => "the folder is on a read-only file system", _ => $"its lock file cannot be opened (error {errno})" };
            return Outcome.Failed;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (flock(fd, LOCK_EX | LOCK_NB) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            if (errno == EWOULDBLOCK) return Outcome.HeldByAnother;
            error = $"its lock file cannot be locked (error {errno})";
            return Outcome.Failed;
        }
        held = new FolderLock(handle);
        return Outcome.Acquired;
    }

    public void Dispose() => _handle.Dispose();

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
