namespace DinoOrbs.Engine;

/// <summary>
/// The world's change counters. Caches keep the counter they were made at and stay good while it
/// holds (see <see cref="Cached{T}"/>). Which change bumps which counter is decided here and only here:
///
/// | change                                   | Activity | Hierarchy | Targets |
/// |------------------------------------------|----------|-----------|---------|
/// | an active flag                           | x        | x         |         |
/// | an enabled flag                          | x        |           |         |
/// | a parent                                 | x        | x         | x       |
/// | a component added                        | x        |           | graphic |
/// | a graphic made a pointer target          |          |           | x       |
/// | an object destroyed                      |          | x         |         |
///
/// Activity: deferred Starts may run. Hierarchy: cached activeInHierarchy. Targets: "no pointer
/// targets below" of the UI hit test. Transform matrices and name paths keep their own result
/// numbers (<see cref="Cached{T}.Next"/>), since they depend on per-object inputs.
/// </summary>
public sealed class ChangeStamps
{
    public int Activity { get; private set; }
    public int Hierarchy { get; private set; }
    public int Targets { get; private set; }

    internal void ActiveFlagChanged() { Activity++; Hierarchy++; }
    internal void EnabledChanged() => Activity++;
    internal void ParentChanged() { Activity++; Hierarchy++; Targets++; }
    internal void ComponentAdded(bool isGraphic) { Activity++; if (isGraphic) Targets++; }
    internal void PointerTargetAdded() => Targets++;
    internal void ObjectDestroyed() => Hierarchy++;
}
