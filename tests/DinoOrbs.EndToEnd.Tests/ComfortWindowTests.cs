/*
 * Drives the game in a real window through a key script, then judges the run by what it leaves on
 * disk: the screenshot, the settings file and the report. It needs a display.
 */
using System.Text.Json.Nodes;

namespace DinoOrbs.EndToEnd.Tests;

/// <summary>The comfort keys in a real window, at the smallest and a large window size.</summary>
public class ComfortWindowTests
{
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(2560, 1440)]
    public void Help_screenshot_and_mute_work_in_a_window_and_the_setting_is_kept(int width, int height)
    {
        GameProcess.RequireDisplay();
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        string script = Path.Combine(dir, "keys.txt");
        // The waits give each key time to act before the next, and the final quit ends the run, as
        // no frame limit is passed.
        File.WriteAllText(script, "wait 30\nkey F1\nwait 5\nkey F12\nwait 5\nkey M\nwait 5\nquit\n");
        var r = GameProcess.Run(TimeSpan.FromSeconds(90), "--width", width.ToString(), "--height", height.ToString(),
            "--script", script, "--report", Path.Combine(dir, "r.json"), "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Stderr);

        // The data folder is new, so the first screenshot is number 001.
        var png = PngImage.Load(Path.Combine(data, "Screenshots", "dino-orbs-001.png"));
        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 20, "the screenshot is nearly one colour: nothing was drawn");
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "settings.json")))!;
        Assert.True((bool)settings["Muted"]!);
        Assert.Equal(0, (int)JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "r.json")))!["exceptions"]!);
    }
}
