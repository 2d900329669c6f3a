namespace DinoOrbs.Game.Dinos;

/// <summary>Animations a unit can be asked for; the clip names are the member names.</summary>
public enum DinoActionEnum
{
    idle = 0,
    walk = 1,
    run = 2,
    attack = 3,
    swing = 4,
    swing2 = 5,
    eat = 6,
    bite = 7,
    bite_or_attack = 8,
    die = 9,
}
