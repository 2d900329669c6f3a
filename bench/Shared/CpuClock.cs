using System.Runtime.InteropServices;

namespace DinoOrbs.Bench;

/// <summary>CPU time of the calling thread and of the process, and peak resident memory (Linux).</summary>
public static class CpuClock
{
    private const int ProcessCpu = 2, ThreadCpu = 3; // CLOCK_PROCESS_CPUTIME_ID, CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Sec, Nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec ts);

    private static double Read(int clock) => ClockGetTime(clock, out var ts) == 0 ? ts.Sec + ts.Nsec * 1e-9 : double.NaN;

    /// <summary>Seconds of CPU the calling thread has used.</summary>
    public static double Thread() => Read(ThreadCpu);

    /// <summary>Seconds of CPU all threads of the process have used.</summary>
    public static double Process() => Read(ProcessCpu);

    /// <summary>Peak resident set size in bytes (VmHWM), or -1 where /proc is missing.</summary>
    public static long PeakRss()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) * 1024;
        }
        catch (IOException) { }
        return -1;
    }
}
