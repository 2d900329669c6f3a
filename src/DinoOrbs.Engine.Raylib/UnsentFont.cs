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
    /// <summary>The image, <see cref="Width"/> × <see cref="Height"/>: raylib's allocation, or <see cref="PageMemory"/>'s when made ahead.</summary>
    public readonly byte* Pixels;
    public readonly int Width, Height;
    /// <summary>Bytes a pixel: 1 the coverage alone, 2 grey-alpha.</summary>
    public readonly int Stride;
    private readonly bool _pages;

    public UnsentFont(Raylib_cs.Font font, byte* pixels, int width, int height, int stride, bool pages)
    {
        Stride = stride;
        _pages = pages;
        Font = font;
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    /// <summary>Frees the image (once uploaded).</summary>
    public void FreePixels()
    {
        if (_pages) PageMemory.Free(Pixels, (nuint)Width * (nuint)Height * (nuint)Stride);
        else RL.MemFree(Pixels);
    }

    /// <summary>Frees it unsent.</summary>
    public void Free()
    {
        FreePixels();
        RL.UnloadFontData(Font.Glyphs, Font.GlyphCount);
        RL.MemFree(Font.Recs);
    }
}
