namespace DinoOrbs.Engine;

/// <summary>Char is a typed or pasted character; its code point rides in <see cref="InputEvent.Button"/>.</summary>
public enum InputEventKind { MouseMove, MouseDown, MouseUp, KeyDown, KeyUp, Scroll, Char }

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
    public static InputEvent Typed(int codepoint) => new(InputEventKind.Char, Button: codepoint);
}
