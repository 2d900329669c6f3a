using System.Text.Json;
using DinoOrbs.Engine;
using DinoOrbs.Engine.Raylib;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Scenes;

namespace DinoOrbs.Bench;

/// <summary>
/// The game in a real window with the frame limiter off: per-frame CPU time of the main thread
/// (and of the whole process), managed bytes allocated per frame, and peak resident memory.
/// </summary>
public static class WindowBench
{
    public const int WarmFrames = 300, MeasuredFrames = 600;

    /// <summary>The mid-match position; also writes what it draws for the bare program.</summary>
    public static void Match(string outFile, string snapshotFile)
    {
        var world = MidMatch.PrepareProfile();
        var platform = new RaylibPlatform(1280, 720) { FrameLimiter = false };
        using var host = new GameHost(platform, world);
        var match = MidMatch.Build(host, n => { for (int i = 0; i < n; i++) host.Frame(); });
        for (int i = 0; i < WarmFrames; i++) { match.KeepBannerGrowing(); host.Frame(); }
        var result = Measure(host, match.KeepBannerGrowing);
        SnapshotCapture.Capture(host.World, match.Banner).Save(snapshotFile);
        result["exceptions"] = host.World.ExceptionCount;
        Write(outFile, result);
    }

    /// <summary>The title screen left alone.</summary>
    public static void Title(string outFile)
    {
        var world = MidMatch.PrepareProfile();
        var platform = new RaylibPlatform(1280, 720) { FrameLimiter = false };
        using var host = new GameHost(platform, world);
        GameScenes.Register(host.World);
        host.World.LoadSceneNow(SceneNames.Title);
        // Idle means after the title's arrivals: three dinos walk in between 3 and 5 seconds of game
        // time, and what they leave behind is freed by the backend 1200 frames after its last use.
        while (host.FramesRun < WarmFrames * 2 || host.World.Clock.Time - host.World.Clock.LevelLoadTime < 8) host.Frame();
        for (int i = 0; i < 1300; i++) host.Frame();
        var result = Measure(host, null);
        result["exceptions"] = host.World.ExceptionCount;
        Write(outFile, result);
    }

    private static Dictionary<string, object> Measure(GameHost host, Action? beforeFrame)
    {
        var thread = new double[MeasuredFrames];
        var process = new double[MeasuredFrames];
        _ = CpuClock.Thread() + CpuClock.Process(); // binds the native calls before counting bytes
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < MeasuredFrames; i++)
        {
            beforeFrame?.Invoke();
            double t0 = CpuClock.Thread(), p0 = CpuClock.Process();
            host.Frame();
            thread[i] = (CpuClock.Thread() - t0) * 1000;
            process[i] = (CpuClock.Process() - p0) * 1000;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        return new Dictionary<string, object>
        {
            ["thread_cpu_ms"] = thread,
            ["process_cpu_ms"] = process,
            ["alloc_bytes_per_frame"] = alloc / (double)MeasuredFrames,
            ["gen0_collections"] = GC.CollectionCount(0) - gcBefore,
            ["peak_rss_bytes"] = CpuClock.PeakRss(),
        };
    }

    internal static void Write(string file, Dictionary<string, object> result) =>
        File.WriteAllText(file, JsonSerializer.Serialize(result));
}
