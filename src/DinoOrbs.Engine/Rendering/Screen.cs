namespace DinoOrbs.Engine;

/// <summary>Size of the window (or the headless virtual screen) in pixels.</summary>
public static class Screen
{
    public static int width => World.CurrentOrThrow.ScreenWidth;
    public static int height => World.CurrentOrThrow.ScreenHeight;

    /// <summary>Fullscreen state of the window; setting it asks the host to switch.</summary>
    public static bool fullScreen
    {
        get => World.CurrentOrThrow.Fullscreen;
        set => World.CurrentOrThrow.Fullscreen = value;
    }

    /// <summary>Frames per second over the last second of real time.</summary>
    public static float framesPerSecond => World.CurrentOrThrow.FramesPerSecond;
    /// <summary>Seconds of the longest frame shown in the last whole second.</summary>
    public static float longestFrame => World.CurrentOrThrow.LongestFrameLastSecond;
}
