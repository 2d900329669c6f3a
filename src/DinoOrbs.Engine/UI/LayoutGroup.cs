namespace DinoOrbs.Engine;

/// <summary>Places the active children of its object each frame, before input and drawing.</summary>
public abstract class LayoutGroup : Component
{
    private float _paddingLeft, _paddingRight, _paddingTop, _paddingBottom;
    private bool _fitContent;

    public float paddingLeft { get => _paddingLeft; set => Set(ref _paddingLeft, value); }
    public float paddingRight { get => _paddingRight; set => Set(ref _paddingRight, value); }
    public float paddingTop { get => _paddingTop; set => Set(ref _paddingTop, value); }
    public float paddingBottom { get => _paddingBottom; set => Set(ref _paddingBottom, value); }
    /// <summary>Grows or shrinks the group's own rectangle to fit its children (scroll contents).</summary>
    public bool fitContent { get => _fitContent; set => Set(ref _fitContent, value); }

    // Settings tell the world of real changes: the groups are applied again only once something they read changed.
    protected void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Changed();
    }

    protected void Changed() => gameObject?.World.Stamps.LayoutInputChanged();

    internal abstract void Apply();

    private readonly List<RectTransform> _activeChildren = new();

    /// <summary>The children to place, in a list reused every frame.</summary>
    protected List<RectTransform> ActiveChildren()
    {
        var list = _activeChildren;
        list.Clear();
        var children = transform._children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt && rt.gameObject.activeSelf && !rt.gameObject.IsDestroyed && !rt.gameObject._destroyMarked)
                list.Add(rt);
        return list;
    }
}
