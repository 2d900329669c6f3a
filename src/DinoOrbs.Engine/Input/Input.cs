namespace DinoOrbs.Engine;

/// <summary>
/// Input of the current frame. Screen positions are pixels with the origin at the bottom-left,
/// the same space as <see cref="Camera.WorldToScreenPoint"/> and UI positions. A left click that
/// does not land on a UI element is also a touch of one frame.
/// </summary>
public static class Input
{
    private static InputState S => World.CurrentOrThrow.Input;

    public static Vector3 mousePosition => new(S.Pointer, 0);
    public static Vector2 mouseScrollDelta => new(0, S.ScrollDelta);
    public static bool GetMouseButtonDown(int button) => S.ButtonDown(button);
    public static bool GetMouseButton(int button) => S.Button(button);
    public static bool GetMouseButtonUp(int button) => S.ButtonUp(button);
    public static bool GetKeyDown(KeyCode key) => S.KeyDown(key);
    /// <summary>Takes a key press out of this frame, so components after the caller do not see it.</summary>
    public static void UseKeyDown(KeyCode key) => S.UseKeyDown(key);
    public static bool GetKey(KeyCode key) => S.Key(key);
    public static bool GetKeyUp(KeyCode key) => S.KeyUp(key);
    public static bool anyKeyDown => S.AnyKeyDown;
    /// <summary>Characters typed (or pasted) this frame.</summary>
    public static string inputString => S.Typed;
    /// <summary>The text field holding the keyboard: while set, only Enter, Tab and F-keys reach <see cref="GetKeyDown"/>.</summary>
    public static object? textFocus { get => S.TextFocus; set => S.TextFocus = value; }
    /// <summary>A key press whatever has the text focus (for the text field itself).</summary>
    public static bool GetKeyDownRaw(KeyCode key) => S.RawKeyDown(key);
    public static bool GetPadDown(PadButton b) => S.PadDown(b);
    public static bool lastPressWasPad => S.LastPressWasPad;
    public static bool GetPad(PadButton b) => S.Pad(b);
    public static void UsePadDown(PadButton b) => S.UsePadDown(b);

    /// <summary>Whether the pointer is over a UI element that catches it.</summary>
    public static bool pointerOverUI => S.PointerOverUI;

    public static int touchCount => S.ButtonDown(0) && !S.PressOverUI ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No such touch");
        return new Touch { fingerId = 0, position = S.Pointer, phase = TouchPhase.Began };
    }
}
