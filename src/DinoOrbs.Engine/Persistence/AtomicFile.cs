namespace DinoOrbs.Engine;

/// <summary>Crash-safe file replacement: temporary file, fsync, rename.</summary>
public static class AtomicFile
{
    /// <summary>Replaces the file; <paramref name="ownerOnly"/> keeps a file that holds a secret 0600 from its first byte.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false, bool ownerOnly = false)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        FileWrites.Check(path);
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        // A leftover temporary would keep its old mode: start from a new file.
        File.Delete(tmp);
        try
        {
            using (var fs = FileWrites.Open(tmp, FileMode.CreateNew, ownerOnly, FileShare.None, bufferSize: 0))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            if (keepBackup && File.Exists(path))
            {
                // The backup is a hard copy of the last good file, written the same safe way.
                string bak = path + ".bak";
                string bakTmp = Path.Combine(dir, $".{Path.GetFileName(bak)}.{Environment.ProcessId}.tmp");
                File.Copy(path, bakTmp, overwrite: true);
                using (var fs = new FileStream(bakTmp, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(true);
                File.Move(bakTmp, bak, overwrite: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A failed write (a full disk) leaves no half-written temporary behind.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteText(string path, string text, bool keepBackup = false, bool ownerOnly = false) =>
        Write(path, System.Text.Encoding.UTF8.GetBytes(text), keepBackup, ownerOnly);

    /// <summary>Renames a broken file out of the way and returns its new name.</summary>
    public static string MoveAside(string path)
    {
        string aside = AsideName(path);
        try { File.Move(path, aside); } catch (IOException) { }
        return aside;
    }

    /// <summary>
    /// Copies a broken file beside itself and returns the copy's name; the file stays where it is
    /// until something good replaces it, so a kill meanwhile still finds it there.
    /// </summary>
    public static string CopyAside(string path)
    {
        string aside = AsideName(path);
        try
        {
            File.Copy(path, aside);
            using var fs = new FileStream(aside, FileMode.Open, FileAccess.ReadWrite);
            fs.Flush(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return aside;
    }

    private static string AsideName(string path)
    {
        string aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
        int n = 1;
        while (File.Exists(aside)) aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}-{n++}";
        return aside;
    }
}
