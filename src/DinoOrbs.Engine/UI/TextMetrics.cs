namespace DinoOrbs.Engine;

/// <summary>
/// Measures UI text with the game's own fonts (assets/fonts, regular and bold), so layouts can
/// size boxes to their words and tests can check that every label fits. Without the font
/// files it falls back to a rough average width.
/// </summary>
public static class TextMetrics
{
    public const string RegularFile = "DejaVuSans.ttf", BoldFile = "DejaVuSans-Bold.ttf";
    private const float RoughAdvance = 0.56f;

    private static FontMetrics? _regular, _bold;
    private static bool _loaded;
    private static readonly object Gate = new();

    public static FontMetrics? Regular { get { Load(); return _regular; } }
    public static FontMetrics? Bold { get { Load(); return _bold ?? _regular; } }

    public static FontMetrics? For(bool bold) => bold ? Bold : Regular;

    /// <summary>A font file next to the executable, else in an assets/fonts folder above it.</summary>
    public static string? FindFont(string file)
    {
        string here = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);
        if (File.Exists(here)) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string p = Path.Combine(dir.FullName, "assets", "fonts", file);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static void Load()
    {
        if (Volatile.Read(ref _loaded)) return;
        lock (Gate)
        {
            if (_loaded) return;
            LoadFonts();
            Volatile.Write(ref _loaded, true);
        }
    }

    private static void LoadFonts()
    {
        _regular = Read(RegularFile);
        _bold = Read(BoldFile);
        // What DejaVu lacks is measured in the font the window draws it with.
        if (_regular != null) _regular.Fallback = FallbackFonts.AdvanceEm;
        if (_bold != null) _bold.Fallback = FallbackFonts.AdvanceEm;
    }

    private static FontMetrics? Read(string file)
    {
        var path = FindFont(file);
        if (path == null) return null;
        try { return FontMetrics.Parse(FontFiles.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogWarning($"Font {path} could not be measured: {e.Message}");
            return null;
        }
    }

    /// <summary>Width of the widest line of a text at a font size, in the size's units.</summary>
    public static float Width(string text, float fontSize, bool bold = false)
    {
        var f = For(bold);
        if (f != null) return f.Width(text, fontSize);
        float widest = 0;
        foreach (var line in text.Split('\n')) widest = MathF.Max(widest, line.Length * fontSize * RoughAdvance);
        return widest;
    }

    /// <summary>Height of one line at a font size.</summary>
    public static float LineHeight(float fontSize, bool bold = false) => fontSize * (For(bold)?.LineFactor ?? 1.164f);

    /// <summary>Lines a text takes in a box of the given width; no wrapping when <paramref name="wrap"/> is off.</summary>
    public static int LineCount(string text, float fontSize, bool bold, float width, bool wrap)
    {
        var f = For(bold);
        if (f == null) return wrap ? Math.Max(1, (int)MathF.Ceiling(Width(text, fontSize, bold) / MathF.Max(1, width))) : text.Split('\n').Length;
        return f.LineCount(text, fontSize, wrap ? width : float.PositiveInfinity);
    }
}
