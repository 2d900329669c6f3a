using System.Text.Json.Nodes;

namespace DinoOrbs.EndToEnd.Tests;

public class WindowTests
{
    [Fact]
    public void The_title_screen_shows_in_a_real_window()
    {
        GameProcess.RequireDisplay();
        string dir = GameProcess.TempDir();
        string shot = Path.Combine(dir, "title.png");
        string report = Path.Combine(dir, "r.json");
        var r = GameProcess.Run(TimeSpan.FromSeconds(90), "--frames", "120", "--screenshot", shot, "--report", report, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = PngImage.Load(shot);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        Assert.True(png.DistinctColours() > 20, "the screenshot is nearly one colour: nothing was drawn");
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal("Title", (string?)json["scene"]);
        Assert.Equal(0, (int)json["exceptions"]!);
    }
}
