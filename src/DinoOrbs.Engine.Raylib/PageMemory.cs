using System.Runtime.InteropServices;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Memory for images that live only until they are uploaded, taken straight from the system
/// and given straight back: freed heap memory stays with the thread that allocated it, so a
/// worker's images would keep the process bigger for good (about 2 MB for the title's fonts).
/// </summary>
internal static unsafe partial class PageMemory
{
    private const int ProtRead = 0x1, ProtWrite = 0x2, MapPrivate = 0x02, MapAnonymous = 0x20;
    private static readonly nint Failed = -1;

    [LibraryImport("libc", EntryPoint = "mmap")]
    private static partial nint Map(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap")]
    private static partial int Unmap(nint address, nuint length);

    /// <summary><paramref name="bytes"/> of zeroed memory (never null: out of memory throws).</summary>
    public static byte* Alloc(nuint bytes)
    {
        if (OperatingSystem.IsLinux())
        {
            nint p = Map(0, bytes, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
            if (p == Failed) throw new OutOfMemoryException($"no {bytes} bytes for an image");
            return (byte*)p;
        }
        return (byte*)NativeMemory.AllocZeroed(bytes);
    }

    /// <summary>Gives back what <see cref="Alloc"/> gave, of the same size.</summary>
    public static void Free(byte* memory, nuint bytes)
    {
        if (memory == null) return;
        if (OperatingSystem.IsLinux()) Unmap((nint)memory, bytes);
        else NativeMemory.Free(memory);
    }
}
