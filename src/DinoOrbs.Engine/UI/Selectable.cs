namespace DinoOrbs.Engine;

/// <summary>A control the pointer can press: tinted when hovered, pressed or not interactable.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor = new(0.55f, 0.55f, 0.55f, 0.6f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    public Color CurrentTint =>
        !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered ? highlightedColor : normalColor;

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    internal abstract void Press();

    /// <summary>A click landed on the control while it was not interactable.</summary>
    internal virtual void Refuse() { }
}
