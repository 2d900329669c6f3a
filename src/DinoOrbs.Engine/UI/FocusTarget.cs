namespace DinoOrbs.Engine;

/// <summary>
/// Something the keyboard or a gamepad can put its focus on: a button, or a place the game
/// names (a board cell). <see cref="Point"/> is where activating it clicks, <see cref="Bounds"/>
/// where the ring is drawn; both in screen pixels from the bottom-left. Space activates only
/// targets that ask for it: on the board Space keeps its own meaning (the game's end of turn).
/// </summary>
public sealed record FocusTarget(object Owner, Rect Bounds, Vector2 Point, string Name, bool SpaceActivates = true);
