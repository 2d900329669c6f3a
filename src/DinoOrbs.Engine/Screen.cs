namespace DinoOrbs.Engine;

/// <summary>Size of the window (or the headless virtual screen) in pixels.</summary>
public static class Screen
{
    public static int width => World.CurrentOrThrow.ScreenWidth;
    public static int height => World.CurrentOrThrow.ScreenHeight;
}
