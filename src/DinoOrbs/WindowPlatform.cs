using DinoOrbs.Engine;
using DinoOrbs.Engine.Raylib;

namespace DinoOrbs;

/// <summary>Opens the desktop window.</summary>
public static class WindowPlatform
{
    public static IPlatform Create(GameOptions o)
    {
        try
        {
            return new RaylibPlatform(o.Width, o.Height, o.Fullscreen);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            throw new UsageException($"{e.Message}; run with --headless");
        }
    }
}
