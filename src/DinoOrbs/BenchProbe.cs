using System.Diagnostics;
using System.Globalization;
using System.Text;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs;

/// <summary>
/// What the benchmarks read off the real executable (hidden: DINO_ORBS_BENCH=1). It prints a line
/// when the first title frame and the first match frame are shown; with DINO_ORBS_BENCH_OUT=FILE
/// it also keeps, per frame, the wall time it was shown, the managed bytes it allocated, where
/// the game was and the process's CPU time, and writes them with the peak RSS at exit. It
/// allocates nothing per frame. DINO_ORBS_BENCH_UNLIMITED=1 turns the frame limiter off;
/// DINO_ORBS_BENCH_AA=Msaa (Fxaa, Off) overrides the anti-aliasing setting, for side-by-side runs.
/// </summary>
internal sealed class BenchProbe
{
    private const int MaxFrames = 1 << 16;
    private const byte Title = 1, Manage = 2, Choosing = 3, InMatch = 4, Other = 5, SceneLoaded = 0x80;

    private readonly string? _outFile;
    private readonly long[] _shownAt, _allocated, _cpuNs;
    private readonly byte[] _where;
    private int _count;
    private readonly long _origin;
    private long _allocBefore;
    private bool _titleShown, _matchShown, _sceneLoaded;

    private BenchProbe(GameHost host, string? outFile)
    {
        _outFile = outFile;
        int n = outFile != null ? MaxFrames : 0;
        (_shownAt, _allocated, _cpuNs, _where) = (new long[n], new long[n], new long[n], new byte[n]);
        if (Environment.GetEnvironmentVariable("DINO_ORBS_BENCH_UNLIMITED") == "1" && host.Platform is DinoOrbs.Engine.Raylib.RaylibPlatform window)
            window.FrameLimiter = false;
        if (Enum.TryParse<AntiAliasing>(Environment.GetEnvironmentVariable("DINO_ORBS_BENCH_AA"), ignoreCase: true, out var aa))
            host.World.AntiAliasing = aa;
        host.World.SceneLoaded += _ => _sceneLoaded = true;
        _origin = Stopwatch.GetTimestamp();
        // First in line, so a bot's or script's look at the finished frame is not the frame's.
        host.AfterFrame += AfterFrame;
    }

    /// <summary>Starts each frame's count once its input is made (call after the script, bot or replay is set up), so a replay's reading or a bot's thinking is not counted.</summary>
    public void CountFromInput(GameHost host)
    {
        if (host.InputSource is { } source)
            host.InputSource = (frame, events) =>
            {
                var dt = source(frame, events);
                _allocBefore = GC.GetAllocatedBytesForCurrentThread();
                return dt;
            };
        else host.BeforeFrame += (_, _) => _allocBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    public static BenchProbe? Attach(GameHost host) =>
        Environment.GetEnvironmentVariable("DINO_ORBS_BENCH") == "1"
            ? new BenchProbe(host, Environment.GetEnvironmentVariable("DINO_ORBS_BENCH_OUT"))
            : null;

    private void AfterFrame(GameHost host)
    {
        long now = Stopwatch.GetTimestamp();
        // Read before the probe's own printing, which is not the frame's.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocBefore;
        string scene = host.World.ActiveSceneName;
        bool inMatch = scene == SceneNames.Play && Globals.TurnCount > 0;
        if (!_titleShown && scene == SceneNames.Title) { _titleShown = true; Say("bench: first frame presented"); }
        if (!_matchShown && inMatch) { _matchShown = true; Say("bench: first match frame presented"); }
        if (_count < _shownAt.Length)
        {
            byte where = scene switch
            {
                SceneNames.Title => Title,
                SceneNames.Manage => Manage,
                SceneNames.Play => inMatch ? InMatch : Choosing,
                _ => Other,
            };
            _shownAt[_count] = now;
            _allocated[_count] = allocated;
            _cpuNs[_count] = ProcessCpuNs();
            _where[_count] = (byte)(where | (_sceneLoaded ? SceneLoaded : 0));
            _count++;
        }
        _sceneLoaded = false;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Sec, Nsec; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec ts);

    private static bool _noCpuClock = !OperatingSystem.IsLinux();

    // CLOCK_PROCESS_CPUTIME_ID: every thread's, the GL driver's too.
    private static long ProcessCpuNs()
    {
        if (_noCpuClock) return 0;
        try { return ClockGetTime(2, out var ts) == 0 ? ts.Sec * 1_000_000_000 + ts.Nsec : 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noCpuClock = true; return 0; }
    }

    /// <summary>One line per frame after the peak RSS: milliseconds since the probe was attached, bytes allocated, where (the low bits) and whether a scene loaded (128), and the process's CPU milliseconds so far.</summary>
    public void Write()
    {
        if (_outFile == null) return;
        var sb = new StringBuilder();
        sb.Append("peak_rss ").Append(PeakRss().ToString(CultureInfo.InvariantCulture)).Append('\n');
        for (int i = 0; i < _count; i++)
        {
            double ms = (_shownAt[i] - _origin) * 1000.0 / Stopwatch.Frequency;
            sb.Append(ms.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ')
              .Append(_allocated[i].ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(_where[i].ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append((_cpuNs[i] / 1e6).ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        }
        File.WriteAllText(_outFile, sb.ToString());
    }

    private static long PeakRss()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        return -1;
    }
}
