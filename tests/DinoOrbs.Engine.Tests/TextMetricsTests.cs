using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

/// <summary>Text measured from the game's own font files, and screens that ask for room.</summary>
public class TextMetricsTests : EngineTestBase
{
    private static FontMetrics Font => TextMetrics.Regular ?? throw new InvalidOperationException("assets/fonts not found");

    [Fact]
    public void Widths_come_from_the_fonts_own_advances()
    {
        var f = Font;
        Assert.Equal(2048, f.UnitsPerEm); // DejaVu Sans
        Assert.True(f.HasGlyph('A') && f.HasGlyph('▲') && f.HasGlyph('◆'));
        // Proportional: wide letters are wider than narrow ones; widths grow with the size.
        Assert.True(f.Width("MMMM", 20) > 2 * f.Width("iiii", 20));
        Assert.Equal(2 * f.Width("DINO", 20), f.Width("DINO", 40), 3);
        Assert.Equal(f.Width("ab", 20) + f.Width("cd", 20), f.Width("abcd", 20), 3);
        // The widest line of several; a character the font lacks takes its fallback glyph.
        Assert.Equal(f.Width("long line", 20), f.Width("x\nlong line\nab", 20), 3);
        Assert.True(f.Width("\U0001F996", 20) > 0);
        Assert.True(TextMetrics.Bold!.Width("YOUR ENERGY", 17) > Font.Width("YOUR ENERGY", 17));
    }

    [Theory]
    [InlineData("one two three four", 1000, 1)]
    [InlineData("one two three four", 0.6f, 2)]   // a box of about half the text
    [InlineData("one\ntwo", 1000, 2)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 0.3f, 4)] // one word longer than the line breaks between letters
    [InlineData("one\r\ntwo\n\nthree", 1000, 4)]   // carriage returns are no lines; an empty line is one
    [InlineData("one  two three four", 0.6f, 2)]  // a double space wraps like the window's layout
    public void Lines_break_at_words_and_newlines(string text, float widthShare, int lines)
    {
        float full = Font.Width(text.Replace("\n", ""), 20);
        float width = widthShare >= 1 ? widthShare : full * widthShare;
        Assert.Equal(lines, Font.LineCount(text, 20, width));
    }

    [Fact]
    public void A_broken_font_file_is_refused_with_a_reason()
    {
        var bytes = File.ReadAllBytes(TextMetrics.FindFont(TextMetrics.RegularFile)!);
        Assert.Throws<InvalidDataException>(() => FontMetrics.Parse(bytes[..200]));
        Assert.Throws<InvalidDataException>(() => FontMetrics.Parse(new byte[64]));
    }

    [Fact]
    public void A_shown_screen_that_needs_room_gets_less_magnification()
    {
        H.Platform.Width = 1024;
        H.Platform.Height = 600;
        H.World.UI.UiScale = 2f;
        H.Step();
        Assert.Equal(1f, H.World.UI.ScaleFactor, 3); // never below a 1024×600 canvas
        var canvas = Canvas.Create("Wide");
        canvas.gameObject.AddComponent<CanvasMinimum>().size = new Vector2(1280, 720);
        H.Step();
        Assert.Equal(0.8f, H.World.UI.ScaleFactor, 3);
        canvas.enabled = false;
        Assert.Equal(1f, H.World.UI.ScaleFactor, 3);
        canvas.enabled = true;
        GameObject.DestroyImmediate(canvas.gameObject);
        Assert.Equal(1f, H.World.UI.ScaleFactor, 3);
    }
}
