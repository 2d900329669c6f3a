namespace DinoOrbs.Engine;

/// <summary>The input snapshot of one frame, built from the raw events the platform delivered.</summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly bool[] _button = new bool[3];
    private readonly bool[] _buttonDown = new bool[3];
    private readonly bool[] _buttonUp = new bool[3];
    private readonly System.Text.StringBuilder _typed = new();
    private readonly HashSet<PadButton> _padHeld = new(), _padDown = new();
    // While a text field has focus these still reach the game; every other key only types.
    private static readonly HashSet<KeyCode> ThroughText = new()
    {
        KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Tab, KeyCode.F1, KeyCode.F2, KeyCode.F3, KeyCode.F4,
        KeyCode.F5, KeyCode.F6, KeyCode.F7, KeyCode.F8, KeyCode.F9, KeyCode.F10, KeyCode.F11, KeyCode.F12,
    };

    /// <summary>The text field that takes the keyboard, or null. While set, letters, digits and Space only type, and Escape belongs to the field.</summary>
    public object? TextFocus;

    /// <summary>Characters typed this frame.</summary>
    public string Typed => _typed.ToString();
    public bool AnyTyped => _typed.Length > 0;

    /// <summary>Pointer in window pixels, top-left origin.</summary>
    public Vector2 PointerTopLeft;
    public float ScrollDelta;
    public int ScreenHeight = 720;

    /// <summary>Set by the UI when this frame's press landed on a UI element; such a press is no touch.</summary>
    public bool PressOverUI;
    public bool PointerOverUI;

    private bool _virtualRelease, _padEscape;

    /// <summary>A click of the left button at a point (window pixels, top-left) made by the keyboard or pad: pressed now, released next frame.</summary>
    public void VirtualClick(Vector2 topLeft)
    {
        PointerTopLeft = topLeft;
        if (!_button[0]) _buttonDown[0] = true;
        _button[0] = true;
        _virtualRelease = true;
    }

    /// <summary>Whether the last button or key pressed was the gamepad's (a text field then offers its on-screen keys).</summary>
    public bool LastPressWasPad { get; private set; }

    /// <summary>Whether an event moved the real pointer this frame.</summary>
    public bool PointerMoved { get; private set; }

    public void BeginFrame()
    {
        PointerMoved = false;
        _down.Clear();
        _up.Clear();
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        ScrollDelta = 0;
        PressOverUI = false;
        _typed.Clear();
        _padDown.Clear();
        if (_virtualRelease)
        {
            _virtualRelease = false;
            if (_button[0]) _buttonUp[0] = true;
            _button[0] = false;
        }
    }

    public void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.MouseMove:
                PointerMoved |= PointerTopLeft != new Vector2(e.X, e.Y);
                PointerTopLeft = new Vector2(e.X, e.Y);
                break;
            case InputEventKind.MouseDown when e.Button is >= 0 and < 3:
                PointerMoved = true;
                LastPressWasPad = false;
                PointerTopLeft = new Vector2(e.X, e.Y);
                if (!_button[e.Button]) _buttonDown[e.Button] = true;
                _button[e.Button] = true;
                break;
            case InputEventKind.MouseUp when e.Button is >= 0 and < 3:
                PointerTopLeft = new Vector2(e.X, e.Y);
                if (_button[e.Button]) _buttonUp[e.Button] = true;
                _button[e.Button] = false;
                break;
            case InputEventKind.KeyDown:
                LastPressWasPad = false;
                if (_held.Add(e.Key)) _down.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (_held.Remove(e.Key)) _up.Add(e.Key);
                break;
            case InputEventKind.Scroll:
                ScrollDelta += e.Y;
                break;
            case InputEventKind.Text when e.X is >= 0x20 and <= 0x10FFFF && e.X is < 0xD800 or > 0xDFFF:
                if (e.X != 0x7F) _typed.Append(char.ConvertFromUtf32((int)e.X));
                break;
            case InputEventKind.PadDown:
                LastPressWasPad = true;
                if (_padHeld.Add((PadButton)e.Button)) _padDown.Add((PadButton)e.Button);
                // B is the pad's back button: it goes where Escape goes.
                if ((PadButton)e.Button == PadButton.B && _held.Add(KeyCode.Escape)) { _down.Add(KeyCode.Escape); _padEscape = true; }
                break;
            case InputEventKind.PadUp:
                _padHeld.Remove((PadButton)e.Button);
                if ((PadButton)e.Button == PadButton.B && _padEscape && _held.Remove(KeyCode.Escape)) { _up.Add(KeyCode.Escape); _padEscape = false; }
                break;
        }
    }

    public bool Key(KeyCode k) => _held.Contains(k) && (TextFocus == null || ThroughText.Contains(k));
    public bool KeyDown(KeyCode k) => _down.Contains(k) && (TextFocus == null || ThroughText.Contains(k));
    /// <summary>A key press as the focused text field sees it (Backspace, arrows), whatever the focus.</summary>
    public bool RawKeyDown(KeyCode k) => _down.Contains(k);
    public bool PadDown(PadButton b) => _padDown.Contains(b);
    public bool Pad(PadButton b) => _padHeld.Contains(b);
    /// <summary>Takes a pad press out of this frame.</summary>
    public void UsePadDown(PadButton b) => _padDown.Remove(b);
    public bool AnyPadDown => _padDown.Count > 0;

    /// <summary>Takes a key press out of this frame: whoever asks after this sees no press.</summary>
    public void UseKeyDown(KeyCode k) => _down.Remove(k);
    public bool KeyUp(KeyCode k) => _up.Contains(k);
    public bool AnyKeyDown => _down.Count > 0 || _padDown.Count > 0 || _buttonDown[0] || _buttonDown[1] || _buttonDown[2];
    public bool Button(int b) => b is >= 0 and < 3 && _button[b];
    public bool ButtonDown(int b) => b is >= 0 and < 3 && _buttonDown[b];
    public bool ButtonUp(int b) => b is >= 0 and < 3 && _buttonUp[b];

    /// <summary>Pointer in engine screen coordinates: pixels with the origin at the bottom-left.</summary>
    public Vector2 Pointer => new(PointerTopLeft.X, ScreenHeight - PointerTopLeft.Y);
}
