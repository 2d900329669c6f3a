using DinoOrbs.Engine;
using DinoOrbs.Engine.Raylib;
using DinoOrbs.Game.Tests.Match;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Game.Tests.Window;

/// <summary>Text in a real (hidden) window from atlases that keep only each glyph's coverage.</summary>
[Collection("Profile")]
public class FontAtlasWindowTests : MatchTestBase
{
    // One byte a pixel read as white with that alpha draws exactly what raylib's two-byte
    // grey-alpha atlas draws: the match's HUD, pixel for pixel.
    [Fact]
    public void Coverage_only_atlases_draw_the_same_text()
    {
        H.Platform.Width = 640;
        H.Platform.Height = 360;
        StartMatch();
        H.Step(3);
        try
        {
            FontAtlas.SingleChannel = true;
            var single = Shot("single.png");
            FontAtlas.SingleChannel = false;
            var pair = Shot("pair.png");
            Assert.Equal(pair, single);
        }
        finally { FontAtlas.SingleChannel = true; }
    }

    private byte[] Shot(string name)
    {
        using var window = new RaylibPlatform(640, 360, hidden: true);
        window.BeginFrame(new List<InputEvent>());
        window.Present(H.World);
        string path = Path.Combine(DataDir, name);
        Assert.True(window.SaveScreenshot(path));
        var image = RL.LoadImage(path);
        try
        {
            var px = new byte[image.Width * image.Height * 3];
            for (int y = 0, i = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++, i += 3)
                {
                    var c = RL.GetImageColor(image, x, y);
                    (px[i], px[i + 1], px[i + 2]) = (c.R, c.G, c.B);
                }
            return px;
        }
        finally { RL.UnloadImage(image); }
    }
}
