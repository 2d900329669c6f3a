namespace DinoOrbs.EndToEnd.Tests;

public class AntiAliasingWindowTests
{
    // The game's own screenshot is what the window shows: with smoothing on, the title's dinos,
    // stones and trees lose their hard one-pixel stairs, so far fewer neighbours differ sharply.
    [Fact]
    public void The_game_screenshot_shows_the_smoothed_scene()
    {
        GameProcess.RequireDisplay();
        int off = HardSteps("Off", out _);
        int auto = HardSteps("Auto", out string log);
        Assert.Contains("Anti-aliasing: ", log);
        Assert.True(auto < off * 0.9, $"{auto} hard steps in the scene with Auto against {off} with it off");
    }

    private static int HardSteps(string mode, out string log)
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{ \"AntiAliasing\": \"{mode}\" }}");
        string shot = Path.Combine(dir, "title.png");
        string script = Path.Combine(dir, "s.script");
        // Game seconds, not frames: under load the dinos have still walked in and stand still.
        File.WriteAllText(script, $"wait 8s\nscreenshot {shot}\nquit\n");
        var r = GameProcess.Run(TimeSpan.FromSeconds(90), "--seed", "3", "--script", script, "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Stderr);
        log = r.Stdout + r.Stderr;
        var png = PngImage.Load(shot);
        int steps = 0;
        static int Luma((byte r, byte g, byte b) p) => (p.r * 299 + p.g * 587 + p.b * 114) / 1000;
        // The title's scene between its legend and its buttons: no UI there.
        for (int y = 310; y < 550; y++)
            for (int x = 0; x < png.Width - 1; x++)
            {
                int here = Luma(png.Pixel(x, y));
                if (Math.Abs(here - Luma(png.Pixel(x + 1, y))) > 40) steps++;
                if (Math.Abs(here - Luma(png.Pixel(x, y + 1))) > 40) steps++;
            }
        return steps;
    }
}
