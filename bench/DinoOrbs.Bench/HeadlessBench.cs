using DinoOrbs.Engine;
using DinoOrbs.Game;

namespace DinoOrbs.Bench;

/// <summary>Whole matches in the headless host, and idle title allocation there.</summary>
public static class HeadlessBench
{
    /// <summary>Plays matches back to back; the first few warm up (JIT tiers) and are not counted.</summary>
    public static void Matches(string outFile, int count)
    {
        MidMatch.PrepareProfile();
        Engine.Random.InitState(MidMatch.Seed);
        using var h = new HeadlessHost();
        GameScenes.Register(h.World);
        for (int i = 0; i < 3; i++)
            if (!ScriptedMatch.Play(h)) throw new InvalidOperationException("a warm-up match did not finish");
        long frames0 = h.Host.FramesRun;
        double c0 = CpuClock.Process(), t0 = CpuClock.Thread();
        int finished = 0;
        for (int i = 0; i < count; i++) if (ScriptedMatch.Play(h)) finished++;
        double cpu = CpuClock.Process() - c0, threadCpu = CpuClock.Thread() - t0;
        WindowBench.Write(outFile, new Dictionary<string, object>
        {
            ["matches"] = finished,
            ["process_cpu_s"] = cpu,
            ["thread_cpu_s"] = threadCpu,
            ["frames_per_match"] = (h.Host.FramesRun - frames0) / (double)Math.Max(1, count),
            ["exceptions"] = h.World.ExceptionCount,
        });
    }

    /// <summary>Managed bytes allocated per frame on the idle title screen, once warm, over 600 frames.</summary>
    public static double IdleTitleAllocation()
    {
        MidMatch.PrepareProfile();
        using var h = new HeadlessHost();
        GameScenes.Register(h.World);
        h.World.LoadSceneNow(GameScenes.Title);
        h.Step(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(600);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
    }
}
