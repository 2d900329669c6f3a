using System.Diagnostics;
using DinoOrbs.Engine;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Tests.Network;

/// <summary>Polls transports until a condition holds; fails instead of hanging.</summary>
internal static class Pump
{
    /// <summary>How long a wait for traffic on this machine may take, however loaded it is.</summary>
    public const int WaitLimitMs = 10_000;

    public static void Until(Func<bool> condition, Action poll, int timeoutMs = WaitLimitMs)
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

    /// <summary>
    /// Runs the game's frames until a condition holds, failing after <see cref="WaitLimitMs"/> of wall
    /// time: traffic takes wall time, and a loaded machine runs many frames before it arrives. While
    /// <paramref name="waiting"/> says the game only waits for the other side, each frame also yields
    /// a millisecond, so the game's clock does not race ahead of the wire.
    /// </summary>
    public static void Frames(HeadlessHost host, Func<bool> condition, string what, Action? between = null, Func<bool>? waiting = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.ElapsedMilliseconds < WaitLimitMs)
        {
            between?.Invoke();
            host.Step();
            if (waiting?.Invoke() != false) Thread.Sleep(1);
        }
        between?.Invoke();
        Assert.True(condition(), $"{what} did not happen in {WaitLimitMs / 1000} s");
    }
}
