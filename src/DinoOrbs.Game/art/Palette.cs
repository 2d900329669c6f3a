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
    public static readonly Color Button = Color.FromHex(0x3A6EA5);
    public static readonly Color ButtonSecondary = Color.FromHex(0x4A5A6B);

    // Class colours: red beats yellow, yellow beats blue, blue beats red.
    public static readonly Color ClassRed = Color.FromHex(0xD9483B);
    public static readonly Color ClassBlue = Color.FromHex(0x3D7FD9);
    public static readonly Color ClassYellow = Color.FromHex(0xE8C23A);

    // The sides' colours stay clear of the three class hues (red, blue, yellow): teal and violet.
    public static readonly Color PlayerSide = Color.FromHex(0x22C7A9);
    public static readonly Color ComputerSide = Color.FromHex(0xB45CE6);

    // Board and scenery.
    public static readonly Color BoardStone = Color.FromHex(0xB9B2A3);
    public static readonly Color BoardBase = Color.FromHex(0x5B5246);
    public static readonly Color Ground = Color.FromHex(0x2F5A3A);
    public static readonly Color Marker = Color.FromHex(0x7CFF6B);
    public static readonly Color Selection = Color.FromHex(0x28FF00);

    public static Color ForClass(int classType) => classType switch
    {
        1 => ClassRed,
        2 => ClassBlue,
        3 => ClassYellow,
        _ => Color.gray,
    };
}
