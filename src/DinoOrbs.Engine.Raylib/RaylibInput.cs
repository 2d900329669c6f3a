using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Turns raylib's polled mouse and keyboard state into the engine's raw events. Transitions are
/// tracked here, so polling several times a frame is fine; raylib's pressed flags and key queue
/// catch a key pressed and released between two polls.
/// </summary>
internal sealed class RaylibInput
{
    private readonly bool[] _keyHeld = new bool[KeyMap.Entries.Length];
    private readonly bool[] _buttonHeld = new bool[3];
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private readonly bool[] _queued = new bool[512];
    private readonly List<int> _queuedKeys = new();

    private const int MaxPaste = 256;

    private static string? Clipboard()
    {
        try { return RL.GetClipboardText_(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debug.LogWarning($"The clipboard could not be read: {e.Message}");
            return null;
        }
    }

    // raylib's default mapping (SDL's game controller database) names buttons by their place.
    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadMap =
    {
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
    };
    private readonly bool[] _padHeld = new bool[PadMap.Length];

    // The first pad's buttons; the left stick pushed past half way counts as the D-pad.
    private void PollPad(List<InputEvent> events)
    {
        bool any = RL.IsGamepadAvailable(0);
        float sx = any ? RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0, sy = any ? RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0;
        for (int i = 0; i < PadMap.Length; i++)
        {
            var (pad, button) = PadMap[i];
            bool down = any && RL.IsGamepadButtonDown(0, button);
            // A stick held past half way leans; it lets go below a third, so a shaky thumb does not repeat.
            float lean = pad switch { PadButton.DpadUp => -sy, PadButton.DpadDown => sy, PadButton.DpadLeft => -sx, PadButton.DpadRight => sx, _ => 0 };
            down |= lean > (_padHeld[i] ? 0.33f : 0.5f);
            if (down && !_padHeld[i]) events.Add(InputEvent.PadPress(pad));
            if (!down && _padHeld[i]) events.Add(InputEvent.PadRelease(pad));
            _padHeld[i] = down;
        }
    }

    /// <param name="scale">Render pixels per window coordinate (1 unless the display scales).</param>
    public void Poll(List<InputEvent> events, Vector2 scale)
    {
        var p = RL.GetMousePosition() * scale;
        if (p != _lastPointer)
        {
            events.Add(InputEvent.Move(p.X, p.Y));
            _lastPointer = p;
        }

        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b; // Left, Right, Middle are 0, 1, 2 as in the engine
            bool down = RL.IsMouseButtonDown(mb);
            if (!_buttonHeld[b] && (down || RL.IsMouseButtonPressed(mb)))
            {
                events.Add(InputEvent.Down(p.X, p.Y, b));
                _buttonHeld[b] = true;
            }
            if (_buttonHeld[b] && !down)
            {
                events.Add(InputEvent.Up(p.X, p.Y, b));
                _buttonHeld[b] = false;
            }
        }

        // Keys pressed since the last poll, even if already released again.
        for (int k = RL.GetKeyPressed(); k > 0; k = RL.GetKeyPressed())
            if (k < _queued.Length && !_queued[k]) { _queued[k] = true; _queuedKeys.Add(k); }

        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        var entries = KeyMap.Entries;
        for (int i = 0; i < entries.Length; i++)
        {
            var (code, main, alt) = entries[i];
            bool down = RL.IsKeyDown(main) || (alt != KeyboardKey.Null && RL.IsKeyDown(alt));
            bool pressed = RL.IsKeyPressed(main) || _queued[(int)main]
                || (alt != KeyboardKey.Null && (RL.IsKeyPressed(alt) || _queued[(int)alt]));
            if (code == KeyCode.Plus && shift)
            {
                down |= RL.IsKeyDown(KeyboardKey.Equal);
                pressed |= RL.IsKeyPressed(KeyboardKey.Equal) || _queued[(int)KeyboardKey.Equal];
            }
            if (!_keyHeld[i] && (down || pressed))
            {
                events.Add(InputEvent.KeyPress(code));
                _keyHeld[i] = true;
            }
            if (_keyHeld[i] && !down)
            {
                events.Add(InputEvent.KeyRelease(code));
                _keyHeld[i] = false;
            }
        }

        foreach (int k in _queuedKeys) _queued[k] = false;
        _queuedKeys.Clear();

        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c >= 0x20 && c != 0x7F && c <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) events.Add(InputEvent.Typed(c));
        // Ctrl+V pastes the clipboard as typed text, so a recording replays it too.
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && RL.IsKeyPressed(KeyboardKey.V) && Clipboard() is { Length: > 0 } pasted)
            for (int i = 0; i < pasted.Length && i < MaxPaste; i++)
            {
                int cp = TextPainter.CodepointAt(pasted, i, out int len);
                if (cp >= 0x20 && cp != 0x7F) events.Add(InputEvent.Typed(cp));
                i += len - 1;
            }

        PollPad(events);

        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0 && float.IsFinite(wheel)) events.Add(InputEvent.Wheel(wheel));
    }
}
