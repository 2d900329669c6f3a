namespace DinoOrbs.Engine;

/// <summary>Waits while the condition holds; tested once per frame, from the next frame on.</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting(World world) => _condition();
}
