using System.Collections;

namespace DinoOrbs.Engine;

/// <summary>
/// Runs step sequences: the first step at once, later steps in the resume phase after Update,
/// in the order the sequences were started. A yielded sequence (IEnumerator) runs nested, its
/// first step at once; the outer one goes on in the same step once the inner one ends.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _snapshot = new();

    public CoroutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || owner.gameObject.IsDestroyed)
        {
            co.IsDone = true;
            return co;
        }
        _running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
    }

    public void StopAll(Component owner)
    {
        foreach (var co in _running) if (co.Owner == owner) Stop(co);
    }

    public void StopAllOf(GameObject go)
    {
        foreach (var co in _running) if (co.Owner.gameObject == go) Stop(co);
    }

    /// <summary>The resume phase of one frame.</summary>
    public void ResumeAll()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        long frame = _world.Clock.FrameCount;
        foreach (var co in _snapshot)
        {
            if (co.IsDone || co.LastStepFrame == frame) continue;
            if (co.Owner.IsDestroyed || co.Owner.gameObject.IsDestroyed) { Stop(co); continue; }
            if (!co.Owner.gameObject.activeInHierarchy) continue;
            if (co.Waiting != null)
            {
                bool keep;
                try { keep = co.Waiting.KeepWaiting(_world); }
                catch (Exception e)
                {
                    _world.ReportException(co.Owner, "step sequence wait", e);
                    Stop(co);
                    continue;
                }
                if (keep) continue;
                co.Waiting = null;
            }
            Step(co);
        }
        _running.RemoveAll(c => c.IsDone);
    }

    private void Step(Coroutine co)
    {
        co.LastStepFrame = _world.Clock.FrameCount;
        while (co.Stack.Count > 0 && !co.IsDone)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _world.ReportException(co.Owner, "step sequence", e);
                Stop(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                co.Stack.Pop();
                continue; // the outer sequence goes on in this same step
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other when other == co:
                    return;
                case YieldInstruction wait:
                    wait.Begin(_world);
                    co.Waiting = wait;
                    return;
                default:
                    return; // anything else waits one frame, like null
            }
        }
        co.IsDone = true;
    }
}
