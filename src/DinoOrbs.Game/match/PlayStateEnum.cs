namespace DinoOrbs.Game.Match;

/// <summary>Where a two-device match stands.</summary>
public enum PlayStateEnum
{
    PLAY_NONE = 0,
    PLAY_WAIT = 1,
    PLAY_ON = 2,
    PLAY_END = 3,
}
