namespace DinoOrbs.Engine;

/// <summary>
/// A component that wants <see cref="FixedUpdate"/> declares it: only these are visited in that step, and
/// the engine finds them without reflection.
/// </summary>
public interface IFixedUpdatable
{
    /// <summary>Runs at every fixed step, before the frame's Update.</summary>
    void FixedUpdate();
}
