namespace DinoOrbs.Engine;

/// <summary>An on/off control; its graphic (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    public Graphic? graphic;
    public readonly UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            if (graphic != null) graphic.enabled = value;
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic != null) graphic.enabled = value;
    }

    internal override void Press() => isOn = !isOn;
}
