using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace DinoOrbs.Engine;

/// <summary>
/// Reads files the game did not necessarily write: only regular files (a FIFO or a device is
/// refused without blocking, checked on the open handle) and never more than a bound per kind,
/// so /dev/zero or a huge file cannot eat the memory. Faults are IOExceptions with a reason
/// (FileNotFoundException, UnauthorizedAccessException as the system gives them).
/// </summary>
public static class BoundedFile
{
    /// <summary>Profiles, settings, imports, keys: small files.</summary>
    public const long SmallFileLimit = 1 << 20;

    /// <summary>Recordings log every input event; they may be long, but not without end.</summary>
    public const long RecordingLimit = 512L << 20;

    /// <summary>Opens a regular file for reading; anything else is refused before a byte is read.</summary>
    public static FileStream OpenRegular(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux()) return OpenRegularLinux(path);
        var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        if (!fs.CanSeek) { fs.Dispose(); throw new IOException($"{path} is not a regular file"); }
        return fs;
    }

    /// <summary>Opens a regular file of at most <paramref name="maxBytes"/>, for readers that stream it.</summary>
    public static FileStream OpenRegular(string path, long maxBytes)
    {
        var fs = OpenRegular(path);
        if (fs.Length <= maxBytes) return fs;
        fs.Dispose();
        throw TooLarge(path, maxBytes);
    }

    public static byte[] ReadAllBytes(string path, long maxBytes = SmallFileLimit)
    {
        using var fs = OpenRegular(path);
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > maxBytes) throw TooLarge(path, maxBytes);
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    public static string ReadAllText(string path, long maxBytes = SmallFileLimit)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        // A byte-order mark is not part of the text.
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>
    /// The lines of a file, read as they are asked for. A line longer than
    /// <paramref name="maxLineChars"/> or a file longer than <paramref name="maxBytes"/> stops the
    /// reading with an IOException. The last line is given even without its line end.
    /// </summary>
    public static IEnumerable<string> ReadLines(string path, int maxLineChars, long maxBytes = RecordingLimit)
    {
        var fs = OpenRegular(path);
        return Lines(fs, path, maxLineChars, maxBytes);
    }

    private static IEnumerable<string> Lines(FileStream fs, string path, int maxLineChars, long maxBytes)
    {
        using (fs)
        using (var reader = new StreamReader(fs, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, bufferSize: 16 * 1024))
        {
            var line = new StringBuilder();
            var buffer = new char[8 * 1024];
            bool any = false;
            int n;
            while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (fs.Position > maxBytes) throw TooLarge(path, maxBytes);
                for (int i = 0; i < n; i++)
                {
                    char c = buffer[i];
                    if (c == '\n')
                    {
                        if (line.Length > 0 && line[^1] == '\r') line.Length--;
                        yield return line.ToString();
                        line.Clear();
                        any = false;
                        continue;
                    }
                    if (line.Length >= maxLineChars) throw new IOException($"{path}: a line is longer than {maxLineChars} characters");
                    line.Append(c);
                    any = true;
                }
            }
            if (any) yield return line.ToString();
        }
    }

    /// <summary>
    /// What is at a path, links followed, without opening it (a FIFO would block): nothing, a
    /// regular file, a folder, or something else (a device, a FIFO, a socket).
    /// </summary>
    public static FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux()) return KindOfLinux(path);
        if (Directory.Exists(path)) return FileKind.Folder;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private static unsafe FileKind KindOfLinux(string path)
    {
        byte* buf = stackalloc byte[256];
        new Span<byte>(buf, 256).Clear();
        try
        {
            if (SysStatx(AT_FDCWD, path, 0, STATX_TYPE, buf) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is ENOENT or ENOTDIR) return FileKind.Missing;
                if (errno != ENOSYS) throw new IOException($"{path} cannot be examined: {Marshal.GetPInvokeErrorMessage(errno)}");
                return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
            }
        }
        catch (EntryPointNotFoundException)
        {
            return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        }
        int mode = *(ushort*)(buf + 28) & S_IFMT;
        return mode == S_IFREG ? FileKind.Regular : mode == S_IFDIR ? FileKind.Folder : FileKind.Other;
    }

    private static IOException TooLarge(string path, long maxBytes) =>
        new($"{path} is larger than {maxBytes / 1024} KB, more than such a file ever holds");

    // ---- Linux: open without blocking, then ask the open handle what it is ----

    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000, AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;
    private const int ENOENT = 2, ENOTDIR = 20, EACCES = 13, EPERM = 1, ENOSYS = 38;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int SysOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int SysClose(int fd);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int SysStatx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    private static unsafe FileStream OpenRegularLinux(string path)
    {
        // O_NONBLOCK: opening a FIFO with no writer returns at once instead of waiting for one.
        int fd = SysOpen(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                ENOENT or ENOTDIR => new FileNotFoundException($"Could not find file '{path}'", path),
                EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied"),
                _ => new IOException($"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
            };
        }
        // struct statx has one layout on every architecture; stx_mode is the u16 at byte 28.
        byte* buf = stackalloc byte[256];
        new Span<byte>(buf, 256).Clear();
        try
        {
            if (SysStatx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buf) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                SysClose(fd);
                if (errno == ENOSYS) return FallbackOpen(path);
                throw new IOException($"{path} cannot be examined: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
        }
        catch (EntryPointNotFoundException)
        {
            SysClose(fd);
            return FallbackOpen(path);
        }
        int mode = *(ushort*)(buf + 28);
        if ((mode & S_IFMT) != S_IFREG)
        {
            SysClose(fd);
            string what = (mode & S_IFMT) == S_IFDIR ? "not a regular file but a folder" : "not a regular file";
            throw new IOException($"{path} is {what}");
        }
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        return new FileStream(handle, FileAccess.Read, bufferSize: 1);
    }

    // An old C library without statx: the bound still protects; a FIFO may block here.
    private static FileStream FallbackOpen(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
}
