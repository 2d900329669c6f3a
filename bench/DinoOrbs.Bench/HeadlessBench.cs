using DinoOrbs.Engine;
using DinoOrbs.Game.Autoplay;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Scenes;

namespace DinoOrbs.Bench;

/// <summary>Whole matches in the headless host, and idle title allocation there.</summary>
public static class HeadlessBench
{
    /// <summary>
    /// Full matches played by the autoplay bot through clicks, title to result, back to back; the
    /// first few warm up (JIT tiers) and are not counted.
    /// </summary>
    /// <param name="warmUp">Matches before the counted ones; 40 gets past the runtime's tier-up of the code that runs once a match.</param>
    public static void Matches(string outFile, int count, int warmUp = 40)
    {
        var world = MidMatch.PrepareProfile();
        Engine.Random.InitState(MidMatch.Seed);
        MatchStats.Reset();
        using var h = new HeadlessHost(world: world);
        GameScenes.Register(h.World);
        h.World.LoadSceneNow(SceneNames.Title);
        _ = new AutoplayBot(h.Host, null);
        if (!h.RunUntil(() => MatchStats.MatchesFinished >= warmUp, 60 * 60 * 60 * 4)) throw new InvalidOperationException("the warm-up matches did not finish");
        long frames0 = h.Host.FramesRun;
        double c0 = CpuClock.Process(), t0 = CpuClock.Thread();
        h.RunUntil(() => MatchStats.MatchesFinished >= warmUp + count, 60 * 60 * 60 * 4);
        int finished = MatchStats.MatchesFinished - warmUp;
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
        var world = MidMatch.PrepareProfile();
        using var h = new HeadlessHost(world: world);
        GameScenes.Register(h.World);
        h.World.LoadSceneNow(SceneNames.Title);
        h.Step(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(600);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
    }
}
