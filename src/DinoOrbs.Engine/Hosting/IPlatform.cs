namespace DinoOrbs.Engine;

/// <summary>
/// What a host runs frames on: a window with a real clock, or the headless virtual screen.
/// </summary>
public interface IPlatform : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>The user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Starts a frame: appends this frame's raw input and returns the seconds since the last frame.</summary>
    double BeginFrame(List<InputEvent> events);

    /// <summary>Draws the world's scene, UI and overlay, and shows the frame.</summary>
    void Present(World world);

    IAudioSink? Audio { get; }

    /// <summary>Saves the last presented frame as PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string path);

    bool Fullscreen { get; set; }
}
