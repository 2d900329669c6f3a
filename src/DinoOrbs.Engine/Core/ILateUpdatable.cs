namespace DinoOrbs.Engine;

/// <summary>
/// A component that wants <see cref="LateUpdate"/> declares it: only these are visited in that step, and
/// the engine finds them without reflection.
/// </summary>
public interface ILateUpdatable
{
    /// <summary>Runs every frame after every Update.</summary>
    void LateUpdate();
}
