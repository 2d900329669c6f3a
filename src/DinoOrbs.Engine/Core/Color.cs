/*
 * Holds a colour as four plain floats and converts it from and to bytes. Construction, scaling and
 * multiplying do not limit the components, so values may pass 1 between steps; they are clamped
 * only on the way out in ToBytes.
 */
namespace DinoOrbs.Engine;

/// <summary>An RGBA colour with components 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Reads 0xRRGGBB and ignores the top eight bits: 0xFF8000 gives r = 1, g = 128/255, b = 0.
    /// Alpha comes only from the second argument.
    /// </summary>
    public static Color FromHex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    /// <summary>
    /// Leaves alpha alone, unlike the * operator.
    /// </summary>
    public Color Scaled(float k) => new(r * k, g * k, b * k, a);
    public static Color Lerp(Color x, Color y, float t)
    {
        // Without the clamp, t outside 0..1 would overshoot the two end colours.
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha multiplies too: 0.5 times 0.5 leaves 0.25.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Rounding rather than truncating lets a byte that came through FromBytes return unchanged.
    /// </summary>
    public (byte r, byte g, byte b, byte a) ToBytes() =>
        ((byte)MathF.Round(Mathf.Clamp01(r) * 255), (byte)MathF.Round(Mathf.Clamp01(g) * 255),
         (byte)MathF.Round(Mathf.Clamp01(b) * 255), (byte)MathF.Round(Mathf.Clamp01(a) * 255));

    /// <summary>
    /// Exact comparison with no tolerance, so a computed colour can differ from a constant that
    /// looks the same.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
