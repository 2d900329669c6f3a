using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// A small window with a message and an OK button, for a game started from a menu that has to
/// tell the player something before it even starts (no console to read).
/// </summary>
public static class MessageWindow
{
    private const int Width = 560, Height = 170;

    /// <summary>
    /// Shows the message until OK, Enter, Escape or the window's close button; false when no
    /// window can be opened. <paramref name="maxFrames"/> and <paramref name="screenshot"/> serve
    /// unattended runs.
    /// </summary>
    public static unsafe bool Show(string title, string message, long maxFrames = long.MaxValue, string? screenshot = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitWindow(Width, Height, title);
        if (!RL.IsWindowReady()) return false;
        RL.SetTargetFPS(30);
        var lines = Wrap(message, 20, Width - 40);
        int height = Math.Max(Height, 22 + lines.Count * 26 + 70);
        RL.SetWindowSize(Width, height);
        var ok = new Rectangle(Width / 2 - 50, height - 52, 100, 36);
        try
        {
            for (long frame = 0; frame < maxFrames && !RL.WindowShouldClose(); frame++)
            {
                var mouse = RL.GetMousePosition();
                bool over = RL.CheckCollisionPointRec(mouse, ok);
                if ((over && RL.IsMouseButtonReleased(MouseButton.Left)) || RL.IsKeyPressed(KeyboardKey.Enter)) break;
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(34, 49, 66, 255));
                for (int i = 0; i < lines.Count; i++) RL.DrawText(lines[i], 20, 22 + i * 26, 20, new Raylib_cs.Color(242, 245, 247, 255));
                RL.DrawRectangleRec(ok, over ? new Raylib_cs.Color(78, 134, 196, 255) : new Raylib_cs.Color(58, 110, 165, 255));
                RL.DrawText("OK", (int)ok.X + 50 - RL.MeasureText("OK", 20) / 2, (int)ok.Y + 8, 20, Raylib_cs.Color.White);
                RL.EndDrawing();
            }
            if (screenshot != null)
            {
                var image = RL.LoadImageFromScreen();
                RL.ExportImage(image, Path.GetFullPath(screenshot));
                RL.UnloadImage(image);
            }
        }
        finally
        {
            RL.CloseWindow();
        }
        return true;
    }

    private static List<string> Wrap(string text, int size, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var whole in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string word = whole;
            // A long path has no spaces to break at: break it where it fills a line.
            while (RL.MeasureText(word, size) > width && word.Length > 1)
            {
                int cut = word.Length - 1;
                while (cut > 1 && RL.MeasureText(word[..cut], size) > width) cut--;
                if (line.Length > 0) { lines.Add(line); line = ""; }
                lines.Add(word[..cut]);
                word = word[cut..];
            }
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && RL.MeasureText(next, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
