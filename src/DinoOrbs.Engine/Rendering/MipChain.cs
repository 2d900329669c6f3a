namespace DinoOrbs.Engine;

/// <summary>
/// The smaller copies of an RGBA picture, each half the size of the one before down to 1×1,
/// every pixel the rounded average of the two-by-two block above it, sizes halved rounding down
/// as GL does (a side already one pixel long stays one). Made on the CPU because a software GL driver's own mipmap pass compiles a
/// shader the first time, about a tenth of a second.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a picture of this size has, itself included.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); n++; }
        return n;
    }

    /// <summary>Bytes of all levels laid one after the other, the picture first.</summary>
    public static int Bytes(int width, int height)
    {
        int total = width * height * 4;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            total += width * height * 4;
        }
        return total;
    }

    /// <summary>Writes the picture and its levels into <paramref name="chain"/> (at least <see cref="Bytes"/> long).</summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        if (pixels.Length < width * height * 4) throw new ArgumentException("fewer pixels than the size says", nameof(pixels));
        if (chain.Length < Bytes(width, height)) throw new ArgumentException("too short for every level", nameof(chain));
        pixels[..(width * height * 4)].CopyTo(chain);
        int at = 0, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var src = chain.Slice(at, w * h * 4);
            var dst = chain.Slice(at + w * h * 4, nw * nh * 4);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                    int o = (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
                }
            }
            at += w * h * 4;
            (w, h) = (nw, nh);
        }
    }
}
