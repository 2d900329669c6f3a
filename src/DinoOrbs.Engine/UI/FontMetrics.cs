using System.Buffers.Binary;

namespace DinoOrbs.Engine;

/// <summary>
/// Advance widths of a TrueType font, read from its cmap, hmtx, hhea and head tables, so text
/// can be measured without a renderer: the same widths the window's text is laid out with.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly ushort[] _advance;
    private readonly Dictionary<(int, int), float> _cache = new();

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>Height of a line per unit of font size, as the window draws lines.</summary>
    public float LineFactor => (Ascent - Descent + Math.Max(0, LineGap)) / (float)UnitsPerEm;

    private FontMetrics(byte[] ttf)
    {
        var tables = new Dictionary<string, int>();
        int count = U16(ttf, 4);
        for (int t = 0; t < count; t++)
        {
            int rec = 12 + 16 * t;
            tables[System.Text.Encoding.ASCII.GetString(ttf, rec, 4)] = (int)U32(ttf, rec + 8);
        }
        if (!tables.TryGetValue("head", out int head) || !tables.TryGetValue("hhea", out int hhea) ||
            !tables.TryGetValue("hmtx", out int hmtx) || !tables.TryGetValue("cmap", out int cmap))
            throw new InvalidDataException("not a TrueType font with head, hhea, hmtx and cmap tables");
        UnitsPerEm = U16(ttf, head + 18);
        Ascent = (short)U16(ttf, hhea + 4);
        Descent = (short)U16(ttf, hhea + 6);
        LineGap = (short)U16(ttf, hhea + 8);
        int metrics = U16(ttf, hhea + 34);
        if (UnitsPerEm <= 0 || metrics <= 0) throw new InvalidDataException("font has no metrics");
        _advance = new ushort[metrics];
        for (int i = 0; i < metrics; i++) _advance[i] = (ushort)U16(ttf, hmtx + 4 * i);
        ReadCmap(ttf, cmap);
    }

    public static FontMetrics Parse(byte[] ttf)
    {
        try { return new FontMetrics(ttf); }
        catch (IndexOutOfRangeException) { throw new InvalidDataException("truncated font file"); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException("truncated font file"); }
    }

    // Format 4 covers the basic plane, format 12 everything; the Windows Unicode subtables hold them.
    private void ReadCmap(byte[] b, int cmap)
    {
        int n = U16(b, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(b, rec), encoding = U16(b, rec + 2);
            int sub = cmap + (int)U32(b, rec + 4);
            int format = U16(b, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            if (format > bestFormat) { best = sub; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map");
        if (bestFormat == 12)
        {
            uint groups = U32(b, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int rec = best + 16 + (int)g * 12;
                uint start = U32(b, rec), end = U32(b, rec + 4), glyph = U32(b, rec + 8);
                for (uint c = start; c <= end && c - start < 0x10000; c++) _glyphOf[(int)c] = (int)(glyph + c - start);
            }
            return;
        }
        int segX2 = U16(b, best + 6);
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(b, ends + 2 * s), start = U16(b, starts + 2 * s);
            int delta = (short)U16(b, deltas + 2 * s), rangeOffset = U16(b, ranges + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(b, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _glyphOf[c] = glyph;
            }
        }
    }

    public bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>
    /// Where a character this font lacks is measured: its advance in ems from another font, or
    /// null for the box it is drawn as (the width of this font's missing-glyph box).
    /// </summary>
    public Func<int, float?>? Fallback { get; set; }

    /// <summary>Width of the missing-glyph box in font units.</summary>
    public int BoxAdvanceUnits => _advance[0];

    /// <summary>Advance of one character in font units; a missing one is measured as <see cref="Fallback"/> draws it, else as the box.</summary>
    public int AdvanceUnits(int codepoint)
    {
        if (_glyphOf.TryGetValue(codepoint, out int g)) return _advance[Math.Min(g, _advance.Length - 1)];
        if (Fallback?.Invoke(codepoint) is float em) return (int)MathF.Round(em * UnitsPerEm);
        return _advance[0];
    }

    /// <summary>Width of one line of text at a font size (same units as the size).</summary>
    public float Width(ReadOnlySpan<char> line, float fontSize)
    {
        long units = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
                cp = char.ConvertToUtf32(line[i], line[++i]);
            if (cp == '\r') continue;
            units += AdvanceUnits(cp == '\t' ? ' ' : cp);
        }
        return units * fontSize / UnitsPerEm;
    }

    /// <summary>The widest line of a text broken at "\n".</summary>
    public float Width(string text, float fontSize)
    {
        float widest = 0;
        var rest = text.AsSpan();
        while (true)
        {
            int end = rest.IndexOf('\n');
            widest = MathF.Max(widest, Width(end < 0 ? rest : rest[..end], fontSize));
            if (end < 0) return widest;
            rest = rest[(end + 1)..];
        }
    }

    /// <summary>How many lines the window breaks a text into at a width: words wrap, a word too long breaks between letters.</summary>
    public int LineCount(string text, float fontSize, float wrapWidth)
    {
        // Walked in place: the match log measures every entry again each time it changes.
        int lines = 0;
        float space = AdvanceUnits(' ') * fontSize / UnitsPerEm;
        var rest = text.AsSpan();
        while (true)
        {
            int end = rest.IndexOf('\n');
            var para = end < 0 ? rest : rest[..end];
            lines++;
            if (float.IsFinite(wrapWidth)) lines += ExtraLines(para, fontSize, wrapWidth, space);
            if (end < 0) return lines;
            rest = rest[(end + 1)..];
        }
    }

    // Lines a paragraph wraps onto beyond its first; carriage returns count for nothing.
    private int ExtraLines(ReadOnlySpan<char> para, float fontSize, float wrapWidth, float space)
    {
        int extra = 0;
        float lineWidth = 0;
        bool lineHasText = false;
        while (true)
        {
            int end = para.IndexOf(' ');
            var word = end < 0 ? para : para[..end];
            float w = Width(word, fontSize);
            float needed = lineHasText ? lineWidth + space + w : w;
            if (lineHasText && needed > wrapWidth + 0.5f)
            {
                extra++;
                lineWidth = 0;
                lineHasText = false;
                needed = w;
            }
            // A word wider than the line breaks between letters.
            int letters = word.Length - word.Count('\r');
            while (needed > wrapWidth + 0.5f && letters > 1 && wrapWidth > 0)
            {
                extra++;
                needed -= wrapWidth;
            }
            lineWidth = needed;
            lineHasText = true;
            if (end < 0) return extra;
            para = para[(end + 1)..];
        }
    }

    private static int U16(byte[] b, int i) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(i, 2));
    private static uint U32(byte[] b, int i) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(i, 4));
}
