namespace DinoOrbs.Engine;

/// <summary>Something a step sequence can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the sequence yields this; lets a wait note when it began.</summary>
    internal virtual void Begin(World world) { }

    /// <summary>Tested once per frame in the resume phase; true while the sequence must keep waiting.</summary>
    internal abstract bool KeepWaiting(World world);
}
