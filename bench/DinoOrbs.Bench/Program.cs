using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Bench;

/// <summary>
/// Benchmarks. "bench/run" is the way in: it builds everything and runs
/// "run --game GAME --bare BARE.dll --window WINDOW --results DIR --deb DEB", which starts the other modes as child
/// processes: window-match, window-title, headless-matches.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Debug.ConsoleEnabled = false;
        string mode = args.Length > 0 ? args[0] : "alloc";
        string Arg(string name, string? fallback = null)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback ?? throw new ArgumentException($"{name} is missing");
        }
        switch (mode)
        {
            case "run":
                return new Driver(Arg("--game"), Arg("--bare"), Arg("--window"), Arg("--results"), Arg("--deb", "")).Run();
            case "window-match":
                WindowBench.Match(Arg("--out"), Arg("--snapshot"));
                return 0;
            case "window-title":
                WindowBench.Title(Arg("--out"));
                return 0;
            case "headless-matches":
                HeadlessBench.Matches(Arg("--out"), int.Parse(Arg("--count", "10")), int.Parse(Arg("--warm-up", "40")));
                return 0;
            case "match-alloc-probe":
                MatchAllocProbe();
                return 0;
            case "paint":
                // Cold: the first painting of the card art and icons, as the first collection visit pays it.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                _ = DinoOrbs.Game.Art.CardArt.card_image;
                _ = (DinoOrbs.Game.Art.CardIcons.Sword, DinoOrbs.Game.Art.CardIcons.Heart, DinoOrbs.Game.Art.CardIcons.BrokenHeart, DinoOrbs.Game.Art.CardIcons.Bolt,
                    DinoOrbs.Game.Art.CardIcons.Play, DinoOrbs.Game.Art.CardIcons.Trophy, DinoOrbs.Game.Art.CardIcons.Sunburst, DinoOrbs.Game.Art.CardIcons.Glow);
                Console.WriteLine($"paint_card_art_ms {clock.Elapsed.TotalMilliseconds:0.#}");
                return 0;
            case "music":
                MusicBench.Run();
                return 0;
            case "alloc":
                Console.WriteLine($"alloc_bytes_per_idle_frame_headless {HeadlessBench.IdleTitleAllocation():0.##}");
                return 0;
            default:
                Console.Error.WriteLine($"unknown mode '{mode}'");
                return 2;
        }
    }

    /// <summary>Managed bytes per mid-match frame in the headless host, and which component types make them.</summary>
    private static void MatchAllocProbe()
    {
        var world = MidMatch.PrepareProfile();
        using var h = new HeadlessHost(world: world);
        var m = MidMatch.Build(h.Host, n => h.Step(n));
        h.Step(600);
        long b = GC.GetAllocatedBytesForCurrentThread();
        h.Step(600);
        Console.WriteLine($"match_frame_headless {(GC.GetAllocatedBytesForCurrentThread() - b) / 600.0}");
        foreach (var t in h.World.Objects.SelectMany(o => o.Components).GroupBy(c => c.GetType().Name))
        {
            var comps = t.ToList();
            foreach (var c in comps) c.enabled = false;
            b = GC.GetAllocatedBytesForCurrentThread();
            h.Step(300);
            double without = (GC.GetAllocatedBytesForCurrentThread() - b) / 300.0;
            foreach (var c in comps) c.enabled = true;
            h.Step(30);
            Console.WriteLine($"  without {t.Key} x{comps.Count}: {without}");
        }
    }
}
