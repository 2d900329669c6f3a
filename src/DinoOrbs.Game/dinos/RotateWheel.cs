using DinoOrbs.Engine;

namespace DinoOrbs.Game.Dinos;

/// <summary>Turns its rectangle at 100 degrees per second while switched on.</summary>
public sealed class RotateWheel : Component, IUpdatable
{
    public bool RotateWheelFlag;
    public RectTransform? rectTransform;

    protected override void Awake() => rectTransform ??= transform as RectTransform;

    public void Update()
    {
        if (!RotateWheelFlag) return;
        (rectTransform ?? transform).Rotate(new Vector3(0, 0, -100) * Time.deltaTime, Space.Self);
    }
}
