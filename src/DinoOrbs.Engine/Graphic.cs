namespace DinoOrbs.Engine;

/// <summary>A visible UI element. With raycastTarget it catches the pointer, so clicks on it do not reach the board.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform rectTransform => (RectTransform)transform;
}
