/*
 * Stages a unit's CurrentState can hold, which its HP panel checks before following it.
 */
namespace DinoOrbs.Game.Dinos;

/// <summary>Stages of a dino unit.</summary>
public enum DinoStateEnum
{
    IntroCreate = 0,
    /// <summary>
    /// The only stage where HPHeartPanel leaves its position and turn icons alone.
    /// </summary>
    InDeck = 1,
    MovingToField = 2,
    AdjustingCardInTheCell = 3,
    FittingTheCell = 4,
    OnTheField = 5,
    MovingOnTheField = 6,
    AttackOnTheField = 7,
    AttackStarted = 8,
    MagicOnTheField = 9,
    MagicFinished = 10,
}
