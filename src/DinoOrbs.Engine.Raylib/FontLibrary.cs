using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// The game's TrueType fonts (DejaVu Sans and its bold), rasterised on demand at a ladder of
/// pixel sizes. Text is drawn from the nearest size at or above the one asked for, so it is
/// never magnified and shrinks by at most about a sixth: crisp from small labels to titles.
/// What DejaVu lacks (CJK, many symbols and emoji) comes from a system font found when a text
/// first needs it (<see cref="FallbackFonts"/>), in faces holding only the glyphs asked of them.
/// A size holds ASCII and the glyphs text has asked for so far, not the whole repertoire: a
/// screen change then rasterises a few dozen glyphs per size rather than hundreds. Title sizes
/// hold only the glyphs their own texts use: all of ASCII at 136 px took longer than the rest of
/// the title's text together.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>From this size up a face holds only the glyphs asked of it (with the space and the fallback '?').</summary>
    internal const int OwnGlyphsFrom = 60;

    private static readonly int[] Sizes = { 9, 10, 11, 12, 13, 14, 15, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 54, 60, 66, 72, 80, 88, 96, 108, 120, 136, 152 };

    private readonly byte[]? _regular, _bold;
    private readonly FontMetrics? _regularCover, _boldCover;
    private readonly Dictionary<(FallbackFonts.Face, int), FontFace> _fallbackFaces = new();
    private readonly List<int> _inUse = new();
    private readonly HashSet<int> _inUseSet = new();
    private readonly Dictionary<int, FontFace> _faces = new();
    private FontFace? _builtin;
    // Sizes rasterised ahead by Prepare, waiting for the window's thread to upload them.
    private readonly Dictionary<(bool Bold, int Size), UnsentFont> _unsent = new();
    // Set on the stand-in Prepare works with: it rasterises into its library's unsent sizes and makes no textures.
    private readonly Dictionary<(bool Bold, int Size), UnsentFont>? _prepareInto;

    /// <summary>Pixels from the top of the ascent to the bottom of the descent, per em.</summary>
    public float PixelsPerEm { get; } = 1.164f;
    /// <summary>Line advance as a multiple of <see cref="PixelsPerEm"/>-scaled size.</summary>
    public float LineFactor { get; } = 1f;
    public bool HasTrueType => _regular != null;

    /// <summary>Sizes <see cref="Prepare"/> rasterised that were uploaded when asked for, and those still waiting.</summary>
    internal int SentAhead { get; private set; }
    internal int WaitingToSend => _unsent.Count;

    public FontLibrary()
    {
        for (int c = 0x20; c <= 0x7E; c++) Use(c);

        _regular = Read(RegularFile);
        _bold = Read(BoldFile);
        if (_regular == null && _bold != null) _regular = _bold;
        if (_bold == null && _regular != null)
        {
            Debug.LogError($"Font {BoldFile} not found; bold text uses the regular font");
            _bold = _regular;
        }
        if (_regular == null)
            Debug.LogError($"Font {RegularFile} not found in {Path.Combine(AppContext.BaseDirectory, "assets", "fonts")} " +
                           "or any assets/fonts folder above it; text falls back to raylib's small bitmap font");
        else if (ReadMetrics(_regular, out float perEm, out float lineFactor))
        {
            PixelsPerEm = perEm;
            LineFactor = lineFactor;
        }
        // The measuring side's tables of what each weight holds: one copy for both.
        _regularCover = TextMetrics.Regular;
        _boldCover = TextMetrics.Bold;
    }

    // The stand-in for Prepare: the same fonts, nothing in use yet but ASCII.
    private FontLibrary(FontLibrary real)
    {
        for (int c = 0x20; c <= 0x7E; c++) Use(c);
        (_regular, _bold, _regularCover, _boldCover) = (real._regular, real._bold, real._regularCover, real._boldCover);
        (PixelsPerEm, LineFactor) = (real.PixelsPerEm, real.LineFactor);
        _prepareInto = real._unsent;
    }

    /// <summary>
    /// Rasterises, on the calling thread and without GL, the sizes a first frame will draw these
    /// texts at (in the order it draws them), holding every glyph the texts use (a text of no
    /// size only adds its glyphs); the window's thread then only uploads them when it asks for
    /// those sizes. Call before anything is drawn.
    /// </summary>
    public void Prepare(IReadOnlyList<TextRequest> texts)
    {
        if (_regular == null || texts.Count == 0) return;
        var ahead = new FontLibrary(this);
        // Every size holds every glyph of these texts, so a text set a little later finds its glyphs there.
        foreach (var t in texts)
            for (int c = 0, len; c < t.Text.Length; c += len)
            {
                int cp = TextPainter.CodepointAt(t.Text, c, out len);
                if (!ahead._inUseSet.Contains(cp) && ahead.Covers(t.Bold, cp)) ahead.Use(cp);
            }
        foreach (var t in texts)
            if (t.Em >= 1) ahead.Get(t.Bold, t.Em * PixelsPerEm, t.Text);
    }

    /// <summary>Frees what <see cref="Prepare"/> made that no text asked for.</summary>
    public void DropUnsent()
    {
        foreach (var u in _unsent.Values) u.Free();
        _unsent.Clear();
    }

    /// <summary>Whether the game's own font (of this weight) holds a code point.</summary>
    public bool Covers(bool bold, int codepoint) => (bold ? _boldCover : _regularCover)?.HasGlyph(codepoint) ?? (codepoint is >= 0x20 and <= 0x7E);

    /// <summary>The game font's missing-glyph box width, per em.</summary>
    public float BoxEm => _regularCover is { } m ? m.BoxAdvanceUnits / (float)m.UnitsPerEm : 0.6f;

    /// <summary>Ascent over ascent-and-descent: where the baseline sits in a line of raylib pixels.</summary>
    public float AscentShare => _regularCover is { } m ? m.Ascent / (float)(m.Ascent - m.Descent) : 0.76f;

    /// <summary>
    /// A fallback font's face holding <paramref name="codepoints"/>, at the size whose em matches
    /// <paramref name="em"/> pixels; it keeps only glyphs asked of it, as a CJK font has tens of thousands.
    /// </summary>
    public FontFace? GetFallback(FallbackFonts.Face font, float em, IReadOnlyCollection<int> codepoints)
    {
        float pixelSize = em * font.PixelsPerEm;
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize - 0.01f) i++;
        if (_fallbackFaces.TryGetValue((font, i), out var face))
        {
            bool all = true;
            foreach (int cp in codepoints) if (!face.Has(cp)) { all = false; break; }
            if (all || !face.Owned) return face;
        }
        var set = new SortedSet<int>(codepoints) { ' ' };
        if (face != null) set.UnionWith(face.Codepoints);
        Raylib_cs.Font? made;
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try { made = FontAtlas.Load(font.Data, Sizes[i], set.ToArray()); }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (made is not { } f || f.Texture.Id == 0)
        {
            RenderLog.Error($"Font {font.Path} could not be rasterised at {Sizes[i]} px");
            return face;
        }
        RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        if (face != null) face.Replace(f, owned: true);
        else _fallbackFaces[(font, i)] = face = new FontFace(f, owned: true);
        return face;
    }

    /// <summary>Where a font file is: the engine's own lookup, so measuring and drawing read the same file.</summary>
    public static string? Find(string file) => TextMetrics.FindFont(file);

    private static byte[]? Read(string file)
    {
        var path = Find(file);
        if (path == null) return null;
        try { return FontFiles.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Font {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The face to draw <paramref name="text"/> of <paramref name="pixelSize"/> (ascent to descent) with; it has every glyph of the text the fonts have.</summary>
    public FontFace Get(bool bold, float pixelSize, string text = "")
    {
        if (_regular == null) return _builtin ??= new FontFace(RL.GetFontDefault(), owned: false);
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize - 0.01f) i++;
        int key = i * 2 + (bold ? 1 : 0);
        for (int c = 0, len; c < text.Length; c += len)
        {
            int cp = TextPainter.CodepointAt(text, c, out len);
            if (!_inUseSet.Contains(cp) && Covers(bold, cp)) Use(cp);
        }
        bool own = Sizes[i] >= OwnGlyphsFrom;
        if (_faces.TryGetValue(key, out var face))
        {
            if (own)
            {
                if (face.Owned && !HasAll(face, text) && Rasterise(bold, Sizes[i], OwnGlyphs(bold, face, text), tight: true) is { } grown) face.Replace(grown, owned: true);
            }
            // A glyph this size lacks (new to every size, or one it was made before): rasterise it again with all in use.
            else if (!HasAll(face, text) && face.Owned && Rasterise(bold, Sizes[i], _inUse.ToArray()) is { } more) face.Replace(more, owned: true);
            return face;
        }
        var glyphs = own ? OwnGlyphs(bold, null, text) : _inUse.ToArray();
        face = Rasterise(bold, Sizes[i], glyphs, tight: own) is { } font ? new FontFace(font, owned: true) : new FontFace(RL.GetFontDefault(), owned: false);
        _faces[key] = face;
        return face;
    }

    private void Use(int codepoint)
    {
        _inUseSet.Add(codepoint);
        _inUse.Add(codepoint);
    }

    private bool HasAll(FontFace face, string text)
    {
        for (int c = 0, len; c < text.Length; c += len)
        {
            int cp = TextPainter.CodepointAt(text, c, out len);
            if (_inUseSet.Contains(cp) && !face.Has(cp)) return false;
        }
        return true;
    }

    // What a title-size face holds: what it had, the text's glyphs the fonts have, the space and the fallback.
    private int[] OwnGlyphs(bool bold, FontFace? face, string text)
    {
        var set = new SortedSet<int> { '?', ' ' };
        if (face != null) set.UnionWith(face.Codepoints);
        for (int c = 0, len; c < text.Length; c += len)
        {
            int cp = TextPainter.CodepointAt(text, c, out len);
            if (Covers(bold, cp)) set.Add(cp);
        }
        return set.ToArray();
    }

    private Raylib_cs.Font? Rasterise(bool bold, int size, int[] codepoints, bool tight = false)
    {
        // raylib warns about every tall accented capital at every size; those are harmless.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Font font;
        try
        {
            byte[] ttf = bold ? _bold! : _regular!;
            if (_prepareInto != null) return Rasterised(_prepareInto, (bold, size), FontAtlas.Build(ttf, size, codepoints, ahead: true));
            // Should the tight packing fail, raylib's own atlas takes every glyph in use, as smaller sizes do.
            if (TakeUnsent(bold, size, codepoints) is { } ready)
            {
                font = FontAtlas.Upload(ready);
                SentAhead++;
            }
            else if (FontAtlas.Load(ttf, size, codepoints) is { } packed) font = packed;
            else
            {
                if (tight) codepoints = _inUse.ToArray();
                font = RL.LoadFontFromMemory(".ttf", ttf, size, codepoints, codepoints.Length);
            }
        }
        finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
        var builtin = RL.GetFontDefault();
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == builtin.Texture.Id)
        {
            RL.UnloadFont(font); // leaves raylib's own font alone
            Debug.LogError($"Font {(bold ? BoldFile : RegularFile)} could not be rasterised at {size} px; using raylib's bitmap font");
            return null;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        return font;
    }

    // Prepare's stand-in keeps what it rasterised for the window's thread; its faces only read the glyph table.
    private static Raylib_cs.Font? Rasterised(Dictionary<(bool, int), UnsentFont> into, (bool, int) key, UnsentFont? built)
    {
        if (built is not { } font) return null;
        if (into.Remove(key, out var older)) older.Free();
        into[key] = font;
        return font.Font;
    }

    // The size Prepare rasterised, when it holds every glyph asked for (more do no harm).
    private UnsentFont? TakeUnsent(bool bold, int size, int[] codepoints)
    {
        if (!_unsent.Remove((bold, size), out var unsent)) return null;
        var has = new HashSet<int>();
        for (int i = 0; i < unsent.Font.GlyphCount; i++) has.Add(unsent.Font.Glyphs[i].Value);
        foreach (int cp in codepoints)
            if (!has.Contains(cp))
            {
                unsent.Free();
                return null;
            }
        return unsent;
    }

    /// <summary>
    /// raylib keeps a copy of every glyph's bitmap beside the atlas, for drawing text into
    /// images; the game draws text only from the atlas, so the copies are freed (about 2 MB).
    /// </summary>
    private static unsafe void DropGlyphImages(Raylib_cs.Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>Reads head/hhea: how many raylib pixels (ascent-descent) make one em, and the line gap.</summary>
    private static bool ReadMetrics(byte[] ttf, out float pixelsPerEm, out float lineFactor)
    {
        pixelsPerEm = 1.164f;
        lineFactor = 1f;
        try
        {
            int tables = U16(ttf, 4);
            int head = -1, hhea = -1;
            for (int t = 0; t < tables; t++)
            {
                int rec = 12 + 16 * t;
                string tag = System.Text.Encoding.ASCII.GetString(ttf, rec, 4);
                int offset = (int)((uint)U16(ttf, rec + 8) << 16 | (uint)U16(ttf, rec + 10));
                if (tag == "head") head = offset;
                else if (tag == "hhea") hhea = offset;
            }
            if (head < 0 || hhea < 0) return false;
            int upm = U16(ttf, head + 18);
            int ascent = (short)U16(ttf, hhea + 4), descent = (short)U16(ttf, hhea + 6), gap = (short)U16(ttf, hhea + 8);
            if (upm <= 0 || ascent - descent <= 0) return false;
            pixelsPerEm = (ascent - descent) / (float)upm;
            lineFactor = 1f + Math.Max(0, gap) / (float)(ascent - descent);
            return true;
        }
        catch (IndexOutOfRangeException) { return false; }
    }

    private static int U16(byte[] b, int i) => b[i] << 8 | b[i + 1];

    public void Dispose()
    {
        DropUnsent();
        foreach (var f in _faces.Values) f.Dispose();
        _faces.Clear();
        foreach (var f in _fallbackFaces.Values) f.Dispose();
        _fallbackFaces.Clear();
    }
}
