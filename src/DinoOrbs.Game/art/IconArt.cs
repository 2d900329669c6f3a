using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>Small pictures drawn by code: hearts, pips, class badges, turn icons and the question mark.</summary>
public static class IconArt
{
    /// <summary>Draws a shape given as an inside test over -1..1 coordinates (y up), smoothed at the edge.</summary>
    public static Sprite Shape(string name, int size, Func<float, float, float> distance, Color fill, Color? edge = null, float ppu = 100f)
    {
        var tex = new Texture2D(size, size, name);
        var rim = edge ?? fill.Scaled(0.55f);
        float px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1;
                float v = 1 - (y + 0.5f) / size * 2;
                float d = distance(u, v);
                float alpha = Mathf.Clamp01(0.5f - d / px);
                if (alpha <= 0) continue;
                var c = d > -0.12f ? rim : fill;
                tex.SetPixel(x, y, c.WithAlpha(c.a * alpha));
            }
        tex.Apply();
        return new Sprite(tex, name, ppu);
    }

    public static float Circle(float u, float v, float r) => MathF.Sqrt(u * u + v * v) - r;

    public static float Square(float u, float v, float r) => MathF.Max(MathF.Abs(u), MathF.Abs(v)) - r;

    public static float Diamond(float u, float v, float r) => (MathF.Abs(u) + MathF.Abs(v)) * 0.7071f - r * 0.7071f;

    public static float Triangle(float u, float v, float r)
    {
        // Upward triangle, centred.
        float k = MathF.Sqrt(3);
        u = MathF.Abs(u);
        float d1 = (k * u + v) / 2 - r * 0.5f;
        float d2 = -v - r * 0.5f;
        return MathF.Max(d1, d2);
    }

    public static float Heart(float u, float v)
    {
        v += 0.15f;
        float a = Circle(u - 0.38f, v - 0.25f, 0.42f);
        float b = Circle(u + 0.38f, v - 0.25f, 0.42f);
        float tri = MathF.Max((MathF.Abs(u) * 0.9f - v * 0.75f) - 0.45f, -v - 0.95f);
        float lower = MathF.Max(tri, v - 0.3f);
        return MathF.Min(MathF.Min(a, b), lower);
    }

    // Painted once, by whoever asks first (the title's background painting or the match).
    private static readonly Lazy<Sprite> HeartIcon = new(() => Shape("Heart", 48, Heart, Palette.Danger, Color.FromHex(0x7A1F1A)));
    private static readonly Lazy<Sprite> PipIcon = new(() => Shape("Pip", 40, Claws, Color.FromHex(0xF4EDE4), Color.FromHex(0xD9CFC2)));
    private static readonly Lazy<Sprite> MoveIcon = new(() => Shape("Move", 48, (u, v) => MathF.Max(Circle(u, v, 0.96f), -MathF.Min(
        MathF.Max(MathF.Abs(v) - 0.16f, MathF.Abs(u + 0.22f) - 0.4f),
        MathF.Max(-(u - 0.05f), MathF.Abs(v) - (0.68f - u) * 0.85f))), Palette.Good, Color.FromHex(0x1F5A26)));
    private static readonly Lazy<Sprite> AttackIcon = new(() => Shape("Attack", 48, (u, v) => MathF.Max(Circle(u, v, 0.96f), -Blade(u * 1.35f, v * 1.35f)),
        Color.FromHex(0xF06A4A), Color.FromHex(0x6B2414)));
    private static readonly Lazy<Sprite> SwordIcon = new(() => Shape("Sword", 48, Blade, Color.FromHex(0xE8EEF2), Color.FromHex(0x59636B)));
    private static readonly Lazy<Sprite?[]> ClassIcons = new(() => new Sprite?[]
    {
        ClassSymbols.Badge(1),
        ClassSymbols.Badge(2),
        ClassSymbols.Badge(3),
        Shape("OrbPlayer", 48, (u, v) => Star(u, v, 0.95f), Palette.PlayerSide),
        Shape("OrbComputer", 48, (u, v) => Star(u, v, 0.95f), Palette.ComputerSide),
    });
    private static readonly Lazy<Sprite> QuestionIcon = new(() =>
        BannerArt.Text("?", "QuestionMark", Color.FromHex(0xFFD54A), 10, 7f, pad: 2, background: Palette.Night));
    private static readonly Lazy<Sprite> QuestionGlowIcon = new(() => Glow("QuestionGlow", Color.FromHex(0xFFD54A, 0.55f)));

    public static Sprite HeartSprite => HeartIcon.Value;

    /// <summary>Damage: three claw marks, a shape no class and no orb uses; light to the edge, as the strokes are thin and the panel dark.</summary>
    public static Sprite PipSprite => PipIcon.Value;

    public static float Claws(float u, float v)
    {
        float d = float.MaxValue;
        for (int i = -1; i <= 1; i++)
        {
            // Slanted strokes, thick in the middle and pointed at both ends.
            float x = u - i * 0.5f + v * 0.35f, y = v;
            float half = 0.13f * (1 - MathF.Min(1, MathF.Abs(y) / 0.95f)) + 0.03f;
            d = MathF.Min(d, MathF.Max(MathF.Abs(x) - half, MathF.Abs(y) - 0.92f));
        }
        return d;
    }

    /// <summary>An arrow cut out of a green disc: this unit may still move.</summary>
    public static Sprite MoveSprite => MoveIcon.Value;

    /// <summary>A blade cut out of a light disc: this unit may still attack.</summary>
    public static Sprite AttackSprite => AttackIcon.Value;

    /// <summary>The spinning sword shown between an attacker and its target.</summary>
    public static Sprite SwordSprite => SwordIcon.Value;

    private static float Blade(float u, float v)
    {
        // Rotate 45 degrees and draw a blade with a guard.
        float x = (u + v) * 0.7071f, y = (v - u) * 0.7071f;
        float blade = MathF.Max(MathF.Abs(x) - 0.14f, MathF.Abs(y - 0.15f) - 0.75f);
        float guard = MathF.Max(MathF.Abs(x) - 0.42f, MathF.Abs(y + 0.5f) - 0.09f);
        return MathF.Min(blade, guard);
    }

    /// <summary>Badges by class - 1: the three class shapes, then a star for each side's orb.</summary>
    public static Sprite?[] ClassSprites => ClassIcons.Value;

    /// <summary>A five-pointed star, point up: an orb, which no class shape is.</summary>
    public static float Star(float u, float v, float r)
    {
        float a = MathF.Atan2(u, v);
        float sector = MathF.PI * 2 / 5;
        float t = MathF.Abs(((a % sector) + sector) % sector - sector / 2) / (sector / 2);
        float edge = r * (0.45f + 0.55f * t * t);
        return MathF.Sqrt(u * u + v * v) - edge;
    }

    /// <summary>The hidden dino's "?": block letters on a dark rounded badge, about 16 units tall.</summary>
    public static Sprite QuestionSprite => QuestionIcon.Value;

    public static Sprite QuestionGlowSprite => QuestionGlowIcon.Value;

    /// <summary>A soft round glow for effects.</summary>
    public static Sprite Glow(string name, Color color) =>
        Shape(name, 64, (u, v) => Circle(u, v, 0.95f), color, color.WithAlpha(0.35f), 6.4f);
}
