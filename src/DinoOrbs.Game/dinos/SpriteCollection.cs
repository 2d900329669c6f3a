using DinoOrbs.Engine;

namespace DinoOrbs.Game.Dinos;

/// <summary>Pictures the match shows through its banner.</summary>
public class SpriteCollection : Component
{
    public Sprite? NewTurnMessage;
    public Sprite? VictoryMessage;
    public Sprite? LossMessage;
    public Sprite? DrawMessage;
}
