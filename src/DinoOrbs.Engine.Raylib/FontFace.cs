using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>One font rasterised at one pixel size, with glyph advances for measuring lines.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;
    private readonly bool _owned;

    public Raylib_cs.Font Font { get; }
    public int BaseSize => Font.BaseSize;

    public FontFace(Raylib_cs.Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // raylib advances by the glyph's box when a font gives no advance; measure the same way.
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _advance[g.Value] = adv;
        }
        // Codepoints the font lacks are drawn as '?' (raylib's fallback glyph).
        _fallback = _advance.TryGetValue('?', out var q) ? q : font.BaseSize * 0.5f;
    }

    /// <summary>Advance of a codepoint at <see cref="BaseSize"/> pixels.</summary>
    public float Advance(int codepoint) => _advance.TryGetValue(codepoint, out var a) ? a : _fallback;

    public void Dispose()
    {
        if (_owned) RL.UnloadFont(Font);
    }
}
