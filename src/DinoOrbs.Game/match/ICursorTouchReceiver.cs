namespace DinoOrbs.Game.Match;

/// <summary>A component on "GameManager" that wants touches on a cell's highlight marker.</summary>
public interface ICursorTouchReceiver
{
    void cursorTouchedFunction(string cursorName);
}
