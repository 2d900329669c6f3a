using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Game.Tests;

public class CardPainterTests
{
    // The painted coverage (the sum of alpha) matches each shape's true area: interiors are not
    // lost when only edge pixels are sampled finely, and edges stay soft.
    [Theory]
    [InlineData("circle", 314.159)]     // r 10
    [InlineData("rect", 39.875)]        // 5.5 × 7.25, off the pixel grid
    [InlineData("line", 63.142)]        // 30 long, 2 wide, round ends
    [InlineData("triangle", 300)]       // base 30, height 20
    public void Coverage_matches_the_area(string shape, double area)
    {
        var p = new CardPainter(64, 64);
        switch (shape)
        {
            case "circle": p.Circle(30.3f, 31.7f, 10, Color.white); break;
            case "rect": p.Rect(10.25f, 12.5f, 5.5f, 7.25f, Color.white); break;
            case "line": p.Line(10, 10.5f, 40, 10.5f, 2, Color.white); break;
            case "triangle": p.Polygon(Color.white, new(10, 40), new(40, 40), new(25, 20)); break;
        }
        var tex = p.ToTexture(shape);
        double sum = 0;
        int soft = 0;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float a = tex.GetPixel(x, y).a;
                sum += a;
                if (a is > 0.05f and < 0.95f) soft++;
            }
        Assert.InRange(sum, area * 0.97, area * 1.03);
        Assert.True(soft > 0, "the edges are not smoothed");
    }

    // A batch hands one colour buffer from picture to picture: a picture painted after a bigger
    // one comes out exactly as it does alone, with none of the first picture left in it.
    [Fact]
    public void A_batch_paints_each_picture_as_if_alone()
    {
        static Texture2D Small()
        {
            var p = new CardPainter(20, 10);
            p.Circle(6, 5, 4, Color.FromHex(0x3366CC));
            return p.ToTexture("small");
        }
        var alone = Small();
        Texture2D? second = null;
        CardPainter.Batch(() =>
        {
            var big = new CardPainter(40, 40);
            big.Rect(0, 0, 40, 40, Color.white);
            big.ToTexture("big");
            second = Small();
        });
        Assert.Equal(alone.Pixels, second!.Pixels);
    }

    [Fact]
    public void A_finished_picture_cannot_be_painted_on()
    {
        var p = new CardPainter(8, 8);
        p.ToTexture("done");
        Assert.Throws<InvalidOperationException>(() => p.Circle(4, 4, 2, Color.white));
    }
}
