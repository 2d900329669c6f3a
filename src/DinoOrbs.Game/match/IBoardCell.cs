namespace DinoOrbs.Game.Match;

/// <summary>Anything that sits on one board position (cells, and test stand-ins for them).</summary>
public interface IBoardCell
{
    int GonuPosNum { get; }
}
