using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;

namespace DinoOrbs.Game.Art;

/// <summary>
/// The game's icon, drawn by code at any size: a green hunter's head in profile above a glowing
/// orb, on a night-blue rounded badge. The window, the menu entry and the packages all use it.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes handed to the window (the desktop picks the nearest one it needs).</summary>
    public static readonly int[] WindowSizes = { 16, 32, 48, 64, 128, 256 };

    private static readonly Color BadgeTop = Color.FromHex(0x2A5878);
    private static readonly Color BadgeBottom = Color.FromHex(0x12263A);
    private static readonly Color BadgeRim = Color.FromHex(0x8FB3D1);
    private static readonly Color Skin = Color.FromHex(0x5FCB6B);
    private static readonly Color SkinShade = Color.FromHex(0x3E9A4C);
    private static readonly Color SkinEdge = Color.FromHex(0x1E4A26);
    private static readonly Color Mouth = Color.FromHex(0x5A1E1A);
    private static readonly Color Tooth = Color.FromHex(0xF6F1E4);
    private static readonly Color Eye = Color.FromHex(0xFFF4C9);
    private static readonly Color Pupil = Color.FromHex(0x14110C);
    private static readonly Color OrbLight = Color.FromHex(0xFFF1B8);

    public static Texture2D Render(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "The icon needs at least 8 pixels");
        var tex = new Texture2D(size, size, $"GameIcon{size}");
        int ss = size >= 128 ? 2 : 4; // subsamples per side: smooth edges at every size
        float step = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        float u = -1 + (x + (sx + 0.5f) / ss) * step;
                        float v = 1 - (y + (sy + 0.5f) / ss) * step;
                        var c = Sample(u, v, step);
                        r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                    }
                if (a <= 0) continue;
                tex.SetPixel(x, y, new Color(r / a, g / a, b / a, a / (ss * ss)));
            }
        tex.Apply();
        return tex;
    }

    // One point of the picture, painted back to front. Coordinates run -1..1, y up.
    private static Color Sample(float u, float v, float px)
    {
        float badge = RoundBox(u, v, 0.94f, 0.94f, 0.26f);
        if (badge > 0) return Color.clear;
        var c = Color.Lerp(BadgeBottom, BadgeTop, (v + 1) / 2);
        // The badge's rim stays at least a pixel wide so small icons keep their edge.
        float rim = MathF.Max(0.035f, px);
        if (badge > -rim) return BadgeRim;

        // The orb's glow, then the orb, lit from the top left.
        const float ox = 0.36f, oy = -0.42f, or = 0.34f;
        float orb = Circle(u - ox, v - oy, or);
        if (orb > 0 && orb < 0.22f) c = Over(c, Palette.Accent.WithAlpha(0.45f * (1 - orb / 0.22f)));
        if (orb <= 0)
        {
            float lit = Mathf.Clamp01(1 - MathF.Sqrt((u - ox + 0.12f) * (u - ox + 0.12f) + (v - oy - 0.12f) * (v - oy - 0.12f)) / or);
            c = Color.Lerp(Palette.AccentDark, Palette.Accent, Mathf.Clamp01(-orb / or * 2.2f));
            c = Color.Lerp(c, OrbLight, lit * lit);
            if (orb > -MathF.Max(0.03f, px)) c = Palette.AccentDark.Scaled(0.8f);
        }

        // The head stays inside the rim; its neck runs out under it.
        float head = MathF.Max(Head(u, v), badge + rim);
        if (head <= 0)
        {
            // Darker under the jaw line, lighter on the crown.
            c = Color.Lerp(SkinShade, Skin, Mathf.Clamp01((v + 0.1f) * 1.6f));
            if (head > -MathF.Max(0.045f, px)) c = SkinEdge;
        }
        else if (InMouth(u, v))
        {
            c = Mouth;
            if (InTooth(u, v)) c = Tooth;
        }

        float eye = Circle(u - 0.02f, v - 0.47f, 0.085f);
        if (eye <= 0) c = eye > -MathF.Max(0.02f, px * 0.6f) ? SkinEdge : Eye;
        if (Circle(u - 0.04f, v - 0.465f, 0.04f) <= 0) c = Pupil;
        // Brow ridge above the eye, nostril at the snout's tip.
        if (Segment(u, v, -0.1f, 0.57f, 0.12f, 0.6f) < 0.035f) c = SkinEdge;
        if (Circle(u - 0.64f, v - 0.42f, 0.032f) <= 0) c = SkinEdge;
        return c;
    }

    // The head: skull, snout and lower jaw, with the neck running out of the badge's lower left.
    private static float Head(float u, float v)
    {
        float skull = Ellipse(u + 0.2f, v - 0.36f, 0.46f, 0.3f);
        float snout = RoundBox(u - 0.34f, v - 0.35f, 0.38f, 0.12f, 0.1f);
        float jaw = RoundBox(Rotate(u - 0.2f, v - 0.1f, -0.18f, out float jv), jv, 0.34f, 0.065f, 0.06f);
        float neck = RoundBox(Rotate(u + 0.42f, v + 0.42f, -0.45f, out float nv), nv, 0.27f, 0.58f, 0.2f);
        float top = SmoothMin(skull, snout, 0.12f);
        float lower = SmoothMin(jaw, neck, 0.2f);
        return SmoothMin(top, lower, 0.06f);
    }

    // The open mouth: a wedge between the upper jaw and the lowered lower jaw.
    private static bool InMouth(float u, float v) =>
        u > -0.02f && u < 0.6f && v < 0.25f && v > 0.2f - 0.38f * (u + 0.02f);

    private static bool InTooth(float u, float v)
    {
        // A row of small fangs hanging from the upper jaw.
        if (u < 0.06f || u > 0.58f || v > 0.25f || v < 0.13f) return false;
        float cell = (u - 0.06f) / 0.13f;
        float f = cell - MathF.Floor(cell);
        float depth = (0.25f - v) / 0.12f;
        return MathF.Abs(f - 0.5f) < 0.42f * (1 - depth);
    }

    private static float Circle(float u, float v, float r) => MathF.Sqrt(u * u + v * v) - r;

    private static float Ellipse(float u, float v, float rx, float ry)
    {
        // Close enough to a distance for edges a pixel wide.
        float k = MathF.Sqrt(u * u / (rx * rx) + v * v / (ry * ry));
        return (k - 1) * MathF.Min(rx, ry);
    }

    private static float RoundBox(float u, float v, float hx, float hy, float r)
    {
        float qx = MathF.Abs(u) - hx + r, qy = MathF.Abs(v) - hy + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float Segment(float u, float v, float ax, float ay, float bx, float by)
    {
        float px = u - ax, py = v - ay, dx = bx - ax, dy = by - ay;
        float t = Mathf.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    private static float Rotate(float u, float v, float angle, out float rv)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        rv = -s * u + c * v;
        return c * u + s * v;
    }

    private static float SmoothMin(float a, float b, float k)
    {
        float h = Mathf.Clamp01(0.5f + 0.5f * (b - a) / k);
        return b + (a - b) * h - k * h * (1 - h);
    }

    private static Color Over(Color below, Color top) => Color.Lerp(below, top.WithAlpha(1), top.a);
}
