/*
 * Builds one table that ties engine keys to raylib keys. Entries is filled once, when the type is
 * first used: Build walks the KeyCode values in enum order and asks Map for the raylib pair of
 * each. RaylibInput then reads the table on every poll and keeps its held flags in an array of the
 * same length, matched by index, so the order must stay fixed while the program runs.
 */
using Raylib_cs;

namespace DinoOrbs.Engine.Raylib;

/// <summary>Which raylib keys stand for each engine key (the keypad doubles the main keys).</summary>
internal static class KeyMap
{
    /// <summary>Engine key, its main raylib key and an optional second one (Null when none).</summary>
    public static readonly (KeyCode Code, KeyboardKey Main, KeyboardKey Alt)[] Entries = Build();

    /// <summary>
    /// Keys that Map can't place are left out, so a reader of the table can rely on Main being a
    /// real key and needs to test only Alt for Null.
    /// </summary>
    private static (KeyCode, KeyboardKey, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey, KeyboardKey)>();
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            // None stands for no key, so it is passed over before it can cause the warning below.
            if (code == KeyCode.None) continue;
            var (main, alt) = Map(code);
            if (main == KeyboardKey.Null)
            {
                Debug.LogWarning($"Key {code} has no window key");
                continue;
            }
            list.Add((code, main, alt));
        }
        return list.ToArray();
    }

    public static (KeyboardKey Main, KeyboardKey Alt) Map(KeyCode code)
    {
        // The three ranges are mapped by offset, which holds only while both enums number these
        // keys without gaps and in the same order. KeyCode.C is A + 2 and so gives KeyboardKey.A +
        // 2, which is C.
        if (code is >= KeyCode.A and <= KeyCode.Z)
            return ((KeyboardKey)((int)KeyboardKey.A + (code - KeyCode.A)), KeyboardKey.Null);
        // Alpha7 gives Seven as the main key and Kp7 as the second.
        if (code is >= KeyCode.Alpha0 and <= KeyCode.Alpha9)
            return ((KeyboardKey)((int)KeyboardKey.Zero + (code - KeyCode.Alpha0)),
                    (KeyboardKey)((int)KeyboardKey.Kp0 + (code - KeyCode.Alpha0)));
        if (code is >= KeyCode.F1 and <= KeyCode.F12)
            return ((KeyboardKey)((int)KeyboardKey.F1 + (code - KeyCode.F1)), KeyboardKey.Null);
        // A new engine key outside the ranges needs its own line here; otherwise it falls to the
        // Null pair and Build drops it with a warning.
        return code switch
        {
            KeyCode.Backspace => (KeyboardKey.Backspace, KeyboardKey.Null),
            KeyCode.Tab => (KeyboardKey.Tab, KeyboardKey.Null),
            KeyCode.Return => (KeyboardKey.Enter, KeyboardKey.Null),
            KeyCode.Escape => (KeyboardKey.Escape, KeyboardKey.Null),
            KeyCode.Space => (KeyboardKey.Space, KeyboardKey.Null),
            KeyCode.Delete => (KeyboardKey.Delete, KeyboardKey.Null),
            KeyCode.UpArrow => (KeyboardKey.Up, KeyboardKey.Null),
            KeyCode.DownArrow => (KeyboardKey.Down, KeyboardKey.Null),
            KeyCode.LeftArrow => (KeyboardKey.Left, KeyboardKey.Null),
            KeyCode.RightArrow => (KeyboardKey.Right, KeyboardKey.Null),
            KeyCode.LeftShift => (KeyboardKey.LeftShift, KeyboardKey.Null),
            KeyCode.RightShift => (KeyboardKey.RightShift, KeyboardKey.Null),
            KeyCode.LeftControl => (KeyboardKey.LeftControl, KeyboardKey.Null),
            KeyCode.RightControl => (KeyboardKey.RightControl, KeyboardKey.Null),
            KeyCode.LeftAlt => (KeyboardKey.LeftAlt, KeyboardKey.Null),
            KeyCode.RightAlt => (KeyboardKey.RightAlt, KeyboardKey.Null),
            KeyCode.KeypadEnter => (KeyboardKey.KpEnter, KeyboardKey.Null),
            // "+" on the main keyboard is shift and "="; RaylibInput handles that pair.
            KeyCode.Plus => (KeyboardKey.KpAdd, KeyboardKey.Null),
            KeyCode.Minus => (KeyboardKey.Minus, KeyboardKey.KpSubtract),
            KeyCode.Equals => (KeyboardKey.Equal, KeyboardKey.KpEqual),
            KeyCode.PageUp => (KeyboardKey.PageUp, KeyboardKey.Null),
            KeyCode.PageDown => (KeyboardKey.PageDown, KeyboardKey.Null),
            KeyCode.Home => (KeyboardKey.Home, KeyboardKey.Null),
            KeyCode.End => (KeyboardKey.End, KeyboardKey.Null),
            _ => (KeyboardKey.Null, KeyboardKey.Null),
        };
    }
}
