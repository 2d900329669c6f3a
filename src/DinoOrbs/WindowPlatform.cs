using DinoOrbs.Engine;
using DinoOrbs.Engine.Raylib;
using DinoOrbs.Game;

namespace DinoOrbs;

/// <summary>Opens the desktop window.</summary>
public static class WindowPlatform
{
    public static IPlatform Create(GameOptions o)
    {
        try
        {
            // The icon is drawn while the window opens, so start-up does not wait for it.
            var icons = Task.Run(() => GameIcon.WindowSizes.Select(GameIcon.Render).ToList());
            var window = new RaylibPlatform(o.Width, o.Height, o.Fullscreen);
            window.SetIcons(icons.Result);
            return window;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            throw new UsageException($"{e.Message}; run with --headless");
        }
    }
}
