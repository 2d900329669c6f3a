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

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeVal { public long Sec, Usec; }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage { public TimeVal User, System; public long Rest0, Rest1, Rest2, Rest3, Rest4, Rest5, Rest6, Rest7, Rest8, Rest9, Rest10, Rest11, Rest12, Rest13; }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    /// <summary>Seconds of CPU used by the child processes that have ended and been waited for (RUSAGE_CHILDREN).</summary>
    public static double Children() =>
        GetRUsage(-1, out var u) == 0 ? u.User.Sec + u.User.Usec * 1e-6 + u.System.Sec + u.System.Usec * 1e-6 : double.NaN;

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
