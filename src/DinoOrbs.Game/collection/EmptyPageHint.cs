using DinoOrbs.Engine;

namespace DinoOrbs.Game.Collection;

/// <summary>Shows a hint on a class page while it holds no cards.</summary>
public sealed class EmptyPageHint : Component, IUpdatable
{
    private GameObject? _container;
    private Text? _hint;

    public void Bind(GameObject container, Text hint)
    {
        _container = container;
        _hint = hint;
    }

    public void Update()
    {
        if (_container == null || _hint == null) return;
        bool empty = _container.transform.childCount == 0;
        if (_hint.enabled != empty) _hint.enabled = empty;
    }
}
