using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// One font rasterised at one pixel size, with glyph advances for measuring lines. It holds the
/// glyphs text has used so far; <see cref="Replace"/> swaps in a copy with more, and the layouts
/// that hold this face draw from the new copy.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, float> _advance = new();
    private float _fallback;
    private bool _owned;

    public Raylib_cs.Font Font { get; private set; }
    public int BaseSize => Font.BaseSize;
    public bool Owned => _owned;

    public FontFace(Raylib_cs.Font font, bool owned) => Take(font, owned);

    public bool Has(int codepoint) => _advance.ContainsKey(codepoint);

    public IEnumerable<int> Codepoints => _advance.Keys;

    /// <summary>Frees the font this face drew with and takes <paramref name="font"/> in its place.</summary>
    public void Replace(Raylib_cs.Font font, bool owned)
    {
        // Text drawn earlier this frame still waits in the batch with the old atlas: draw it first,
        // or GL may hand the freed texture's id to the new one before the batch is flushed.
        // A face without a texture (rasterised ahead, see FontLibrary.Prepare) shares its glyph table: nothing to free.
        if (_owned && Font.Texture.Id != 0)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            RL.UnloadFont(Font);
        }
        _advance.Clear();
        Take(font, owned);
    }

    private void Take(Raylib_cs.Font font, bool owned)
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
        if (_owned && Font.Texture.Id != 0) RL.UnloadFont(Font);
    }
}
