namespace DinoOrbs.Engine;

/// <summary>
/// A template: a factory that builds a fresh object tree each time it is instantiated. The
/// components of the new tree are woken (Awake) only once the whole tree is built.
/// </summary>
public sealed class Prefab
{
    public string Name { get; }
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    internal GameObject Build() => _build();

    public override string ToString() => $"Prefab({Name})";
}
