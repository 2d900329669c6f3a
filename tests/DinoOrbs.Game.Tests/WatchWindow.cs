using System.Runtime.CompilerServices;
using DinoOrbs.Engine;
using DinoOrbs.Engine.Raylib;

namespace DinoOrbs.Game.Tests;

/// <summary>With DINO_ORBS_WATCH=1 (tools/watch) every headless host of a test also shows its frames in a window.</summary>
internal static class WatchWindow
{
    [ModuleInitializer]
    internal static void Install()
    {
        if (Environment.GetEnvironmentVariable("DINO_ORBS_WATCH") != "1") return;
        HeadlessPlatform.WatchWindow = (w, h) => new RaylibPlatform(w, h, title: "Dino Orbs: watching a test");
    }
}
