/*
 * Keeps pixels in one byte array that SetPixel and GetPixel index by column and row. Writing
 * leaves Version alone, so call Apply after a batch of edits to let a cache see the change.
 */
namespace DinoOrbs.Engine;

/// <summary>An RGBA8 picture made by code; the window uploads it once and caches it.</summary>
public sealed class Texture2D
{
    private static int _nextId;

    /// <summary>
    /// Atomic, so textures created on different threads still get different ids.
    /// </summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public int width { get; }
    public int height { get; }
    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public string name;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        this.width = width;
        this.height = height;
        this.name = name;
        Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        // The cast turns a negative into a huge number (-1 becomes 4294967295), so one test per
        // axis covers both ends; outside writes are dropped.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var (r, g, b, a) = c.ToBytes();
        // At width 4, pixel (1, 2) starts at byte (2 * 4 + 1) * 4 = 36.
        int i = (y * width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        int i = (y * width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Apply() => Version++;
}
