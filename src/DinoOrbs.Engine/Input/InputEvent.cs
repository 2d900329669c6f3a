namespace DinoOrbs.Engine;

/// <summary>
/// Kinds of raw input. New kinds go at the end: recordings name them. A typed character
/// carries its code point in X; a gamepad button its <see cref="PadButton"/> in Button.
/// </summary>
public enum InputEventKind { MouseMove, MouseDown, MouseUp, KeyDown, KeyUp, Scroll, Text, PadDown, PadUp }

/// <summary>
/// One raw input event. Pointer positions are window pixels from the top-left corner, as the
/// window system and screenshots give them; the engine converts them for game code.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, float X = 0, float Y = 0, int Button = 0, KeyCode Key = KeyCode.None)
{
    public static InputEvent Move(float x, float y) => new(InputEventKind.MouseMove, x, y);
    public static InputEvent Down(float x, float y, int button = 0) => new(InputEventKind.MouseDown, x, y, button);
    public static InputEvent Up(float x, float y, int button = 0) => new(InputEventKind.MouseUp, x, y, button);
    public static InputEvent KeyPress(KeyCode key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent KeyRelease(KeyCode key) => new(InputEventKind.KeyUp, Key: key);
    public static InputEvent Wheel(float dy) => new(InputEventKind.Scroll, 0, dy);
    public static InputEvent Typed(int codepoint) => new(InputEventKind.Text, codepoint);
    public static InputEvent PadPress(PadButton b) => new(InputEventKind.PadDown, Button: (int)b);
    public static InputEvent PadRelease(PadButton b) => new(InputEventKind.PadUp, Button: (int)b);
    public bool IsPointer => Kind is InputEventKind.MouseMove or InputEventKind.MouseDown or InputEventKind.MouseUp or InputEventKind.Scroll;
    public bool IsPad => Kind is InputEventKind.PadDown or InputEventKind.PadUp;
}
