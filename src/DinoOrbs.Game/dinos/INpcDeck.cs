namespace DinoOrbs.Game.Dinos;

/// <summary>The computer's deck, as the opponent-deck draw asks about it.</summary>
public interface INpcDeck
{
    /// <summary>Whether a card of this catalogue row is already in the deck.</summary>
    bool hasDinoIndexInDeck(int dinoIndex);
}
