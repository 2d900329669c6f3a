using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>Small pictures of the card faces.</summary>
public static class CardIcons
{
    public static readonly Color EnergyColor = Color.FromHex(0x57D8F0);
    private static Sprite? _energy;

    /// <summary>A crystal for the energy cost.</summary>
    public static Sprite EnergySprite => _energy ??= IconArt.Shape("Energy", 48,
        (u, v) => MathF.Abs(u) * 1.6f + MathF.Abs(v) * 0.9f - 0.9f, EnergyColor, Color.FromHex(0x1D6E80));
}
