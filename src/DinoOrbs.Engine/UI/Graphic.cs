namespace DinoOrbs.Engine;

/// <summary>A visible UI element. With raycastTarget it catches the pointer, so clicks on it do not reach the board.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    private bool _raycastTarget = true;

    public bool raycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            if (gameObject == null) return;
            if (value) gameObject.World.Stamps.PointerTargetAdded();
            else gameObject.World.Stamps.PointerTargetRemoved();
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;
}
