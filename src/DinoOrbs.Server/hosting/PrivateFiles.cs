using System.Runtime.InteropServices;

namespace DinoOrbs.Server;

/// <summary>
/// The service's files (database, key, logs) are its user's alone: folders 0700, files 0600,
/// whatever the umask it was started with.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Files the process makes from now on are private (SQLite's journal files, rolled logs).</summary>
    public static void RestrictUmask()
    {
        if (OperatingSystem.IsWindows()) return;
        try { SetUmask(0x3F); } // 077
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

#pragma warning disable SYSLIB1054 // one blittable call: no marshalling for the generator to make
    [DllImport("libc", EntryPoint = "umask")]
    private static extern uint SetUmask(uint mask);
#pragma warning restore SYSLIB1054

    /// <summary>Test hook: the umask an operator might start the service with.</summary>
    internal static uint SwapUmask(uint mask) => SetUmask(mask);

    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(path); return; }
        if (!Directory.Exists(path)) Directory.CreateDirectory(path, FolderMode);
        File.SetUnixFileMode(path, FolderMode);
    }

    /// <summary>
    /// A new empty private file; false when it is there already (another instance starting at the
    /// same moment made it), which is then left exactly as it is.
    /// </summary>
    public static bool CreateNew(string path)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        try
        {
            new FileStream(path, options).Dispose();
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
        Restrict(path);
        return true;
    }

    public static FileStream Create(string path)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        var f = new FileStream(path, options);
        Restrict(path);
        return f;
    }

    /// <summary>Makes an existing regular file private; links and devices are left alone.</summary>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget != null) return;
        File.SetUnixFileMode(path, FileMode);
    }
}
