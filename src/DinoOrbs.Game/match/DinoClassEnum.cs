namespace DinoOrbs.Game.Match;

/// <summary>Colour class of a card; classes travel as plain integers, 0 meaning none.</summary>
public enum DinoClassEnum
{
    RED = 1,
    BLUE = 2,
    YELLOW = 3,
}
