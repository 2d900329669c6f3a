using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Dinos;

using EPlayer = GameController.EPlayer;

/// <summary>The account of the match shown once its result is stored.</summary>
public partial class UIManager
{
    public MatchSummary? matchSummary;
    private int _pointsAtStart;

    /// <summary>The level the match began at.</summary>
    public int LevelAtStart { get; private set; }

    /// <summary>
    /// Shows the summary of the finished match, whose CONTINUE loads <paramref name="nextScene"/>;
    /// false when this screen has no summary, so the caller loads the scene itself.
    /// </summary>
    public bool ShowMatchSummary(EPlayer losePlayer, int level, int wins, int lives, int points, bool levelUp, string nextScene)
    {
        if (matchSummary == null || matchSummary.IsDestroyed) return false;
        bool won = losePlayer == EPlayer.Player2;
        int earned = Math.Max(0, points - _pointsAtStart);
        int victory = won ? Math.Min(earned, (_fieldController?.OrbAt(Globals.MAX_POSITION_COUNT - 1)?.healthPoint ?? 0) * 10) : 0;
        matchSummary.Show(new MatchSummary.Result(won, losePlayer == EPlayer.Player1, earned - victory, victory, level, levelUp, wins, lives), nextScene);
        return true;
    }
}
