namespace DinoOrbs.Engine;

/// <summary>A press and release over the button, while interactable, is a click.</summary>
public sealed class Button : Selectable
{
    public readonly UIEvent onClick = new();

    /// <summary>Runs when a click lands on the button while it is not interactable, so it can say why.</summary>
    public readonly UIEvent onRefused = new();

    internal override void Press() => onClick.Invoke();

    internal override void Refuse() => onRefused.Invoke();

    /// <summary>Clicks the button as the pointer would (does nothing when not interactable or hidden).</summary>
    public bool SimulateClick()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        onClick.Invoke();
        return true;
    }
}
