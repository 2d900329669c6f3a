using DinoOrbs.Engine;

namespace DinoOrbs;

/// <summary>Opens the desktop window.</summary>
public static class WindowPlatform
{
    public static IPlatform Create(GameOptions o) =>
        throw new UsageException("this build has no window yet; run with --headless");
}
