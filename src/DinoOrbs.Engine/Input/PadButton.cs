namespace DinoOrbs.Engine;

/// <summary>Gamepad buttons the game reads, named by their place on the pad (A is the lower face button).</summary>
public enum PadButton
{
    None = 0,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Start, Back,
}
