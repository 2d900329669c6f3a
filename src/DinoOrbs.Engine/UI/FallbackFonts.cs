using System.Diagnostics;
using System.Globalization;

namespace DinoOrbs.Engine;

/// <summary>
/// The system's fonts for what the game's own font lacks (Chinese, Japanese, Korean, many
/// symbols and emoji): found through fontconfig the first time a text needs one, so a player
/// whose texts are all Latin never loads or even looks for one. A character no font holds is
/// logged once; the renderer draws it as a box.
/// </summary>
public static class FallbackFonts
{
    /// <summary>One fallback font file, its bytes as the rasteriser reads them and its measures.</summary>
    public sealed class Face
    {
        public required string Path { get; init; }
        public required byte[] Data { get; init; }
        public required FontMetrics Metrics { get; init; }
        /// <summary>raylib pixels (ascent to descent) per em.</summary>
        public float PixelsPerEm => (Metrics.Ascent - Metrics.Descent) / (float)Metrics.UnitsPerEm;
    }

    // fontconfig asked at most this often in a run: names in scripts nobody's fonts hold stay boxes.
    private const int LookupLimit = 32;

    private static readonly object Gate = new();
    private static readonly List<Face> Loaded = new();
    private static readonly HashSet<string> Tried = new();
    private static readonly HashSet<int> Missing = new();
    private static int _lookups;

    /// <summary>Where fonts that hold a code point are, best first; fontconfig by default, replaced by tests.</summary>
    public static Func<int, IReadOnlyList<string>> Locate { get; set; } = FontConfig;

    /// <summary>Fonts loaded so far (none for a Latin-only run).</summary>
    public static int LoadedCount { get { lock (Gate) return Loaded.Count; } }

    /// <summary>Forgets every loaded font and lookup (tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Loaded.Clear();
            Tried.Clear();
            Missing.Clear();
            _lookups = 0;
        }
    }

    /// <summary>A fallback font that holds <paramref name="codepoint"/>, or null.</summary>
    public static Face? For(int codepoint)
    {
        lock (Gate)
        {
            foreach (var f in Loaded) if (f.Metrics.HasGlyph(codepoint)) return f;
            if (Missing.Contains(codepoint)) return null;
            if (IsInvisible(codepoint)) return null;
            if (_lookups < LookupLimit)
            {
                _lookups++;
                IReadOnlyList<string> paths;
                try { paths = Locate(codepoint); }
                catch (Exception e) when (e is not OutOfMemoryException) { paths = Array.Empty<string>(); }
                foreach (var path in paths)
                {
                    if (!Tried.Add(path)) continue;
                    var face = Load(path);
                    if (face == null) continue;
                    Loaded.Add(face);
                    if (face.Metrics.HasGlyph(codepoint)) return face;
                }
            }
            if (Missing.Add(codepoint) && Missing.Count <= 100)
                Debug.LogWarning($"No font holds U+{codepoint:X4} '{char.ConvertFromUtf32(codepoint)}'; it is drawn as a box");
            return null;
        }
    }

    /// <summary>
    /// Advance of a code point the game's font lacks, in ems: a fallback font's, 0 for an
    /// invisible format character, or null when it is drawn as a box.
    /// </summary>
    public static float? AdvanceEm(int codepoint)
    {
        if (IsInvisible(codepoint)) return 0;
        var f = For(codepoint);
        return f == null ? null : f.Metrics.AdvanceUnits(codepoint) / (float)f.Metrics.UnitsPerEm;
    }

    /// <summary>Joiners, direction marks and variation selectors: they change how text is shown, and take no room themselves.</summary>
    public static bool IsInvisible(int codepoint)
    {
        if (codepoint is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF) return true;
        if (codepoint < 0x20) return true;
        if (codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return false;
        return CharUnicodeInfo.GetUnicodeCategory(codepoint) is UnicodeCategory.Format or UnicodeCategory.Control;
    }

    private static Face? Load(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            data = FirstOfCollection(data);
            var metrics = FontMetrics.Parse(data);
            Debug.Log($"Fallback font {path} loaded");
            return new Face { Path = path, Data = data, Metrics = metrics };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Debug.LogWarning($"Fallback font {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The first font of a TrueType collection (.ttc) as a font file of its own: its table
    /// directory moved to the start. Table offsets count from the start of the file in both, so
    /// nothing else moves. A plain font comes back as it is.
    /// </summary>
    public static byte[] FirstOfCollection(byte[] data)
    {
        if (data.Length < 16 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f') return data;
        int offset = (int)U32(data, 12);
        if (offset <= 0 || offset + 12 > data.Length) throw new InvalidDataException("damaged font collection");
        int tables = data[offset + 4] << 8 | data[offset + 5];
        int length = 12 + 16 * tables;
        if (offset + length > data.Length) throw new InvalidDataException("damaged font collection");
        Array.Copy(data, offset, data, 0, length);
        return data;
    }

    private static uint U32(byte[] b, int i) => (uint)(b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3]);

    // Known homes of a wide-coverage font, where fontconfig is not there to ask.
    private static readonly string[] WellKnown =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
        @"C:\Windows\Fonts\msyh.ttc",
        @"C:\Windows\Fonts\seguisym.ttf",
    };

    /// <summary>Fonts fontconfig says hold the code point: upright regular weights first, then the well-known files.</summary>
    private static IReadOnlyList<string> FontConfig(int codepoint)
    {
        var found = new List<string>();
        try
        {
            var start = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add($":charset={codepoint:x}");
            start.ArgumentList.Add("file");
            using var p = Process.Start(start);
            if (p != null)
            {
                var output = p.StandardOutput.ReadToEndAsync();
                if (p.WaitForExit(3000) && output.Wait(1000))
                    foreach (var line in output.Result.Split('\n'))
                    {
                        string file = line.Trim().TrimEnd(':').Trim();
                        if (file.Length > 0 && IsFontFile(file)) found.Add(file);
                    }
                else try { p.Kill(); } catch (InvalidOperationException) { }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { }
        found.Sort((a, b) => Rank(a).CompareTo(Rank(b)) is var r && r != 0 ? r : string.CompareOrdinal(a, b));
        foreach (var w in WellKnown) if (File.Exists(w) && !found.Contains(w)) found.Add(w);
        return found;
    }

    private static bool IsFontFile(string f) =>
        f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ||
        f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    // Regular weights of the wide fonts first; bold, italic and condensed cuts last.
    private static int Rank(string path)
    {
        string name = Path.GetFileName(path);
        int rank = 0;
        foreach (var style in new[] { "Bold", "Italic", "Oblique", "Condensed", "Light", "Thin", "Black", "Mono" })
            if (name.Contains(style, StringComparison.OrdinalIgnoreCase)) rank += 10;
        if (name.Contains("Fallback", StringComparison.OrdinalIgnoreCase) || name.Contains("CJK", StringComparison.OrdinalIgnoreCase)) rank -= 5;
        return rank;
    }
}
