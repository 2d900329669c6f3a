namespace DinoOrbs.Engine;

/// <summary>
/// Tells the UI that the layout under this object needs a canvas of at least <see cref="size"/>
/// reference units while it is shown; the UI scale then magnifies less rather than cut it.
/// </summary>
public sealed class CanvasMinimum : Component
{
    public Vector2 size = new(UISystem.MinimumWidth, UISystem.MinimumHeight);

    protected internal override void Awake() => gameObject.World.UI._minimums.Add(this);

    protected internal override void OnDestroy() => gameObject.World.UI._minimums.Remove(this);
}
