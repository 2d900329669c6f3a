namespace DinoOrbs.Engine;

/// <summary>A press and release over the button, while interactable, is a click.</summary>
public sealed class Button : Selectable
{
    public readonly UIEvent onClick = new();

    internal override void Press() => onClick.Invoke();

    /// <summary>Clicks the button as the pointer would (does nothing when not interactable or hidden).</summary>
    public bool SimulateClick()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        onClick.Invoke();
        return true;
    }
}
