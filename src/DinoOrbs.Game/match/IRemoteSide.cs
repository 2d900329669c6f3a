using System.Collections;

namespace DinoOrbs.Game.Match;

/// <summary>
/// A person playing from another copy of the game, in the computer's place. The match keeps
/// running its own rules; this side only hands over what the local player did and plays the
/// friend's turn out of what arrived.
/// </summary>
public interface IRemoteSide
{
    /// <summary>The friend's name, shown where the computer's would be.</summary>
    string Name { get; }

    /// <summary>The host moves first in every turn; on the host's machine that is the local player.</summary>
    bool LocalMovesFirst { get; }

    /// <summary>The level whose rows (energy, orb health, dino limit) this match uses: the host's.</summary>
    int Level { get; }

    /// <summary>Energy the second mover starts with, decided by the host.</summary>
    int SecondMoverEnergy { get; }

    /// <summary>The friend has picked its cards.</summary>
    bool PeerReady { get; }

    /// <summary>Returns once the friend has picked its cards or the match has ended.</summary>
    IEnumerator WaitUntilReady();

    /// <summary>The match ended away from the board (connection lost, friend left, bad action); the scene is on its way out.</summary>
    bool Ended { get; }

    void LocalPicked(IReadOnlyList<int> catalogueRows);
    void LocalPlaced(int catalogueRow, int cell);
    void LocalActed(int fromCell, int toCell, bool attack);
    void LocalTurnStarted();
    void LocalTurnEnded();

    /// <summary>The friend's turn, run in the computer's place; leaves the opponent's stage at EndTurn.</summary>
    IEnumerator PlayTurn(GameController game);

    /// <summary>An orb fell on this board. The result that counts comes from the host.</summary>
    void BoardResult(GameController.EPlayer loser);

    /// <summary>The local player left through the exit popup.</summary>
    void LocalLeft();
}
