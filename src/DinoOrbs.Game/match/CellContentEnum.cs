namespace DinoOrbs.Game.Match;

/// <summary>What occupies a board cell.</summary>
public enum CellContentEnum
{
    Out = 0,
    Empty = 1,
    Dino = 2,
    Orb = 3,
}
