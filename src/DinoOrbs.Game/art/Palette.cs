using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>The game's colours, in one place so every screen looks like the same game.</summary>
public static class Palette
{
    public static readonly Color Night = Color.FromHex(0x16202B);
    public static readonly Color Panel = Color.FromHex(0x223142, 0.94f);
    public static readonly Color PanelLight = Color.FromHex(0x2E4257, 0.96f);
    public static readonly Color PanelBorder = Color.FromHex(0x8FB3D1, 0.55f);
    public static readonly Color Text = Color.FromHex(0xF2F5F7);
    public static readonly Color TextDim = Color.FromHex(0xA9BBCB);
    public static readonly Color Accent = Color.FromHex(0xF2B33D);
    public static readonly Color AccentDark = Color.FromHex(0xB07A17);
    public static readonly Color Good = Color.FromHex(0x5FCB6B);
    public static readonly Color Danger = Color.FromHex(0xE0574F);
    /// <summary>The danger red as words on the dark panels: lighter, so it reads at 4.5:1.</summary>
    public static readonly Color DangerText = Color.FromHex(0xFF7B73);
    public static readonly Color Button = Color.FromHex(0x3A6EA5);
    public static readonly Color ButtonSecondary = Color.FromHex(0x4A5A6B);

    // Class colours: red beats yellow, yellow beats blue, blue beats red.
    public static readonly Color ClassRed = Color.FromHex(0xD9483B);
    // A steel blue: brighter ones fall onto the computer's violet for red-blind and green-blind eyes.
    public static readonly Color ClassBlue = Color.FromHex(0x4A78A5);
    public static readonly Color ClassYellow = Color.FromHex(0xE8C23A);

    // The sides' colours stay clear of the three class hues (red, blue, yellow): teal and a light
    // violet, apart from each other and the classes for colour-blind eyes too, and light enough to
    // read as text on the panels.
    public static readonly Color PlayerSide = Color.FromHex(0x22C7A9);
    public static readonly Color ComputerSide = Color.FromHex(0xCC8CFF);

    // Board and scenery.
    public static readonly Color BoardStone = Color.FromHex(0xB9B2A3);
    public static readonly Color BoardBase = Color.FromHex(0x5B5246);
    public static readonly Color Ground = Color.FromHex(0x2F5A3A);
    public static readonly Color Marker = Color.FromHex(0x7CFF6B);
    public static readonly Color Selection = Color.FromHex(0x28FF00);

    /// <summary>Relative luminance (sRGB), as contrast ratios are reckoned.</summary>
    public static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    /// <summary>Contrast ratio of two colours, 1 to 21; text a player must read wants 4.5 or more.</summary>
    public static float Contrast(Color a, Color b)
    {
        float x = Luminance(a), y = Luminance(b);
        return (MathF.Max(x, y) + 0.05f) / (MathF.Min(x, y) + 0.05f);
    }

    /// <summary>The text colour that reads best on a background: the light one, or the night one on light fills (amber, yellow).</summary>
    public static Color ReadableOn(Color background) => Contrast(Text, background) >= Contrast(Night, background) ? Text : Night;

    /// <summary>
    /// A fill that words can be read on (4.5:1 with <see cref="ReadableOn"/>'s choice): the colour
    /// itself where dark or light letters already read, else shaded just enough for light ones.
    /// </summary>
    public static Color FillForText(Color fill)
    {
        var c = fill;
        for (int i = 0; i < 20 && Contrast(ReadableOn(c), c) < 4.6f; i++) c = c.Scaled(0.95f);
        return c;
    }

    /// <summary>A class's colour as the fill of a card or tab that carries words.</summary>
    public static Color ForClassFill(int classType) => FillForText(ForClass(classType));

    public static Color ForClass(int classType) => classType switch
    {
        1 => ClassRed,
        2 => ClassBlue,
        3 => ClassYellow,
        _ => Color.gray,
    };
}
