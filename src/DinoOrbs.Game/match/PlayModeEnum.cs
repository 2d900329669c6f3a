namespace DinoOrbs.Game.Match;

/// <summary>What the local side of a two-device match is doing.</summary>
public enum PlayModeEnum
{
    NONE_MODE = 0,
    PRE_ATTACK_MODE = 1,
    PRE_MOVE_MODE = 2,
    PRE_MAGIC_MODE = 3,
    ATTACK_MODE = 4,
    MOVE_MODE = 5,
    MAGIC_MODE = 6,
}
