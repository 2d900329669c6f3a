using DinoOrbs.Engine;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Services.Http;

/// <summary>
/// Hands the online service's answers to the main thread. In a window an answer comes on the
/// first frame after it arrived; headless it comes a fixed number of frames after the request,
/// the frame loop waiting for it (bounded), so a seeded run replays and a short run does not race.
/// </summary>
public static class OnlineAnswers
{
    public const int Frames = 3;
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(15);

    /// <summary>Set for the headless host.</summary>
    public static bool WaitInFrameLoop { get => World.Slot<Mode>().Wait; set => World.Slot<Mode>().Wait = value; }

    private sealed class Mode { public bool Wait; }

    public static void Deliver<T>(Task<T> task, Action<T?, Exception?> done) =>
        MainThreadQueue.Post(() => Step(task, done), Frames);

    private static void Step<T>(Task<T> task, Action<T?, Exception?> done)
    {
        if (!task.IsCompleted)
        {
            if (!WaitInFrameLoop)
            {
                MainThreadQueue.Post(() => Step(task, done), 1);
                return;
            }
            try { task.Wait(WaitLimit); }
            catch (AggregateException) { }
        }
        if (task.IsCompletedSuccessfully) done(task.Result, null);
        else done(default, task.Exception?.GetBaseException() ?? new TimeoutException("the online service did not answer in time"));
    }
}
