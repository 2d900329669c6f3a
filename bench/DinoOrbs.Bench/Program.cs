using DinoOrbs.Engine;
using DinoOrbs.Game;

namespace DinoOrbs.Bench;

/// <summary>
/// Benchmarks printed as "NAME VALUE" lines. Run: dotnet run -c Release --project bench/DinoOrbs.Bench
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Debug.ConsoleEnabled = false;
        string data = Path.Combine(Path.GetTempPath(), "dino-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        Application.persistentDataPath = data;
        PlayerPrefs.Store = new PreferenceStore();
        Console.WriteLine($"alloc_bytes_per_idle_frame_headless {IdleTitleAllocation():0.##}");
        if (args.Contains("--saves"))
        {
            foreach (var scene in new[] { GameScenes.Title, GameScenes.Manage, GameScenes.Play })
            {
                string dir = Path.Combine(data, "saves-" + scene);
                Directory.CreateDirectory(dir);
                PlayerPrefs.Store = new PreferenceStore(Path.Combine(dir, "prefs.json"));
                using var hs = new HeadlessHost();
                GameScenes.Register(hs.World);
                hs.World.LoadSceneNow(scene);
                hs.Step(600);
                Console.WriteLine($"saves_in_600_frames_{scene} {PlayerPrefs.Store.SaveCount}");
            }
        }
        if (args.Contains("--probe"))
        {
            using var h = new HeadlessHost();
            GameScenes.Register(h.World);
            h.World.LoadSceneNow(GameScenes.Title);
            h.Step(700);
            long b = GC.GetAllocatedBytesForCurrentThread();
            h.Step(600);
            Console.WriteLine($"empty_world {(GC.GetAllocatedBytesForCurrentThread() - b) / 600.0}");
            b = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) h.World.Step(1 / 60.0, null);
            Console.WriteLine($"world_step_only {(GC.GetAllocatedBytesForCurrentThread() - b) / 600.0}");
            b = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) h.World.RunOnGUI();
            Console.WriteLine($"gui_only {(GC.GetAllocatedBytesForCurrentThread() - b) / 600.0}");
            b = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) h.World.UI.BuildDrawList();
            foreach (var t in h.World.Objects.SelectMany(o => o.Components).GroupBy(c => c.GetType().Name))
            {
                var comps = t.ToList();
                foreach (var c in comps) c.enabled = false;
                b = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 300; i++) h.World.Step(1 / 60.0, null);
                double without = (GC.GetAllocatedBytesForCurrentThread() - b) / 300.0;
                foreach (var c in comps) c.enabled = true;
                Console.WriteLine($"  without {t.Key} x{comps.Count}: {without}");
            }
            foreach (var o in h.World.Objects.Where(o => o.transform.parent == null).ToList())
            {
                o.SetActive(false);
                b = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 300; i++) h.World.Step(1 / 60.0, null);
                Console.WriteLine($"  without object {o.name}: {(GC.GetAllocatedBytesForCurrentThread() - b) / 300.0}");
                o.SetActive(true);
            }
            Console.WriteLine($"drawlist_only {(GC.GetAllocatedBytesForCurrentThread() - b) / 600.0}");
        }
        return 0;
    }

    /// <summary>Managed bytes allocated per frame on the idle title screen, once warm, over 600 frames.</summary>
    private static double IdleTitleAllocation()
    {
        using var h = new HeadlessHost();
        GameScenes.Register(h.World);
        h.World.LoadSceneNow(GameScenes.Title);
        h.Step(600); // warm up: first-frame work, lazy tables, JIT
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(600);
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before) / 600.0;
    }
}
