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

    public TextPainter(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Lines of <paramref name="text"/> at <paramref name="em"/> pixels per em, wrapped at <paramref name="wrapWidth"/> (infinite: no wrapping).</summary>
    public TextLayout Layout(string text, bool bold, float em, float wrapWidth)
    {
        float pixelSize = MathF.Max(1f, em * _fonts.PixelsPerEm);
        int widthKey = float.IsFinite(wrapWidth) ? (int)MathF.Round(MathF.Max(0, wrapWidth) * 2) : -1;
        var key = new Key(text, bold, (int)MathF.Round(pixelSize * 4), widthKey);
        if (_cache.TryGetValue(key, out var layout)) return layout;
        if (_cache.Count >= CacheLimit) _cache.Clear();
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

        _spans.Clear();
        // Lines break where the UI's own measure says they do (it sizes boxes by it): the exact
        // advances of the font file, not the atlas's advances rounded to whole pixels.
        var metrics = TextMetrics.For(bold);
        float em = pixelSize / MathF.Max(0.01f, _fonts.PixelsPerEm);
        Func<int, float> advance = metrics == null
            ? cp => face.Advance(cp) * k
            : cp => metrics.HasGlyph(cp) ? metrics.AdvanceUnits(cp) * em / metrics.UnitsPerEm : face.Advance(cp) * k;
        int paraStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            Wrap(text, paraStart, i, advance, maxWidth, _spans);
            paraStart = i + 1;
        }

        var lines = new byte[_spans.Count][];
        var widths = new float[_spans.Count];
        for (int l = 0; l < _spans.Count; l++)
        {
            var (s, e) = _spans[l];
            while (e > s && text[e - 1] == ' ') e--;
            var span = text.AsSpan(s, e - s);
            var bytes = new byte[Encoding.UTF8.GetByteCount(span) + 1];
            Encoding.UTF8.GetBytes(span, bytes);
            lines[l] = bytes;
            widths[l] = Measure(span, face, k);
        }
        return new TextLayout
        {
            Face = face,
            PixelSize = pixelSize,
            LineHeight = pixelSize * _fonts.LineFactor,
            Lines = lines,
            Widths = widths,
        };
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

    /// <summary>The code point at <paramref name="i"/>; a lone surrogate stands for itself.</summary>
    internal static int CodepointAt(string s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        length = 1;
        return s[i];
    }

    private static float Measure(ReadOnlySpan<char> s, FontFace face, float k)
    {
        float w = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                cp = char.ConvertToUtf32(s[i], s[++i]);
            w += face.Advance(cp) * k;
        }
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
        var font = layout.Face.Font;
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
            fixed (byte* p = layout.Lines[i])
            {
                if (shadow) RL.DrawTextEx(font, (sbyte*)p, pos + new Vector2(offset, offset), layout.PixelSize, 0, dark);
                RL.DrawTextEx(font, (sbyte*)p, pos, layout.PixelSize, 0, tint);
            }
        }
    }

    /// <summary>Draws text centred on a point in window pixels.</summary>
    public void DrawCentered(string text, bool bold, float em, Vector2 center, Color color, bool shadow)
    {
        var layout = Layout(text, bold, em, float.PositiveInfinity);
        Draw(layout, new Raylib_cs.Rectangle(center.X, center.Y, 0, 0), TextAnchor.MiddleCenter, color, shadow);
    }
}
