using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Game.Match;

/// <summary>Colours a cell's tile by the side and role of its position once the board has numbered it.</summary>
public class CellTint : Component
{
    public MeshRenderer? tile;

    protected override void Start()
    {
        var cell = GetComponent<CellController>();
        if (cell == null || tile == null) return;
        tile.material.color = ForPosition(cell.GonuPosNum);
    }

    public static Color ForPosition(int pos) => pos switch
    {
        0 or 1 or 2 or 3 => Color.Lerp(Palette.BoardStone, Palette.PlayerSide, 0.45f),
        9 or 10 or 11 or 12 => Color.Lerp(Palette.BoardStone, Palette.ComputerSide, 0.45f),
        5 or 6 or 7 => Color.Lerp(Palette.BoardStone, Palette.Accent, 0.18f),
        _ => Palette.BoardStone,
    };
}
