namespace DinoOrbs.Engine;

/// <summary>
/// A texture's smaller copies, made on the CPU: each level halves the one above (rounding down,
/// at least 1) down to 1×1, levels one after the other in one RGBA8 buffer, as GPUs take them.
/// Colours are averaged by alpha, so the transparent black around painted shapes does not darken
/// their edges. Made here rather than by the driver: a software GL's mipmap pass stalls the frame
/// for tens of milliseconds, this takes microseconds for an icon.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/>×<paramref name="height"/> picture has.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        for (int s = Math.Max(width, height); s > 1; s /= 2) n++;
        return n;
    }

    /// <summary>Bytes of all levels together.</summary>
    public static int Size(int width, int height)
    {
        int total = 0;
        for (int i = Levels(width, height); i > 0; i--)
        {
            total += width * height * 4;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return total;
    }

    /// <summary>Level 0 is <paramref name="pixels"/> (row-major RGBA, top row first); the others follow it.</summary>
    public static byte[] Build(byte[] pixels, int width, int height)
    {
        var chain = new byte[Size(width, height)];
        Build(pixels, width, height, chain);
        return chain;
    }

    /// <summary>Writes the chain into <paramref name="chain"/> (at least <see cref="Size"/> bytes), so an upload can stage it outside the managed heap.</summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height * 4)
            throw new ArgumentException($"{pixels.Length} bytes are not a {width}x{height} RGBA picture", nameof(pixels));
        if (chain.Length < Size(width, height))
            throw new ArgumentException($"{chain.Length} bytes cannot hold the {Size(width, height)} of a {width}x{height} chain", nameof(chain));
        pixels[..(width * height * 4)].CopyTo(chain);
        int src = 0, w = width, h = height;
        for (int level = Levels(width, height) - 1; level > 0; level--)
        {
            int dst = src + w * h * 4;
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain, src, w, h, dst, nw, nh);
            (src, w, h) = (dst, nw, nh);
        }
    }

    // Each new pixel averages the 2×2 block above it; an odd last row or column folds into its
    // neighbour's block (3 wide), so no source pixel is dropped.
    private static void Halve(Span<byte> b, int src, int w, int h, int dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(h - 1, y * 2), y1 = y == nh - 1 ? h - 1 : y * 2 + 1;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2), x1 = x == nw - 1 ? w - 1 : x * 2 + 1;
                long r = 0, g = 0, bl = 0, a = 0;
                int count = 0;
                for (int sy = y0; sy <= y1; sy++)
                    for (int sx = x0; sx <= x1; sx++)
                    {
                        int i = src + (sy * w + sx) * 4;
                        int alpha = b[i + 3];
                        r += b[i] * alpha;
                        g += b[i + 1] * alpha;
                        bl += b[i + 2] * alpha;
                        a += alpha;
                        count++;
                    }
                int o = dst + (y * nw + x) * 4;
                if (a > 0)
                {
                    b[o] = (byte)((r + a / 2) / a);
                    b[o + 1] = (byte)((g + a / 2) / a);
                    b[o + 2] = (byte)((bl + a / 2) / a);
                }
                else b[o] = b[o + 1] = b[o + 2] = 0;
                b[o + 3] = (byte)((a + count / 2) / count);
            }
        }
    }
}
