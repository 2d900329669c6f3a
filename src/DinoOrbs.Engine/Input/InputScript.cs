using System.Globalization;

namespace DinoOrbs.Engine;

/// <summary>
/// A played-back list of input steps, one per line:
/// <code>
/// wait 30            # frames
/// wait 1.5s          # seconds, counted as frames of 1/60 s
/// click 640 360      # window pixels from the top-left: press, release on the next frame
/// move 100 200
/// key Escape         # any KeyCode name: Space, Return, F1, Alpha1, ...
/// clickon StartButton  # the centre of a named UI element, or where a named 3D object is seen
/// type Rex the Bold  # characters typed into the focused text field (the rest of the line)
/// pad A              # press and release a gamepad button: A, B, X, Y, DpadUp ..., Start, LeftShoulder ...
/// screenshot shots/a.png
/// quit
/// </code>
/// Blank lines and text after '#' are ignored.
/// </summary>
public sealed class InputScript
{
    public enum Op { Wait, Click, Move, Key, ClickOn, Screenshot, Quit, Type, Pad }

    public readonly record struct Step(Op Op, int Frames = 0, float X = 0, float Y = 0, KeyCode Key = KeyCode.None, string Text = "", int Line = 0, PadButton Pad = PadButton.None);

    public IReadOnlyList<Step> Steps { get; }

    private InputScript(List<Step> steps) => Steps = steps;

    public static InputScript Parse(string text)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            int n = i + 1;
            string cmd = parts[0].ToLowerInvariant();
            steps.Add(cmd switch
            {
                "wait" => new Step(Op.Wait, Frames: ParseWait(Arg(parts, 1, n), n), Line: n),
                "click" => new Step(Op.Click, X: Num(Arg(parts, 1, n), n), Y: Num(Arg(parts, 2, n), n), Line: n),
                "move" => new Step(Op.Move, X: Num(Arg(parts, 1, n), n), Y: Num(Arg(parts, 2, n), n), Line: n),
                "key" => new Step(Op.Key, Key: ParseKey(Arg(parts, 1, n), n), Line: n),
                "clickon" => new Step(Op.ClickOn, Text: Arg(parts, 1, n), Line: n),
                "screenshot" => new Step(Op.Screenshot, Text: Arg(parts, 1, n), Line: n),
                "quit" => new Step(Op.Quit, Line: n),
                "type" => new Step(Op.Type, Text: line.TrimStart()[parts[0].Length..].Trim(), Line: n),
                "pad" => new Step(Op.Pad, Pad: ParsePad(Arg(parts, 1, n), n), Line: n),
                _ => throw new FormatException($"line {n}: unknown command '{parts[0]}'"),
            });
        }
        return new InputScript(steps);
    }

    private static string Arg(string[] parts, int i, int line) =>
        i < parts.Length ? parts[i] : throw new FormatException($"line {line}: '{parts[0]}' needs more arguments");

    private static float Num(string s, int line) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new FormatException($"line {line}: '{s}' is not a number");

    private static int ParseWait(string s, int line)
    {
        if (s.EndsWith('s'))
        {
            float sec = Num(s[..^1], line);
            if (sec < 0) throw new FormatException($"line {line}: a wait cannot be negative");
            return (int)Math.Ceiling(sec * 60 - 1e-6);
        }
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 0)
            throw new FormatException($"line {line}: '{s}' is not a frame count");
        return f;
    }

    private static PadButton ParsePad(string s, int line) =>
        Enum.TryParse<PadButton>(s, ignoreCase: true, out var b) && b != PadButton.None && Enum.IsDefined(b)
            ? b : throw new FormatException($"line {line}: unknown gamepad button '{s}'");

    private static KeyCode ParseKey(string s, int line) =>
        Enum.TryParse<KeyCode>(s, ignoreCase: true, out var k) && k != KeyCode.None
            ? k : throw new FormatException($"line {line}: unknown key '{s}'");
}
