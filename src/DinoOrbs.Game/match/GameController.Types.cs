namespace DinoOrbs.Game.Match;

public partial class GameController
{
    /// <summary>A side of the match.</summary>
    public enum EPlayer
    {
        Player1 = 0, // the human
        Player2 = 1, // the computer
        None = 2,
        Both = 3,
    }

    /// <summary>What the player's next touch on a cell means.</summary>
    public enum Mode
    {
        WaitingForAction = 0,
        EnhancingTerrain1 = 1,
        PlacingDino = 2,
        MovingDino = 3,
        GameOver = 4,
    }
}
