namespace DinoOrbs.Engine;

/// <summary>
/// A component that wants <see cref="Update"/> declares it: only these are visited in that step, and
/// the engine finds them without reflection.
/// </summary>
public interface IUpdatable
{
    /// <summary>Runs every frame while the component is enabled and its object active.</summary>
    void Update();
}
