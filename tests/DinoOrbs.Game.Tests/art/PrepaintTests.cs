using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Game.Tests;

public class PrepaintTests
{
    // The title paints ahead on worker threads while screens may ask for the same pictures: each
    // is painted once and every asker gets that one, never a second copy or a half-filled cache.
    [Fact]
    public void Pictures_asked_for_from_many_threads_at_once_are_one_each()
    {
        Prepaint.Begin();
        var seen = new Sprite?[8][];
        Parallel.For(0, seen.Length, i => seen[i] = new[]
        {
            CardArt.ForModel(1 + i % 9), CardArt.ForModel(9 - i % 9), CardIcons.Sunburst, CardIcons.Glow, IconArt.PipSprite,
            BannerArt.VictoryMessage, OwnerMarks.Badge(true), ClassSymbols.White(2),
        });
        Assert.True(Prepaint.Wait(TimeSpan.FromSeconds(30)));
        for (int i = 0; i < seen.Length; i++)
        {
            Assert.Same(CardArt.ForModel(1 + i % 9), seen[i][0]);
            Assert.Same(CardArt.ForModel(9 - i % 9), seen[i][1]);
            Assert.Same(CardIcons.Sunburst, seen[i][2]);
            Assert.Same(CardIcons.Glow, seen[i][3]);
            Assert.Same(IconArt.PipSprite, seen[i][4]);
            Assert.Same(BannerArt.VictoryMessage, seen[i][5]);
            Assert.Same(OwnerMarks.Badge(true), seen[i][6]);
            Assert.Same(ClassSymbols.White(2), seen[i][7]);
        }
        Assert.Equal(Enumerable.Range(1, 9).Select(CardArt.ForModel), CardArt.card_image);
    }
}
