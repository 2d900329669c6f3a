namespace DinoOrbs.Engine;

/// <summary>Waits until the condition holds; tested once per frame, from the next frame on.</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting(World world) => !_condition();
}
