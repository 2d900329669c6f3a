namespace DinoOrbs.Engine;

/// <summary>
/// A component of a pooled object that puts itself right between uses. A <see cref="PrefabPool"/>
/// calls these on every such component of the objects it made.
/// </summary>
public interface IPoolable
{
    /// <summary>The object comes out of the pool again, parented and active: start over as a new one would.</summary>
    void OnTaken();

    /// <summary>The object goes back into the pool: undo what its use changed.</summary>
    void OnReturned();
}
