using System.Runtime.InteropServices;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Sleeps until a moment on the monotonic clock, to the tenth of a millisecond, without
/// spinning: Linux sleeps to the absolute deadline; elsewhere whole milliseconds are slept and
/// the last fraction yielded away.
/// </summary>
internal static partial class DeadlineWait
{
    private const int ClockMonotonic = 1, TimerAbstime = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Sec, Nsec; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec ts);

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, nint remain);

    private static bool _noNanosleep = !OperatingSystem.IsLinux();

    /// <summary>Returns after <paramref name="seconds"/> (at most a few milliseconds late under load).</summary>
    public static void For(double seconds)
    {
        if (seconds <= 0) return;
        if (!_noNanosleep)
        {
            try
            {
                if (ClockGetTime(ClockMonotonic, out var now) == 0)
                {
                    long ns = now.Nsec + (long)(seconds * 1e9);
                    var until = new TimeSpec { Sec = now.Sec + ns / 1_000_000_000, Nsec = ns % 1_000_000_000 };
                    // EINTR (a signal) wakes it early: sleep on towards the same deadline.
                    for (int i = 0; i < 8 && ClockNanosleep(ClockMonotonic, TimerAbstime, until, 0) == 4; i++) { }
                    return;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            _noNanosleep = true;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int whole = (int)(seconds * 1000);
        if (whole > 0) Thread.Sleep(whole);
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < seconds) Thread.Yield();
    }
}
