namespace DinoOrbs.Engine;

/// <summary>Places the active children of its object each frame, before input and drawing.</summary>
public abstract class LayoutGroup : Component
{
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    /// <summary>Grows or shrinks the group's own rectangle to fit its children (scroll contents).</summary>
    public bool fitContent;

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
