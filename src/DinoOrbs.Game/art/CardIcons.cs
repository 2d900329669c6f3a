/*
 * Paints small icons for tinting, nearly all in pure white. Icon wraps a paint method in a lazy
 * value, so a sprite is made when its property is first read and shared afterwards. Each paint
 * method uses fixed pixel coordinates that fit the size given to Icon: 64 by default, 256 for the
 * sunburst and 128 for the glow, so size and coordinates must change together.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>Small white pictures for the collection and title screens (tint them with a colour).</summary>
public static class CardIcons
{
    // Painted once, by whoever asks first (the title's background painting or a screen).
    private static readonly Lazy<Sprite> SwordIcon = Icon("sword", PaintSword);
    private static readonly Lazy<Sprite> HeartIcon = Icon("heart", p => PaintHeart(p, false));
    private static readonly Lazy<Sprite> BrokenHeartIcon = Icon("broken_heart", p => PaintHeart(p, true));
    private static readonly Lazy<Sprite> BoltIcon = Icon("bolt", PaintBolt);
    private static readonly Lazy<Sprite> PlayIcon = Icon("play", p => p.Polygon(Color.white, new(18, 10), new(54, 32), new(18, 54)));
    private static readonly Lazy<Sprite> TrophyIcon = Icon("trophy", PaintTrophy);
    private static readonly Lazy<Sprite> SunburstIcon = Icon("sunburst", PaintSunburst, 256);
    private static readonly Lazy<Sprite> GlowIcon = Icon("glow", PaintGlow, 128);

    public static Sprite Sword => SwordIcon.Value;
    public static Sprite Heart => HeartIcon.Value;
    public static Sprite BrokenHeart => BrokenHeartIcon.Value;
    public static Sprite Bolt => BoltIcon.Value;
    public static Sprite Play => PlayIcon.Value;
    public static Sprite Trophy => TrophyIcon.Value;
    public static Sprite Sunburst => SunburstIcon.Value;
    public static Sprite Glow => GlowIcon.Value;

    /// <summary>
    /// The size also serves as the sprite's ppu, so icons painted at 64 and at 256 pixels come out
    /// equally large.
    /// </summary>
    private static Lazy<Sprite> Icon(string name, Action<CardPainter> paint, int size = 64) => new(() =>
    {
        var p = new CardPainter(size, size);
        paint(p);
        return new Sprite(p.ToTexture("icon_" + name), "icon_" + name, size);
    });

    private static void PaintSword(CardPainter p)
    {
        var w = Color.white;
        p.Polygon(w, new(50, 6), new(58, 6), new(58, 14), new(24, 46), new(18, 40));
        p.Line(12, 34, 30, 52, 6, w);
        p.Line(18, 46, 8, 56, 7, w);
    }

    private static void PaintHeart(CardPainter p, bool broken)
    {
        var w = Color.white;
        // The discs overlap by 6 pixels (x 29 to 35), and the triangle overlaps both to close the
        // shape down to its point.
        p.Circle(21, 24, 14, w);
        p.Circle(43, 24, 14, w);
        p.Polygon(w, new(8, 30), new(56, 30), new(32, 58));
        // Blending can't take paint away, so a transparent colour would leave the heart whole; the
        // crack is opaque black instead.
        if (broken) p.Polygon(new Color(0, 0, 0, 1), new(33, 10), new(27, 26), new(36, 34), new(29, 58), new(32, 58), new(40, 34), new(31, 26), new(36, 10));
    }

    private static void PaintBolt(CardPainter p) =>
        p.Polygon(Color.white, new(38, 4), new(14, 36), new(30, 36), new(24, 60), new(50, 26), new(34, 26), new(42, 4));

    private static void PaintTrophy(CardPainter p)
    {
        var w = Color.white;
        p.Polygon(w, new(16, 8), new(48, 8), new(44, 30), new(20, 30));
        // Rounds off the bowl and reaches y 40, overlapping the stem that starts at 36.
        p.Circle(32, 28, 12, w);
        p.Rect(29, 36, 6, 12, w);
        p.Rect(20, 48, 24, 8, w);
        p.Line(14, 12, 10, 22, 4, w);
        p.Line(50, 12, 54, 22, 4, w);
    }

    private static void PaintSunburst(CardPainter p)
    {
        const int rays = 16;
        for (int i = 0; i < rays; i++)
        {
            // Rays start 22.5 degrees apart and span 11.25, so gaps are as wide as rays; strong
            // and faint ones alternate.
            float a0 = i * MathF.PI * 2 / rays, a1 = a0 + MathF.PI / rays;
            p.Polygon(Color.FromHex(0xFFFFFF, i % 2 == 0 ? 0.9f : 0.5f), new(128, 128),
                new(128 + 126 * MathF.Cos(a0), 128 + 126 * MathF.Sin(a0)),
                new(128 + 126 * MathF.Cos(a1), 128 + 126 * MathF.Sin(a1)));
        }
        // Covers the centre, where the points of the rays meet.
        p.Circle(128, 128, 40, Color.white);
    }

    private static void PaintGlow(CardPainter p)
    {
        // Fifteen discs, radii 62 down to 6, stack at 8% each: the rim has alpha 0.08 and the
        // centre 1 - 0.92^15, about 0.71, giving a soft falloff.
        for (int r = 62; r > 4; r -= 4) p.Circle(64, 64, r, Color.FromHex(0xFFFFFF, 0.08f));
    }
}
