using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DinoOrbs.Bench;

/// <summary>
/// Runs every benchmark in its own process, side by side with the bare raylib program, and
/// prints the ratios, the raw medians and spreads, and a JSON file of them all.
/// </summary>
public sealed class Driver
{
    private const int SettleMs = 300;
    private const int WindowRuns = 3, StartupRuns = 7, HeadlessRuns = 3, MatchesPerRun = 20, ColdRuns = 3, ColdMatches = 10;
    // Where the game's probe says a frame was; a frame that loaded a scene has the high bit too,
    // and its bytes (the new scene) are not a running frame's.
    private const int InMatch = 4, SceneLoaded = 0x80;

    private readonly string _gameDll, _bareDll, _windowDll, _benchDll, _resultsDir, _work;
    private readonly string? _deb;
    /// <summary>
    /// Filled by Raw under the same names as _units; the report looks up the unit of each entry
    /// here, so the two must keep equal keys.
    /// </summary>
    private readonly Dictionary<string, Stats> _raw = new();
    private readonly Dictionary<string, string> _units = new();
    /// <summary>
    /// Findings that make a run doubtful without stopping it. A single entry is enough for exit
    /// code 1, even when all targets are met.
    /// </summary>
    private readonly List<string> _problems = new();

    /// <param name="gameDll">The game as players get it: the packaged executable (or a dll run through dotnet).</param>
    /// <param name="deb">The .deb it came from, for its size.</param>
    public Driver(string gameDll, string bareDll, string windowDll, string resultsDir, string? deb = null)
    {
        _gameDll = gameDll;
        _deb = deb;
        _bareDll = bareDll;
        _windowDll = windowDll;
        _benchDll = typeof(Driver).Assembly.Location;
        _resultsDir = resultsDir;
        _work = Path.Combine(Path.GetTempPath(), "dino-bench-run-" + Environment.ProcessId);
        Directory.CreateDirectory(_work);
        Directory.CreateDirectory(resultsDir);
    }

    public int Run()
    {
        string snapshot = Path.Combine(_work, "scene.bin");
        var gameFrames = new List<double>(); var bareFrames = new List<double>();
        var gameProc = new List<double>(); var bareProc = new List<double>();
        var gameRss = new List<double>(); var bareRss = new List<double>();
        var matchAlloc = new List<double>();
        for (int r = 0; r < WindowRuns; r++)
        {
            var g = Child(_benchDll, "window-match", "--snapshot", snapshot);
            gameFrames.AddRange(Doubles(g, "thread_cpu_ms"));
            gameProc.AddRange(Doubles(g, "process_cpu_ms"));
            gameRss.Add(g["peak_rss_bytes"]!.GetValue<double>());
            matchAlloc.Add(g["alloc_bytes_per_frame"]!.GetValue<double>());
            if (g["exceptions"]!.GetValue<int>() != 0) _problems.Add($"the match run caught {g["exceptions"]} exceptions");
            var b = Child(_bareDll, "--snapshot", snapshot);
            bareFrames.AddRange(Doubles(b, "thread_cpu_ms"));
            bareProc.AddRange(Doubles(b, "process_cpu_ms"));
            bareRss.Add(b["peak_rss_bytes"]!.GetValue<double>());
        }
        var title = Child(_benchDll, "window-title");
        var idleAlloc = title["alloc_bytes_per_frame"]!.GetValue<double>();

        var rates = new List<double>(); var framesPerMatch = new List<double>();
        for (int r = 0; r < HeadlessRuns; r++)
        {
            var h = Child(_benchDll, "headless-matches", "--count", MatchesPerRun.ToString(CultureInfo.InvariantCulture));
            rates.Add(h["matches"]!.GetValue<int>() / h["process_cpu_s"]!.GetValue<double>());
            framesPerMatch.Add(h["frames_per_match"]!.GetValue<double>());
            if (h["matches"]!.GetValue<int>() != MatchesPerRun) _problems.Add($"only {h["matches"]} of {MatchesPerRun} headless matches finished");
        }

        // The player's side: the real executable against the minimal window program.
        string template = Path.Combine(_work, "data-template");
        Startup(_gameDll, "--frames", "2", "--data-dir", template);
        string script = Path.Combine(_work, "first-match.script");
        File.WriteAllText(script, FirstMatchScript);
        var titleStart = new List<double>(); var matchStart = new List<double>(); var windowStart = new List<double>(); var msaaWindowStart = new List<double>();
        var hitches = new List<double>(); var hitchMs = new List<double>(); var windowRss = new List<double>(); var journeyRss = new List<double>();
        var scriptFrames = new List<double>();
        Startup(_windowDll, "--frames", "1");
        Startup(_gameDll, "--frames", "1", "--data-dir", CopyOf(template));
        for (int r = 0; r < StartupRuns; r++)
        {
            titleStart.Add(Startup(_gameDll, "--frames", "1", "--data-dir", CopyOf(template)));
            string frames = Path.Combine(_work, $"frames-{r}.txt");
            matchStart.Add(Startup(_gameDll, [("DINO_ORBS_BENCH_OUT", frames)], "first match frame presented",
                "--script", script, "--data-dir", CopyOf(template)));
            var journey = ReadFrames(frames, out double rss);
            var (ratio, longest) = Hitch(journey);
            hitches.Add(ratio);
            hitchMs.Add(longest);
            journeyRss.Add(rss);
            scriptFrames.Add(journey.FindIndex(f => (f.Where & ~SceneLoaded) == InMatch) + 1);
            windowStart.Add(Startup(_windowDll, [], "first frame presented", out var windowOut, "--frames", "120"));
            windowRss.Add(PeakRssLine(windowOut));
            msaaWindowStart.Add(Startup(_windowDll, "--frames", "1", "--msaa"));
        }

        // One windowed match: a headless autoplay match recorded, replayed in the window with the
        // frame limiter on (as players see it), off (the work alone), and on four cores.
        string recording = Path.Combine(_work, "match.jsonl");
        Startup(_gameDll, [], null, "--headless", "--autoplay", "--matches", "1", "--seed", "1", "--record", recording, "--data-dir", CopyOf(template));
        var limited = Replay(recording, "limited", [], out double matchRss, out double realAlloc, out int realFrames);
        var unlimited = Replay(recording, "unlimited", [("DINO_ORBS_BENCH_UNLIMITED", "1")], out _, out _, out _);
        int cores = Environment.ProcessorCount;
        double fourCoreFps = double.NaN;
        if (cores >= 4 && File.Exists("/usr/bin/taskset"))
        {
            var four = Replay(recording, "four-cores", [("LP_NUM_THREADS", "4")], out _, out _, out _, taskset: "0-3");
            fourCoreFps = (four.Count - 1) / ((four[^1].Ms - four[0].Ms) / 1000);
        }
        else _problems.Add($"four_core_fps needs 4 cores and taskset ({cores} cores here)");
        if (cores < 8) _problems.Add($"frame_process_cpu_ms is taken with 8 or more cores; this machine has {cores}");
        var intervals = Intervals(limited);

        var cold = new List<double>();
        for (int r = 0; r < ColdRuns; r++)
        {
            double c0 = CpuClock.Children();
            Startup(_gameDll, [], null, "--headless", "--autoplay", "--matches", ColdMatches.ToString(CultureInfo.InvariantCulture),
                "--seed", (r + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", CopyOf(template));
            cold.Add(ColdMatches / (CpuClock.Children() - c0));
        }

        Raw("game_title_ms", titleStart, "ms"); Raw("game_first_match_ms", matchStart, "ms"); Raw("window_first_frame_ms", windowStart, "ms");
        Raw("msaa_window_first_frame_ms", msaaWindowStart, "ms");
        Raw("first_match_script_frames", scriptFrames, "frames");
        Raw("screen_change_hitch_ratio", hitches, "x"); Raw("screen_change_hitch_ms", hitchMs, "ms");
        Raw("journey_peak_rss_mb", journeyRss.Select(x => x / 1048576), "MB");
        Raw("real_match_peak_rss_mb", [matchRss / 1048576], "MB"); Raw("window_peak_rss_mb", windowRss.Select(x => x / 1048576), "MB");
        Raw("real_match_alloc_bytes_per_frame", [realAlloc], "B"); Raw("real_match_frames", [realFrames], "frames");
        Raw("replay_frame_wall_ms", Gaps(limited), "ms"); Raw("replay_frame_process_cpu_ms", limited.Skip(1).Select(f => f.CpuMs), "ms");
        Raw("unlimited_frame_wall_ms", Gaps(unlimited), "ms"); Raw("unlimited_frame_process_cpu_ms", unlimited.Skip(1).Select(f => f.CpuMs), "ms");
        Raw("frame_interval_ms", intervals, "ms");
        Raw("headless_matches_per_cpu_second_cold", cold, "1/s");
        Raw("game_frame_thread_cpu_ms", gameFrames, "ms"); Raw("bare_frame_thread_cpu_ms", bareFrames, "ms");
        Raw("game_frame_process_cpu_ms", gameProc, "ms"); Raw("bare_frame_process_cpu_ms", bareProc, "ms");
        Raw("idle_title_alloc_bytes_per_frame", [idleAlloc], "B"); Raw("match_alloc_bytes_per_frame", matchAlloc, "B");
        Raw("game_peak_rss_mb", gameRss.Select(x => x / 1048576), "MB"); Raw("bare_peak_rss_mb", bareRss.Select(x => x / 1048576), "MB");
        Raw("headless_matches_per_cpu_second", rates, "1/s"); Raw("headless_frames_per_match", framesPerMatch, "frames");
        double floor = _raw["window_first_frame_ms"].Median + _raw["first_match_script_frames"].Median * 1000 / 60;
        double debMb = _deb != null && File.Exists(_deb) ? new FileInfo(_deb).Length / 1048576.0 : double.NaN;
        if (double.IsNaN(debMb)) _problems.Add("no .deb given (--deb): deb_size_mb not measured");

        var figures = new (string Name, double Value, double Target, bool AtMost)[]
        {
            ("frame_time_ratio", _raw["game_frame_thread_cpu_ms"].Median / _raw["bare_frame_thread_cpu_ms"].Median, 1.2, true),
            ("alloc_bytes_per_idle_frame", idleAlloc, 0, true),
            ("alloc_bytes_per_match_frame", _raw["match_alloc_bytes_per_frame"].Median, 64, true),
            ("peak_rss_ratio", _raw["game_peak_rss_mb"].Median / _raw["bare_peak_rss_mb"].Median, 1.3, true),
            ("headless_matches_per_cpu_second", _raw["headless_matches_per_cpu_second"].Median, 25, false),
            ("startup_vs_window_ratio", _raw["game_title_ms"].Median / _raw["window_first_frame_ms"].Median, 1.1, true),
            ("first_match_vs_floor_ratio", _raw["game_first_match_ms"].Median / floor, 1.15, true),
            ("screen_change_hitch_ratio", _raw["screen_change_hitch_ratio"].Median, 4, true),
            ("peak_rss_vs_window_ratio", _raw["journey_peak_rss_mb"].Median / _raw["window_peak_rss_mb"].Median, 1.25, true),
            ("alloc_bytes_per_real_match_frame", realAlloc, 64, true),
            ("headless_matches_per_cpu_second_cold", _raw["headless_matches_per_cpu_second_cold"].Median, 8, false),
            ("four_core_fps", fourCoreFps, 57, false),
            ("frame_process_cpu_ms", _raw["replay_frame_process_cpu_ms"].Median, 40, true),
            ("deb_size_mb", debMb, 15, true),
        };
        foreach (var f in figures) Console.WriteLine($"{f.Name} {Format(f.Value)}");
        // How evenly the limiter spaces the frames (60 a second is 16.7 ms); no target of its own.
        double intervalP99 = Percentile(intervals, 0.99);
        Console.WriteLine($"frame_interval_p99_ms {Format(intervalP99)}");
        Console.WriteLine($"cores {cores}");
        foreach (var (name, s) in _raw)
            Console.WriteLine($"raw {name} median {Format(s.Median)} spread {Format(s.Spread)} {_units[name]} (p10 {Format(s.P10)}, p90 {Format(s.P90)}, p99 {Format(s.P99)}, n {s.Count})");
        int missed = 0;
        foreach (var f in figures)
        {
            bool ok = f.AtMost ? f.Value <= f.Target : f.Value >= f.Target; // NaN (not measured) misses
            if (!ok) { missed++; Console.WriteLine($"target missed: {f.Name} {Format(f.Value)} (target {(f.AtMost ? "<=" : ">=")} {Format(f.Target)})"); }
        }
        foreach (var p in _problems) Console.WriteLine($"problem: {p}");

        var json = new JsonObject
        {
            ["date"] = DateTime.UtcNow.ToString("o"),
            ["figures"] = new JsonObject(figures.Select(f => KeyValuePair.Create(f.Name, (JsonNode?)new JsonObject
            {
                ["value"] = f.Value, ["target"] = f.Target, ["atMost"] = f.AtMost,
                ["met"] = f.AtMost ? f.Value <= f.Target : f.Value >= f.Target,
            }))),
            ["raw"] = new JsonObject(_raw.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)new JsonObject
            {
                ["median"] = kv.Value.Median, ["spread"] = kv.Value.Spread, ["p10"] = kv.Value.P10, ["p90"] = kv.Value.P90, ["p99"] = kv.Value.P99,
                ["count"] = kv.Value.Count, ["unit"] = _units[kv.Key],
            }))),
            ["frame_interval_p99_ms"] = intervalP99,
            ["cores"] = cores,
            ["problems"] = new JsonArray(_problems.Select(p => (JsonNode?)p).ToArray()),
        };
        File.WriteAllText(Path.Combine(_resultsDir, "latest.json"), json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        try { Directory.Delete(_work, true); } catch (IOException) { }
        return missed == 0 && _problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// One decimal from 100 upwards, otherwise up to three: 123.456 prints as 123.5 and 1.23456 as
    /// 1.235. The invariant culture keeps the point as separator.
    /// </summary>
    private static string Format(double v) => v.ToString(Math.Abs(v) >= 100 ? "0.#" : "0.###", CultureInfo.InvariantCulture);

    private void Raw(string name, IEnumerable<double> samples, string unit)
    {
        _raw[name] = Stats.Of(samples);
        _units[name] = unit;
    }

    private static IEnumerable<double> Doubles(JsonNode n, string key) => n[key]!.AsArray().Select(x => x!.GetValue<double>());

    /// <summary>Runs a child benchmark process that writes its results as JSON.</summary>
    private JsonNode Child(string dll, params string[] args)
    {
        // A new name for each call, so the existence check below can't be satisfied by an earlier
        // child's results.
        string outFile = Path.Combine(_work, $"out-{Guid.NewGuid():N}.json");
        var psi = Start(dll, args.Append("--out").Append(outFile));
        var log = new System.Text.StringBuilder();
        using var p = Process.Start(psi)!;
        // Both streams are read in the background, since a child blocks once a pipe is full. The
        // handlers can run on different threads, hence the lock.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Kills the whole process tree, so that nothing the child started keeps running.
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} timed out"); }
        p.WaitForExit(); // drains the output
        // The file is checked too, because a child could exit with 0 without having written its
        // results.
        if (p.ExitCode != 0 || !File.Exists(outFile))
        {
            // The window's sound device noise goes to the console only when something failed.
            Console.Error.Write(log.ToString());
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} failed with exit code {p.ExitCode}");
        }
        return JsonNode.Parse(File.ReadAllText(outFile))!;
    }

    /// <summary>Milliseconds from starting the process to its "first frame presented" line.</summary>
    private static double Startup(string dll, params string[] args) => Startup(dll, [], "first frame presented", args);

    private static double Startup(string dll, (string, string)[] env, string? marker, params string[] args) =>
        Startup(dll, env, marker, out _, null, args);

    private static double StartupPinned(string dll, (string, string)[] env, string? taskset, params string[] args) =>
        Startup(dll, env, null, out _, taskset, args);

    private static double Startup(string dll, (string, string)[] env, string? marker, out string output, params string[] args) =>
        Startup(dll, env, marker, out output, null, args);

    /// <summary>
    /// Runs a program to its end; milliseconds from its start to the "bench: MARKER" line (NaN
    /// without a marker). Its output comes back for the lines it prints after.
    /// </summary>
    private static double Startup(string dll, (string, string)[] env, string? marker, out string output, string? taskset, string[] args)
    {
        var psi = Start(dll, args);
        if (taskset != null)
        {
            // Pinned to the given cores, the driver's threads with it.
            var pinned = new ProcessStartInfo("taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-c", taskset, psi.FileName }.Concat(psi.ArgumentList)) pinned.ArgumentList.Add(a);
            psi = pinned;
        }
        psi.Environment["DINO_ORBS_BENCH"] = "1";
        foreach (var (k, v) in env) psi.Environment[k] = v;
        // The X server tears the last program's window down after that program has gone; a start
        // right behind it waits on the server for part of that (6 to 26 ms seen), whichever program it is.
        Thread.Sleep(SettleMs);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        double ms = double.NaN;
        var rest = new System.Text.StringBuilder();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (marker != null && double.IsNaN(ms) && line.StartsWith("bench: " + marker, StringComparison.Ordinal)) ms = clock.Elapsed.TotalMilliseconds;
            rest.AppendLine(line);
        }
        if (!p.WaitForExit(TimeSpan.FromMinutes(8))) { p.Kill(true); throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} timed out"); }
        p.WaitForExit();
        output = rest.ToString();
        if (p.ExitCode != 0 || (marker != null && double.IsNaN(ms)))
        {
            Console.Error.Write(err.ToString());
            throw new InvalidOperationException(marker != null && double.IsNaN(ms)
                ? $"{Path.GetFileName(dll)} {string.Join(' ', args)} never printed its '{marker}' line"
                : $"{Path.GetFileName(dll)} {string.Join(' ', args)} failed with exit code {p.ExitCode}");
        }
        return ms;
    }

    // Title START, collection GO, three cards, START MATCH; a second of the match, then quit.
    private const string FirstMatchScript = """
        wait 2
        clickon StartButton
        wait 2
        clickon GoButton
        wait 2
        click 512 216
        click 768 216
        click 640 216
        clickon ConfirmButton
        wait 60
        quit
        """;

    /// <summary>
    /// Numbers the copies, so each call to CopyOf gets a folder of its own.
    /// </summary>
    private int _copies;

    /// <summary>A fresh copy of the prepared data folder, so each run starts from the same profile.</summary>
    private string CopyOf(string template)
    {
        string dir = Path.Combine(_work, $"data-{_copies++}");
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.EnumerateFiles(template, "*", SearchOption.AllDirectories))
        {
            // The copied profile starts without the template's lock file.
            if (Path.GetFileName(f) == "dino-orbs.lock") continue;
            string to = Path.Combine(dir, Path.GetRelativePath(template, f));
            // The enumeration yields files only, so subfolders have to be made before copying into
            // them.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        return dir;
    }

    private readonly record struct Frame(double Ms, long Allocated, int Where, double CpuMs);

    /// <summary>The frames the game's probe wrote: a peak RSS line, then "ms bytes where" per frame.</summary>
    private static List<Frame> ReadFrames(string file, out double peakRss)
    {
        var lines = File.ReadAllLines(file);
        peakRss = double.Parse(lines[0].Split(' ')[1], CultureInfo.InvariantCulture);
        var frames = new List<Frame>();
        foreach (var l in lines.Skip(1))
        {
            var p = l.Split(' ');
            frames.Add(new Frame(double.Parse(p[0], CultureInfo.InvariantCulture), long.Parse(p[1], CultureInfo.InvariantCulture),
                int.Parse(p[2], CultureInfo.InvariantCulture), p.Length > 3 ? double.Parse(p[3], CultureInfo.InvariantCulture) : double.NaN));
        }
        // The CPU column is the process's total so far; each frame's own is the step from the one before.
        for (int i = frames.Count - 1; i > 0; i--) frames[i] = frames[i] with { CpuMs = frames[i].CpuMs - frames[i - 1].CpuMs };
        if (frames.Count > 0) frames[0] = frames[0] with { CpuMs = double.NaN };
        return frames;
    }

    /// <summary>
    /// Replays the recorded match in the window and keeps its match frames (scene loads left out):
    /// the whole run's peak RSS, the match frames' managed bytes a frame and their count.
    /// </summary>
    private List<Frame> Replay(string recording, string name, (string, string)[] env, out double peakRss, out double allocPerFrame, out int count, string? taskset = null)
    {
        string file = Path.Combine(_work, $"frames-{name}.txt");
        StartupPinned(_gameDll, [.. env, ("DINO_ORBS_BENCH_OUT", file)], taskset, "--replay", recording);
        var inMatch = ReadFrames(file, out peakRss).Where(f => f.Where == InMatch).ToList();
        if (inMatch.Count < 600) _problems.Add($"the {name} replay showed only {inMatch.Count} match frames");
        allocPerFrame = inMatch.Sum(f => (double)f.Allocated) / Math.Max(1, inMatch.Count);
        count = inMatch.Count;
        return inMatch;
    }

    /// <summary>Wall time from each frame shown to the next, where both are consecutive match frames.</summary>
    private static List<double> Gaps(List<Frame> frames)
    {
        var gaps = new List<double>();
        for (int i = 1; i < frames.Count; i++) gaps.Add(frames[i].Ms - frames[i - 1].Ms);
        return gaps;
    }

    private static List<double> Intervals(List<Frame> frames) => Gaps(frames);

    private static double Percentile(List<double> samples, double q)
    {
        var s = samples.Where(double.IsFinite).Order().ToArray();
        if (s.Length == 0) return double.NaN;
        return s[(int)Math.Min(s.Length - 1, Math.Ceiling(q * s.Length) - 1)];
    }

    /// <summary>The longest gap between shown frames from the title to the first match frame (ms), and that over the median gap once the match runs.</summary>
    private static (double Ratio, double LongestMs) Hitch(List<Frame> frames)
    {
        int first = frames.FindIndex(f => (f.Where & ~SceneLoaded) == InMatch);
        if (first < 1) throw new InvalidOperationException("the first-match run never reached the match");
        double longest = 0;
        for (int i = 1; i <= first; i++) longest = Math.Max(longest, frames[i].Ms - frames[i - 1].Ms);
        var gaps = new List<double>();
        for (int i = first + 1; i < frames.Count; i++) if ((frames[i].Where & ~SceneLoaded) == InMatch) gaps.Add(frames[i].Ms - frames[i - 1].Ms);
        return (longest / Stats.Of(gaps).Median, longest);
    }

    private static double PeakRssLine(string output)
    {
        // Skips the 16 characters of the prefix; Trim also removes a carriage return left by the
        // split.
        foreach (var l in output.Split('\n'))
            if (l.StartsWith("bench: peak rss ", StringComparison.Ordinal)) return double.Parse(l.AsSpan(16).Trim(), CultureInfo.InvariantCulture);
        throw new InvalidOperationException("the window program printed no peak RSS");
    }

    private static ProcessStartInfo Start(string dll, IEnumerable<string> args)
    {
        // A native program (the package's, the window's) runs as it is; a dll through its apphost
        // when it has one, so both programs start the same way; else through dotnet.
        string host = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? Path.ChangeExtension(dll, null) : dll;
        var psi = File.Exists(host) ? new ProcessStartInfo(host) : new ProcessStartInfo("dotnet") { ArgumentList = { dll } };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        return psi;
    }
}
