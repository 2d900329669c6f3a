/*
 * Checks the drawn game icon by sampling a few telling points at each window size and at 512, then
 * that drawing is repeatable and that a size of 4 is refused.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Game.Tests.Art;

public class GameIconTests
{
    [Fact]
    public void Every_size_is_a_badge_with_clear_corners_a_green_head_and_a_gold_orb()
    {
        foreach (int size in GameIcon.WindowSizes.Append(512))
        {
            var icon = GameIcon.Render(size);
            Assert.Equal((size, size), (icon.width, icon.height));
            // Maps u and v from -1 to 1, with v pointing up, onto pixels counted from the top. At
            // size 512 the orb's point (0.36, -0.42) is pixel (348, 363).
            Color At(float u, float v) => icon.GetPixel((int)((u + 1) / 2 * size), (int)((1 - v) / 2 * size));
            Assert.Equal(0f, At(-0.99f, 0.99f).a);
            Assert.Equal(0f, At(0.99f, -0.99f).a);
            Assert.Equal(1f, At(0, 0).a, 2);
            var orb = At(0.36f, -0.42f);
            Assert.True(orb.r > 0.8f && orb.g > 0.6f && orb.b < 0.6f, $"{size}: orb centre is {orb}");
            var crown = At(-0.2f, 0.4f);
            // Green must lead both other channels by a margin, so a grey or white pixel fails
            // however bright it is.
            Assert.True(crown.g > crown.r + 0.15f && crown.g > crown.b + 0.15f, $"{size}: the head's crown is {crown}");
        }
    }

    [Fact]
    public void The_drawing_is_the_same_every_time()
    {
        Assert.Equal(GameIcon.Render(48).Pixels, GameIcon.Render(48).Pixels);
    }

    [Fact]
    public void Too_small_a_size_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Render(4));
    }
}
