using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(160, 120, 8)]
    [InlineData(5, 1, 3)]
    public void A_full_chain_goes_down_to_one_pixel(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        var chain = MipChain.Build(new byte[w * h * 4], w, h);
        int size = 0;
        for (int i = 0; i < levels; i++) { size += w * h * 4; (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2)); }
        Assert.Equal(size, chain.Length);
    }

    [Fact]
    public void Transparent_pixels_do_not_darken_a_shape_edge_and_odd_edges_are_kept()
    {
        // 3×2: an opaque white column, a transparent black one, and an opaque red last column that
        // an even split would drop.
        byte[] px =
        {
            255, 255, 255, 255,  0, 0, 0, 0,  255, 0, 0, 255,
            255, 255, 255, 255,  0, 0, 0, 0,  255, 0, 0, 255,
        };
        var chain = MipChain.Build(px, 3, 2);
        Assert.Equal(px, chain[..24]);
        // Level 1 is 1×1: white and red averaged by their alpha, two of three columns opaque.
        Assert.Equal(new byte[] { 255, 128, 128, 170 }, chain[24..28]);
    }

    [Fact]
    public void A_picture_of_the_wrong_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[10], 4, 4));
    }
}
