using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// A font rasterised and packed but not yet a texture (<see cref="FontAtlas.Build"/>): no GL is
/// needed to make one, so any thread may, and the window's thread only uploads it.
/// </summary>
internal readonly unsafe struct UnsentFont
{
    /// <summary>Everything but the texture.</summary>
    public readonly Raylib_cs.Font Font;
    /// <summary>The grey-alpha image, <see cref="Width"/> × <see cref="Height"/>, raylib's allocation.</summary>
    public readonly byte* Pixels;
    public readonly int Width, Height;

    public UnsentFont(Raylib_cs.Font font, byte* pixels, int width, int height)
    {
        Font = font;
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    /// <summary>Frees it unsent.</summary>
    public void Free()
    {
        RL.MemFree(Pixels);
        RL.UnloadFontData(Font.Glyphs, Font.GlyphCount);
        RL.MemFree(Font.Recs);
    }
}
