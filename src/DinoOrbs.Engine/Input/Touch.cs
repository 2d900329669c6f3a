namespace DinoOrbs.Engine;

/// <summary>A finger on the screen; on the desktop a mouse click is a touch of one frame.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public TouchPhase phase;
}
