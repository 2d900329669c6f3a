namespace DinoOrbs.Engine;

/// <summary>
/// The bytes of the game's font files, read once for everyone who needs them at about the same
/// time: the text measuring and the window's font rasteriser each want a whole file (about 0.7 MB
/// for each weight). The copy is held weakly, so measuring alone (headless) lets it go once it
/// has its widths; while the window holds on to it, a later reader gets the same array.
/// </summary>
public static class FontFiles
{
    private static readonly Dictionary<string, WeakReference<byte[]>> Read = new();

    /// <summary>The file's bytes, shared: callers must not change them. Throws as <see cref="File.ReadAllBytes"/> does.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        string key = Path.GetFullPath(path);
        lock (Read)
        {
            if (Read.TryGetValue(key, out var weak) && weak.TryGetTarget(out var kept)) return kept;
            // Read under the lock, so two threads asking at once do not both read the file.
            var bytes = File.ReadAllBytes(key);
            Read[key] = new WeakReference<byte[]>(bytes);
            return bytes;
        }
    }
}
