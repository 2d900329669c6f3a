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
    private const int WindowRuns = 3, StartupRuns = 7, HeadlessRuns = 3, MatchesPerRun = 20;

    private readonly string _gameDll, _bareDll, _benchDll, _resultsDir, _work;
    private readonly Dictionary<string, Stats> _raw = new();
    private readonly Dictionary<string, string> _units = new();
    private readonly List<string> _problems = new();

    public Driver(string gameDll, string bareDll, string resultsDir)
    {
        _gameDll = gameDll;
        _bareDll = bareDll;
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

        var gameStart = new List<double>(); var bareStart = new List<double>();
        string data = Path.Combine(_work, "data");
        Startup(_gameDll, "--frames", "1", "--data-dir", data); // first run makes the data folder
        Startup(_bareDll, "--startup", "--snapshot", snapshot);
        for (int r = 0; r < StartupRuns; r++)
        {
            gameStart.Add(Startup(_gameDll, "--frames", "1", "--data-dir", data));
            bareStart.Add(Startup(_bareDll, "--startup", "--snapshot", snapshot));
        }

        var rates = new List<double>(); var framesPerMatch = new List<double>();
        for (int r = 0; r < HeadlessRuns; r++)
        {
            var h = Child(_benchDll, "headless-matches", "--count", MatchesPerRun.ToString(CultureInfo.InvariantCulture));
            rates.Add(h["matches"]!.GetValue<int>() / h["process_cpu_s"]!.GetValue<double>());
            framesPerMatch.Add(h["frames_per_match"]!.GetValue<double>());
            if (h["matches"]!.GetValue<int>() != MatchesPerRun) _problems.Add($"only {h["matches"]} of {MatchesPerRun} headless matches finished");
        }

        Raw("game_frame_thread_cpu_ms", gameFrames, "ms"); Raw("bare_frame_thread_cpu_ms", bareFrames, "ms");
        Raw("game_frame_process_cpu_ms", gameProc, "ms"); Raw("bare_frame_process_cpu_ms", bareProc, "ms");
        Raw("game_startup_ms", gameStart, "ms"); Raw("bare_startup_ms", bareStart, "ms");
        Raw("idle_title_alloc_bytes_per_frame", [idleAlloc], "B"); Raw("match_alloc_bytes_per_frame", matchAlloc, "B");
        Raw("game_peak_rss_mb", gameRss.Select(x => x / 1048576), "MB"); Raw("bare_peak_rss_mb", bareRss.Select(x => x / 1048576), "MB");
        Raw("headless_matches_per_cpu_second", rates, "1/s"); Raw("headless_frames_per_match", framesPerMatch, "frames");

        var figures = new (string Name, double Value, double Target, bool AtMost)[]
        {
            ("frame_time_ratio", _raw["game_frame_thread_cpu_ms"].Median / _raw["bare_frame_thread_cpu_ms"].Median, 1.3, true),
            ("startup_ratio", _raw["game_startup_ms"].Median / _raw["bare_startup_ms"].Median, 1.5, true),
            ("alloc_bytes_per_idle_frame", idleAlloc, 0, true),
            ("alloc_bytes_per_match_frame", _raw["match_alloc_bytes_per_frame"].Median, 64, true),
            ("peak_rss_ratio", _raw["game_peak_rss_mb"].Median / _raw["bare_peak_rss_mb"].Median, 1.3, true),
            ("headless_matches_per_cpu_second", _raw["headless_matches_per_cpu_second"].Median, 10, false),
        };
        foreach (var f in figures) Console.WriteLine($"{f.Name} {Format(f.Value)}");
        foreach (var (name, s) in _raw)
            Console.WriteLine($"raw {name} median {Format(s.Median)} spread {Format(s.Spread)} {_units[name]} (p10 {Format(s.P10)}, p90 {Format(s.P90)}, n {s.Count})");
        int missed = 0;
        foreach (var f in figures)
        {
            bool ok = f.AtMost ? f.Value <= f.Target : f.Value >= f.Target;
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
                ["median"] = kv.Value.Median, ["spread"] = kv.Value.Spread, ["p10"] = kv.Value.P10, ["p90"] = kv.Value.P90,
                ["count"] = kv.Value.Count, ["unit"] = _units[kv.Key],
            }))),
            ["problems"] = new JsonArray(_problems.Select(p => (JsonNode?)p).ToArray()),
        };
        File.WriteAllText(Path.Combine(_resultsDir, "latest.json"), json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        try { Directory.Delete(_work, true); } catch (IOException) { }
        return missed == 0 && _problems.Count == 0 ? 0 : 1;
    }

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
        string outFile = Path.Combine(_work, $"out-{Guid.NewGuid():N}.json");
        var psi = Start(dll, args.Append("--out").Append(outFile));
        var log = new System.Text.StringBuilder();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} timed out"); }
        p.WaitForExit(); // drains the output
        if (p.ExitCode != 0 || !File.Exists(outFile))
        {
            // The window's sound device noise goes to the console only when something failed.
            Console.Error.Write(log.ToString());
            throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} failed with exit code {p.ExitCode}");
        }
        return JsonNode.Parse(File.ReadAllText(outFile))!;
    }

    /// <summary>Milliseconds from starting the process to its "first frame presented" line.</summary>
    private static double Startup(string dll, params string[] args)
    {
        var psi = Start(dll, args);
        psi.Environment["DINO_ORBS_BENCH"] = "1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double ms = double.NaN;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("bench: first frame presented", StringComparison.Ordinal)) { ms = clock.Elapsed.TotalMilliseconds; break; }
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill(true);
        if (double.IsNaN(ms)) throw new InvalidOperationException($"{Path.GetFileName(dll)} never printed its first-frame line");
        return ms;
    }

    private static ProcessStartInfo Start(string dll, IEnumerable<string> args)
    {
        // An apphost next to the dll starts the same way for both programs; else go through dotnet.
        string host = Path.ChangeExtension(dll, null);
        var psi = File.Exists(host) ? new ProcessStartInfo(host) : new ProcessStartInfo("dotnet") { ArgumentList = { dll } };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        return psi;
    }
}
