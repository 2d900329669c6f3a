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
        foreach (var c in transform.Children)
            if (c is RectTransform rt && c.gameObject.activeSelf && !c.gameObject.IsDestroyed && !c.gameObject._destroyMarked)
                list.Add(rt);
        return list;
    }
}
