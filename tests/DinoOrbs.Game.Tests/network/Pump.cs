using System.Diagnostics;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Tests.Network;

/// <summary>Polls transports until a condition holds; fails instead of hanging.</summary>
internal static class Pump
{
    public static void Until(Func<bool> condition, Action poll, int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("Condition not reached in time");
            poll();
            Thread.Sleep(1);
        }
    }

    public static void Until(Func<bool> condition, params ILanTransport[] transports)
        => Until(condition, () => { foreach (var t in transports) t.Poll(); });

    /// <summary>Keeps polling for a while, for checks that something does not happen.</summary>
    public static void For(int ms, Action poll)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < ms)
        {
            poll();
            Thread.Sleep(1);
        }
    }
}
