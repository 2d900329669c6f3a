using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// One font size's glyphs in a texture no bigger than they need. raylib's own atlas is a power
/// of two laid out in rows of the full line height, often three quarters empty; with software GL
/// every texture lives in the process, so the title's large sizes alone cost megabytes.
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>Transparent pixels around each glyph: raylib's text drawing samples that far around it.</summary>
    public const int Padding = 4;

    /// <summary>
    /// Places cells of the given sizes on shelves, tallest first, in the narrowest of a few widths
    /// that wastes least; <paramref name="at"/> gets each cell's top-left corner. Widths are a
    /// multiple of 4 so rows stay aligned for any upload.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int W, int H)> cells, Span<(int X, int Y)> at)
    {
        if (at.Length < cells.Length) throw new ArgumentException("one place per cell", nameof(at));
        if (cells.Length == 0) return (4, 4);
        var order = new int[cells.Length];
        long area = 0;
        int widest = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            order[i] = i;
            area += (long)cells[i].W * cells[i].H;
            widest = Math.Max(widest, cells[i].W);
        }
        var sizes = cells.ToArray();
        Array.Sort(order, (a, b) => sizes[b].H != sizes[a].H ? sizes[b].H.CompareTo(sizes[a].H) : a.CompareTo(b));

        int bestW = 0, bestH = 0;
        long bestArea = long.MaxValue;
        int side = (int)Math.Ceiling(Math.Sqrt(area));
        for (int step = 0; step <= 8; step++)
        {
            int w = RoundUp4(Math.Max(widest, side * (8 + step) / 8));
            int h = Shelve(sizes, order, w, null);
            if ((long)w * h < bestArea) (bestW, bestH, bestArea) = (w, h, (long)w * h);
        }
        var places = new (int X, int Y)[cells.Length];
        Shelve(sizes, order, bestW, places);
        places.CopyTo(at);
        return (bestW, RoundUp4(bestH));
    }

    private static int Shelve((int W, int H)[] cells, int[] order, int width, (int X, int Y)[]? at)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = cells[i];
            if (x + w > width) { y += shelf; x = 0; shelf = 0; }
            if (at != null) at[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return y + shelf;
    }

    private static int RoundUp4(int v) => (v + 3) & ~3;

    /// <summary>Whether atlases keep only the coverage (tests compare both ways).</summary>
    internal static bool SingleChannel { get; set; } = true;

    private static void ReadAsWhiteWithAlpha(uint id)
    {
        int* swizzle = stackalloc int[] { Gl.One, Gl.One, Gl.One, Gl.Red };
        Rlgl.EnableTexture(id);
        Gl.TexParameteriv(Gl.Texture2D, Gl.TextureSwizzleRgba, swizzle);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// The font at <paramref name="size"/> pixels with the given glyphs, as raylib's
    /// LoadFontFromMemory makes it but packed tightly; null when raylib gave glyphs this cannot
    /// pack (the caller then lets raylib build the atlas).
    /// </summary>
    public static Raylib_cs.Font? Load(byte[] ttf, int size, int[] codepoints) =>
        Build(ttf, size, codepoints) is { } built ? Upload(built) : null;

    /// <summary>
    /// The glyphs rasterised and packed into one image (no GL); null as for
    /// <see cref="Load"/>. <paramref name="ahead"/>: made on a worker to be uploaded later, so its
    /// image comes from <see cref="PageMemory"/>.
    /// </summary>
    public static UnsentFont? Build(byte[] ttf, int size, int[] codepoints, bool ahead = false)
    {
        if (codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int n = codepoints.Length;
        var cells = new (int W, int H)[n];
        for (int i = 0; i < n; i++)
        {
            var image = glyphs[i].Image;
            if (image.Data != null && image.Format != PixelFormat.UncompressedGrayscale)
            {
                RL.UnloadFontData(glyphs, n);
                return null;
            }
            int w = image.Data != null ? image.Width : 0, h = image.Data != null ? image.Height : 0;
            cells[i] = (w + 2 * Padding, h + 2 * Padding);
        }
        var at = new (int X, int Y)[n];
        var (width, height) = Pack(cells, at);

        // Drawn as raylib's grey-alpha: white everywhere, the coverage in alpha, so filtering at a
        // glyph's edge fades it out rather than darkening it. Where the driver can swizzle, only
        // the coverage is stored (one byte a pixel, not two) and read as white with that alpha;
        // whether it can is known only at the upload, which widens the image where it cannot.
        bool single = SingleChannel;
        int stride = single ? 1 : 2, cover = single ? 0 : 1;
        int pixels = width * height;
        var atlas = ahead ? PageMemory.Alloc((nuint)(pixels * stride)) : (byte*)RL.MemAlloc((uint)(pixels * stride));
        if (single) new Span<byte>(atlas, pixels).Clear();
        else for (int p = 0; p < pixels; p++) { atlas[2 * p] = 255; atlas[2 * p + 1] = 0; }
        var recs = (Raylib_cs.Rectangle*)RL.MemAlloc((uint)(n * sizeof(Raylib_cs.Rectangle)));
        for (int i = 0; i < n; i++)
        {
            var image = glyphs[i].Image;
            int w = cells[i].W - 2 * Padding, h = cells[i].H - 2 * Padding;
            int x0 = at[i].X + Padding, y0 = at[i].Y + Padding;
            var src = (byte*)image.Data;
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                atlas[((y0 + y) * width + x0 + x) * stride + cover] = src[y * w + x];
            recs[i] = new Raylib_cs.Rectangle(x0, y0, w, h);
            // The atlas holds the bitmap now; nothing draws from the copy.
            RL.UnloadImage(image);
            glyphs[i].Image = default;
        }
        var font = new Raylib_cs.Font
        {
            BaseSize = size,
            GlyphCount = n,
            GlyphPadding = Padding,
            Recs = recs,
            Glyphs = glyphs,
        };
        return new UnsentFont(font, atlas, width, height, stride, ahead);
    }

    /// <summary>The font with its texture made from <paramref name="built"/> (on the GL thread), whose image is freed.</summary>
    public static Raylib_cs.Font Upload(UnsentFont built)
    {
        var font = built.Font;
        byte* pixels = built.Pixels, widened = null;
        bool single = built.Stride == 1;
        if (single && Gl.TexParameteriv == null)
        {
            // No swizzle here: white everywhere, the coverage in alpha, as raylib's own.
            int n = built.Width * built.Height;
            widened = (byte*)RL.MemAlloc((uint)(n * 2));
            for (int p = 0; p < n; p++) { widened[2 * p] = 255; widened[2 * p + 1] = pixels[p]; }
            pixels = widened;
            single = false;
        }
        font.Texture = RL.LoadTextureFromImage(new Raylib_cs.Image
        {
            Data = pixels,
            Width = built.Width,
            Height = built.Height,
            Mipmaps = 1,
            Format = single ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha,
        });
        if (widened != null) RL.MemFree(widened);
        built.FreePixels();
        if (single && font.Texture.Id != 0) ReadAsWhiteWithAlpha(font.Texture.Id);
        return font;
    }
}
