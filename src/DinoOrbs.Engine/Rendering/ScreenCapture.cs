namespace DinoOrbs.Engine;

/// <summary>Asks the host to save a PNG of the window after the frame is drawn.</summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path) => World.CurrentOrThrow.ScreenshotRequests.Enqueue(path);
}
