using System.Text.Json;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Bench.Bare;

/// <summary>
/// The baseline: a plain Raylib-cs program with no engine that draws what the game's mid-match
/// frame draws (from the snapshot the game bench wrote), smoothed as the game smooths it on a
/// software renderer; it measures 600 frames after 300 warm-up frames. Start-up is measured
/// against the minimal window program instead: this one's first frame is not the game's.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string Arg(string name) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : throw new ArgumentException(name + " is missing"); }
        var snapshot = SceneSnapshot.Load(Arg("--snapshot"));
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(snapshot.Width, snapshot.Height, "bare");
        RL.SetTargetFPS(0);
        var scene = new BareScene(snapshot);
        for (int i = 0; i < 300; i++) scene.Frame();
        var thread = new double[600];
        var process = new double[600];
        for (int i = 0; i < 600; i++)
        {
            double t0 = CpuClock.Thread(), p0 = CpuClock.Process();
            scene.Frame();
            thread[i] = (CpuClock.Thread() - t0) * 1000;
            process[i] = (CpuClock.Process() - p0) * 1000;
        }
        var result = new Dictionary<string, object>
        {
            ["thread_cpu_ms"] = thread,
            ["process_cpu_ms"] = process,
            ["peak_rss_bytes"] = CpuClock.PeakRss(),
        };
        scene.Dispose();
        RL.CloseWindow();
        File.WriteAllText(Arg("--out"), JsonSerializer.Serialize(result));
        return 0;
    }
}
