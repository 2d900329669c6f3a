using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;

namespace DinoOrbs.Game.Collection;

/// <summary>
/// What a card button tapped during a match talks to: the in-match UI controller on the scene
/// object "UIManager" implements it.
/// </summary>
public interface ICardButtonTarget
{
    /// <summary>Whether the card selection canvas is shown.</summary>
    bool IsCardSelectionOpen { get; }
    void CardButtonFunction(DinoInfo dinoInfo);
    void SelectCardButtonFunction(DinoInfo dinoInfo, bool fromSelectCards, GameObject cardButton);
}
