using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Lays out and draws text: line breaks at "\n", word wrapping at a width, alignment in a
/// rectangle, an optional shadow. Layouts are cached per (text, size, width, weight), so a
/// steady screen allocates nothing.
/// </summary>
internal sealed unsafe class TextPainter
{
    private readonly record struct Key(string Text, bool Bold, int Size, int Width);

    private const int CacheLimit = 3000;
    private readonly FontLibrary _fonts;
    // Sized to its limit from the start: growing it copies every entry, mid-match too.
    private readonly Dictionary<Key, TextLayout> _cache = new(CacheLimit);
    private readonly List<(int Start, int End)> _spans = new();
    private readonly StringBuilder _clean = new();

    private readonly WrapMeasure _measure = new();
    private readonly Func<int, float> _measureAdvance;

    public TextPainter(FontLibrary fonts)
    {
        _fonts = fonts;
        _measureAdvance = _measure.Advance;
    }

    /// <summary>
    /// The advances lines are broken by, one kept object and delegate rather than a closure per
    /// new text: the UI's own measure where its font has the glyph; what DejaVu lacks is measured
    /// in the font that draws it.
    /// </summary>
    private sealed class WrapMeasure
    {
        private FontMetrics? _metrics;
        private float _em;
        private Glyphs? _glyphs;

        public void Set(FontMetrics? metrics, float em, Glyphs glyphs) => (_metrics, _em, _glyphs) = (metrics, em, glyphs);

        public float Advance(int cp) =>
            _metrics != null && _metrics.HasGlyph(cp) ? _metrics.AdvanceUnits(cp) * _em / _metrics.UnitsPerEm : _glyphs!.Advance(cp);
    }

    /// <summary>Lines of <paramref name="text"/> at <paramref name="em"/> pixels per em, wrapped at <paramref name="wrapWidth"/> (infinite: no wrapping).</summary>
    public TextLayout Layout(string text, bool bold, float em, float wrapWidth)
    {
        float pixelSize = MathF.Max(1f, em * _fonts.PixelsPerEm);
        int widthKey = float.IsFinite(wrapWidth) ? (int)MathF.Round(MathF.Max(0, wrapWidth) * 2) : -1;
        var key = new Key(text, bold, (int)MathF.Round(pixelSize * 4), widthKey);
        if (_cache.TryGetValue(key, out var layout)) return layout;
        if (_cache.Count >= CacheLimit) _cache.Clear();
        if (widthKey >= 0)
        {
            // A width the text fits in breaks it as no width does: a box that grows and shrinks
            // around a short text (a score popping) shares one layout rather than one per size.
            var unwrapped = key with { Width = -1 };
            float width = widthKey / 2f;
            if (!_cache.TryGetValue(unwrapped, out layout) || !layout.FitsUnwrapped(width))
            {
                layout = Build(text, bold, pixelSize, width);
                if (layout.FitsUnwrapped(width)) _cache.TryAdd(unwrapped, layout);
            }
            _cache[key] = layout;
            return layout;
        }
        layout = Build(text, bold, pixelSize, widthKey < 0 ? float.PositiveInfinity : widthKey / 2f);
        _cache[key] = layout;
        return layout;
    }

    private TextLayout Build(string raw, bool bold, float pixelSize, float maxWidth)
    {
        var face = _fonts.Get(bold, pixelSize, raw);
        float k = pixelSize / MathF.Max(1, face.BaseSize);
        // Most texts have nothing to clean: no copy of them then.
        string text = raw;
        if (raw.AsSpan().IndexOfAny('\r', '\t') >= 0)
        {
            _clean.Clear();
            foreach (char c in raw)
            {
                if (c == '\r') continue;
                _clean.Append(c == '\t' ? ' ' : c);
            }
            text = _clean.ToString();
        }
        var glyphs = new Glyphs(_fonts, face, bold, pixelSize, k, text);

        _spans.Clear();
        // Lines break where the UI's own measure says they do (it sizes boxes by it): the exact
        // advances of the font file, not the atlas's advances rounded to whole pixels.
        var metrics = TextMetrics.For(bold);
        float em = pixelSize / MathF.Max(0.01f, _fonts.PixelsPerEm);
        _measure.Set(metrics, em, glyphs);
        var advance = _measureAdvance;
        int paraStart = 0;
        float unwrappedWidth = float.NegativeInfinity;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            Wrap(text, paraStart, i, advance, maxWidth, _spans);
            unwrappedWidth = MathF.Max(unwrappedWidth, WrapWidth(text, paraStart, i, advance));
            paraStart = i + 1;
        }

        var lines = new TextRun[_spans.Count][];
        var widths = new float[_spans.Count];
        for (int l = 0; l < _spans.Count; l++)
        {
            var (s, e) = _spans[l];
            while (e > s && text[e - 1] == ' ') e--;
            var span = text.AsSpan(s, e - s);
            widths[l] = Measure(span, glyphs);
            lines[l] = glyphs.Simple ? [new TextRun(face, Utf8(span), 0, widths[l], pixelSize, 0)] : glyphs.Runs(BidiLine.Reorder(span.ToString()));
        }
        return new TextLayout
        {
            Face = face,
            PixelSize = pixelSize,
            LineHeight = pixelSize * _fonts.LineFactor,
            Lines = lines,
            Widths = widths,
            Boxes = glyphs.Boxes,
            UnwrappedWidth = unwrappedWidth,
        };
    }

    private static byte[] Utf8(ReadOnlySpan<char> span)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(span) + 1];
        Encoding.UTF8.GetBytes(span, bytes);
        return bytes;
    }

    /// <summary>
    /// Where each character of one text comes from: the game's font, a fallback font, nothing
    /// (an invisible joiner or selector), or a box. A text the game's font holds whole and that
    /// reads left to right is <see cref="Simple"/>: one run a line, as before fallbacks.
    /// </summary>
    private sealed class Glyphs
    {
        private readonly FontLibrary _fonts;
        private readonly FontFace _face;
        private readonly bool _bold;
        private readonly float _pixelSize, _k, _em;
        private readonly Dictionary<int, (FontFace? Face, float K, float Size, float Dy)>? _other;

        public bool Simple { get; }
        public int Boxes { get; }

        public Glyphs(FontLibrary fonts, FontFace face, bool bold, float pixelSize, float k, string text)
        {
            _fonts = fonts;
            _face = face;
            _bold = bold;
            _pixelSize = pixelSize;
            _k = k;
            _em = pixelSize / fonts.PixelsPerEm;
            Simple = !BidiLine.NeedsReorder(text);
            Dictionary<FallbackFonts.Face, HashSet<int>>? wanted = null;
            for (int c = 0, len; c < text.Length; c += len)
            {
                int cp = CodepointAt(text, c, out len);
                if (cp == '\n' || fonts.Covers(bold, cp) || _other?.ContainsKey(cp) == true) continue;
                Simple = false;
                _other ??= new();
                if (FallbackFonts.IsInvisible(cp)) { _other[cp] = (null, 0, 0, 0); continue; }
                if (FallbackFonts.For(cp) is { } f)
                {
                    wanted ??= new();
                    if (!wanted.TryGetValue(f, out var set)) wanted[f] = set = new();
                    set.Add(cp);
                    _other[cp] = (null, -1, 0, 0); // filled in below
                }
                else
                {
                    _other[cp] = (null, -1, 0, 0);
                    Boxes++;
                }
            }
            if (wanted == null) return;
            foreach (var (font, set) in wanted)
            {
                var fb = fonts.GetFallback(font, _em, set);
                if (fb == null) continue;
                float size = _em * font.PixelsPerEm;
                float dy = _pixelSize * fonts.AscentShare - size * font.Metrics.Ascent / (float)(font.Metrics.Ascent - font.Metrics.Descent);
                foreach (int cp in set)
                    if (fb.Has(cp)) _other![cp] = (fb, size / MathF.Max(1, fb.BaseSize), size, dy);
                    else Boxes++;
            }
        }

        private bool IsBox(int cp) => _other != null && _other.TryGetValue(cp, out var o) && o.Face == null && o.K < 0;

        public float Advance(int cp)
        {
            if (_other == null || !_other.TryGetValue(cp, out var o)) return _face.Advance(cp) * _k;
            if (o.Face != null) return o.Face.Advance(cp) * o.K;
            return o.K < 0 ? _fonts.BoxEm * _em : 0;
        }

        /// <summary>A line (in visual order) cut where the font changes.</summary>
        public TextRun[] Runs(string line)
        {
            var runs = new List<TextRun>(2);
            int start = 0;
            float x = 0, runX = 0;
            FontFace? current = null;
            bool box = false;
            (float Size, float Dy) look = (_pixelSize, 0);
            for (int c = 0, len; c <= line.Length; c += len)
            {
                len = 1;
                int cp = c < line.Length ? CodepointAt(line, c, out len) : -1;
                bool isBox = cp >= 0 && IsBox(cp);
                FontFace? f = null;
                (float, float) l = (_pixelSize, 0);
                bool invisible = false;
                if (cp >= 0 && !isBox)
                {
                    if (_other != null && _other.TryGetValue(cp, out var o))
                    {
                        if (o.Face == null) invisible = true;
                        else { f = o.Face; l = (o.Size, o.Dy); }
                    }
                    else f = _face;
                }
                if (invisible) continue;
                // A new run at every change of face, and one box a character.
                if (cp < 0 || isBox || box || f != current)
                {
                    if (c > start && (current != null || box))
                        runs.Add(new TextRun(box ? null : current, box ? [0] : Utf8(Visible(line.AsSpan(start, c - start))), runX, x - runX, look.Size, look.Dy));
                    start = c;
                    runX = x;
                    current = f;
                    box = isBox;
                    look = l;
                }
                if (cp >= 0) x += Advance(cp);
            }
            return runs.ToArray();
        }

        // Invisible characters inside a run are not handed to raylib, which would draw its '?' for them.
        private string Visible(ReadOnlySpan<char> s)
        {
            var sb = new StringBuilder(s.Length);
            for (int i = 0, len; i < s.Length; i += len)
            {
                int cp = CodepointAt(s, i, out len);
                if (_other != null && _other.TryGetValue(cp, out var o) && o.Face == null) continue;
                sb.Append(s.Slice(i, len));
            }
            return sb.ToString();
        }
    }

    /// <summary>Greedy word wrap of text[start, end) into <see cref="_spans"/>; a word longer than the width breaks between letters.</summary>
    internal static void Wrap(string text, int start, int end, Func<int, float> advance, float maxWidth, List<(int Start, int End)> spans)
    {
        if (!float.IsFinite(maxWidth))
        {
            spans.Add((start, end));
            return;
        }
        int lineStart = start, lastSpace = -1;
        float lineWidth = 0, widthBeforeSpace = 0;
        float spaceAdvance = advance(' ');
        int i = start;
        while (i < end)
        {
            int cp = CodepointAt(text, i, out int len);
            float a = advance(cp);
            if (cp == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = lineWidth;
            }
            else if (lineWidth + a > maxWidth + 0.5f && i > lineStart)
            {
                if (lastSpace >= lineStart && lastSpace > lineStart)
                {
                    spans.Add((lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                    lineWidth -= widthBeforeSpace + spaceAdvance;
                }
                else
                {
                    spans.Add((lineStart, i));
                    lineStart = i;
                    lineWidth = 0;
                }
                lastSpace = -1;
                continue; // look at this letter again on the new line
            }
            lineWidth += a;
            i += len;
        }
        spans.Add((lineStart, end));
    }

    /// <summary>
    /// The least width <see cref="Wrap"/> leaves text[start, end) whole at: the widest the line
    /// gets at a letter it could break before, added up as Wrap adds it (-infinity: none).
    /// </summary>
    internal static float WrapWidth(string text, int start, int end, Func<int, float> advance)
    {
        float lineWidth = 0, widest = float.NegativeInfinity;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(text, i, out int len);
            float a = advance(cp);
            if (cp != ' ' && i > start) widest = MathF.Max(widest, lineWidth + a);
            lineWidth += a;
            i += len;
        }
        return widest;
    }

    /// <summary>The code point at <paramref name="i"/>; a lone surrogate stands for itself.</summary>
    internal static int CodepointAt(string s, int i, out int length) => CodepointAt(s.AsSpan(), i, out length);

    internal static int CodepointAt(ReadOnlySpan<char> s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        length = 1;
        return s[i];
    }

    private static float Measure(ReadOnlySpan<char> s, Glyphs glyphs)
    {
        float w = 0;
        for (int i = 0, len; i < s.Length; i += len) w += glyphs.Advance(CodepointAt(s, i, out len));
        return w;
    }

    /// <summary>Draws a layout aligned inside a rectangle given in window pixels (top-left origin).</summary>
    public void Draw(TextLayout layout, Raylib_cs.Rectangle rect, TextAnchor anchor, Color color, bool shadow, bool snap = true)
    {
        if (layout.Lines.Length == 0 || color.a <= 0) return;
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float y0 = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - layout.Height) / 2,
            _ => rect.Y + rect.Height - layout.Height,
        };
        var tint = RlConvert.ToRl(color);
        var dark = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)Math.Clamp((int)(color.a * 150), 0, 255));
        float offset = MathF.Max(1f, MathF.Round(layout.PixelSize / 22f));
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            float w = layout.Widths[i];
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.X + rect.Width - w,
            };
            float y = y0 + i * layout.LineHeight + (layout.LineHeight - layout.PixelSize) / 2;
            var pos = snap ? new Vector2(MathF.Round(x), MathF.Round(y)) : new Vector2(x, y);
            foreach (var run in layout.Lines[i])
            {
                var at = pos + (snap ? new Vector2(MathF.Round(run.X), MathF.Round(run.Dy)) : new Vector2(run.X, run.Dy));
                if (run.Face == null)
                {
                    DrawBox(run, at, layout.PixelSize, dark, tint, shadow ? offset : 0);
                    continue;
                }
                var font = run.Face.Font;
                fixed (byte* p = run.Utf8)
                {
                    if (shadow) RL.DrawTextEx(font, (sbyte*)p, at + new Vector2(offset, offset), run.Size, 0, dark);
                    RL.DrawTextEx(font, (sbyte*)p, at, run.Size, 0, tint);
                }
            }
        }
    }

    // The box a character no font holds is drawn as: plainly a missing letter, never a '?'.
    private static void DrawBox(in TextRun run, Vector2 at, float pixelSize, Raylib_cs.Color dark, Raylib_cs.Color tint, float shadow)
    {
        float w = run.Width * 0.8f, h = pixelSize * 0.62f;
        var rect = new Raylib_cs.Rectangle(at.X + run.Width * 0.1f, at.Y + pixelSize * 0.2f, w, h);
        float thick = MathF.Max(1f, MathF.Round(pixelSize / 16f));
        if (shadow > 0) RL.DrawRectangleLinesEx(new Raylib_cs.Rectangle(rect.X + shadow, rect.Y + shadow, w, h), thick, dark);
        RL.DrawRectangleLinesEx(rect, thick, tint);
    }

    /// <summary>Draws text centred on a point in window pixels.</summary>
    public void DrawCentered(string text, bool bold, float em, Vector2 center, Color color, bool shadow)
    {
        var layout = Layout(text, bold, em, float.PositiveInfinity);
        Draw(layout, new Raylib_cs.Rectangle(center.X, center.Y, 0, 0), TextAnchor.MiddleCenter, color, shadow);
    }
}
