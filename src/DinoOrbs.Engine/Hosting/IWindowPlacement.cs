namespace DinoOrbs.Engine;

/// <summary>A window that can tell and take its place on the desktop, so the game can remember it.</summary>
public interface IWindowPlacement
{
    /// <summary>Position and size of the window when not fullscreen (the size it returns to).</summary>
    (int x, int y, int width, int height) WindowedBounds { get; }

    void MoveTo(int x, int y);
}
