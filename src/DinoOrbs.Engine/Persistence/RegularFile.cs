using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace DinoOrbs.Engine;

/// <summary>
/// Opens a file for reading only when it is a regular file, checked on the open handle. The open
/// does not block, so a FIFO or a device is refused at once instead of hanging or feeding for ever.
/// </summary>
public static class RegularFile
{
    private const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    /// <summary>The open file and its size; an IOException with a plain reason when it is not a regular file or too big.</summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            var plain = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            CheckSize(plain, plain.Length, maxBytes);
            return plain;
        }
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY);
        if (fd < 0) throw ErrnoException(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var buf = new byte[256];
            if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buf) != 0)
                throw ErrnoException(Marshal.GetLastPInvokeError(), path);
            int mode = BitConverter.ToUInt16(buf, 28);
            if ((mode & S_IFMT) != S_IFREG) throw new IOException("it is not a regular file");
            long size = BitConverter.ToInt64(buf, 40);
            var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            CheckSize(stream, size, maxBytes);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static void CheckSize(FileStream s, long size, long maxBytes)
    {
        if (size <= maxBytes) return;
        s.Dispose();
        throw new IOException($"it is larger than {maxBytes / (1024 * 1024)} MB");
    }

    private static IOException ErrnoException(int errno, string path) => errno switch
    {
        2 => new FileNotFoundException("the file does not exist", path),
        13 => new IOException("permission denied"),
        21 => new IOException("it is a folder"),
        _ => new IOException($"it cannot be opened (error {errno})"),
    };

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);
}
