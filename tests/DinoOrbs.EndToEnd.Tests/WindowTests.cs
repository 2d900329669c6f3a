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
        AssertEveryTitleLetterDrawn(png);
    }

    // The window opens while the folder and the files are checked: a refusal then must still
    // end the run with its own message and code, the half-open window closed, not waiting on it.
    [Theory]
    [InlineData("folder", 1, "cannot use the data folder")]
    [InlineData("script", 2, "script")]
    public void A_refusal_before_the_title_ends_a_windowed_run_with_its_message(string what, int code, string message)
    {
        GameProcess.RequireDisplay();
        string dir = GameProcess.TempDir();
        string file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        string[] args = what == "folder"
            ? ["--frames", "5", "--data-dir", Path.Combine(file, "sub")]
            : ["--frames", "5", "--script", Path.Combine(dir, "missing.script"), "--data-dir", Path.Combine(dir, "d")];
        var r = GameProcess.Run(TimeSpan.FromSeconds(60), args);
        Assert.Equal(code, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    // The big title is rasterised with only its own glyphs: a glyph left out of the font's atlas
    // would leave a letter blank. Its eight orange letters, centred, across the band below the top bar.
    private static void AssertEveryTitleLetterDrawn(PngImage png)
    {
        var columns = new List<int>();
        for (int x = 0; x < png.Width; x++)
            for (int y = 90; y < 210; y++)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (r > 200 && g is > 140 and < 200 && b < 110) { columns.Add(x); break; }
            }
        Assert.NotEmpty(columns);
        int letters = 1 + columns.Zip(columns.Skip(1)).Count(p => p.Second - p.First > 1);
        Assert.True(letters == 8, $"the title shows {letters} letters where DINO ORBS has 8");
        Assert.InRange((columns[0] + columns[^1]) / 2.0, png.Width / 2.0 - 8, png.Width / 2.0 + 8);
    }
}

public class WindowMemoryTests
{
    [Fact]
    public void The_window_comes_back_at_the_size_it_had_when_the_game_quit()
    {
        GameProcess.RequireDisplay();
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        var first = GameProcess.Run(TimeSpan.FromSeconds(90), "--width", "1000", "--height", "620", "--frames", "20", "--data-dir", data);
        Assert.True(first.ExitCode == 0, first.Stderr);
        string shot = Path.Combine(dir, "second.png");
        var second = GameProcess.Run(TimeSpan.FromSeconds(90), "--frames", "20", "--screenshot", shot, "--data-dir", data);
        Assert.True(second.ExitCode == 0, second.Stderr);
        var png = PngImage.Load(shot);
        Assert.Equal((1000, 620), (png.Width, png.Height));
    }
}
