using System.Collections;

namespace DinoOrbs.Engine;

/// <summary>A running step sequence. Yielding it from another sequence waits for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal YieldInstruction? Waiting;
    internal long LastStepFrame = -1;

    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal override bool KeepWaiting(World world) => !IsDone;
}
