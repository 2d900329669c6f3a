namespace DinoOrbs.Game.Match;

using EPlayer = GameController.EPlayer;

/// <summary>
/// One thing that happened in a match. <see cref="Name"/> is the acting unit's name (empty for a
/// hidden unit); the target fields are set for attacks; cells are board positions 0 to 12.
/// </summary>
public readonly record struct MatchEvent(
    MatchEventKind Kind,
    EPlayer Side,
    string Name = "",
    int From = -1,
    int To = -1,
    EPlayer TargetSide = EPlayer.None,
    string TargetName = "",
    bool TargetIsOrb = false,
    int LifeBefore = 0,
    int LifeAfter = 0,
    int Turn = 0)
{
    public bool Hidden => Name.Length == 0 && Kind is not (MatchEventKind.TurnStarted or MatchEventKind.OrbFell or MatchEventKind.Draw);
}
