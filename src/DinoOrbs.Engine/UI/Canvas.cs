namespace DinoOrbs.Engine;

/// <summary>
/// A UI root or group. A root canvas is laid out at 1280×720 reference units and scaled to the
/// window; a disabled canvas hides and silences everything below it.
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public float scaleFactor { get; internal set; } = 1f;
    public bool isRootCanvas => transform.parent == null || transform.parent.gameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>Makes a root canvas object with a stretched rect transform.</summary>
    public static Canvas Create(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }
}
