/*
 * Reports, shows and moves the window, sharing the remembered windowed size with the Fullscreen
 * setter.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

public sealed partial class RaylibPlatform
{
    public (int x, int y, int width, int height) WindowedBounds
    {
        get
        {
            var pos = RL.GetWindowPosition();
            // In fullscreen the screen size is the monitor's, so the size from before the switch
            // is reported.
            return Fullscreen
                ? ((int)pos.X, (int)pos.Y, _windowedWidth, _windowedHeight)
                : ((int)pos.X, (int)pos.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    /// <summary>Shows a window opened hidden, at this size.</summary>
    public void Show(int width, int height)
    {
        CheckThread();
        width = Math.Max(320, width);
        height = Math.Max(200, height);
        // Resizing comes before the hidden flag is cleared, so the window first appears at its
        // final size.
        if (width != RL.GetScreenWidth() || height != RL.GetScreenHeight()) RL.SetWindowSize(width, height);
        (_windowedWidth, _windowedHeight) = (width, height);
        if (RL.IsWindowState(ConfigFlags.HiddenWindow)) RL.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    public void MoveTo(int x, int y)
    {
        // Only onto a monitor that shows it: a remembered place from another screen set-up is ignored.
        int monitor = RL.GetCurrentMonitor();
        var origin = RL.GetMonitorPosition(monitor);
        int w = RL.GetMonitorWidth(monitor), h = RL.GetMonitorHeight(monitor);
        // On a 1920 by 1080 monitor at (0, 0), x may run from -50 to 1820 and y from -50 to 980,
        // which keeps a corner within reach.
        if (x < origin.X - 50 || y < origin.Y - 50 || x > origin.X + w - 100 || y > origin.Y + h - 100) return;
        RL.SetWindowPosition(x, y);
    }
}
