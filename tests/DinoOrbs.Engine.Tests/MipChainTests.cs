using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

/// <summary>The smaller copies a texture drawn small is sampled from.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(64, 64, 7, 21844)]
    [InlineData(5, 3, 3, 72)]     // 5×3, 2×1, 1×1: halves round down
    [InlineData(1, 8, 4, 60)]     // a one-pixel column halves only its height
    public void Every_level_down_to_one_pixel_is_counted(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(bytes, MipChain.Bytes(w, h));
    }

    [Fact]
    public void Each_pixel_is_the_rounded_average_of_the_block_above_it()
    {
        // 4×2 → 2×1 → 1×1; the last level averages a pair, its side of one pixel counted twice.
        byte[] px =
        {
            0, 0, 0, 255,      100, 0, 0, 255,    40, 40, 40, 0,    40, 40, 40, 0,
            200, 0, 0, 255,    101, 0, 0, 255,    80, 80, 80, 0,    80, 80, 81, 0,
        };
        var chain = new byte[MipChain.Bytes(4, 2)];
        MipChain.Build(px, 4, 2, chain);
        Assert.Equal(px, chain[..32]);
        Assert.Equal(new byte[] { 100, 0, 0, 255, 60, 60, 60, 0 }, chain[32..40]); // 401/4 and 241/4 round to nearest
        Assert.Equal(new byte[] { 80, 30, 30, 128 }, chain[40..44]);
        Assert.Equal(44, chain.Length);
    }

    [Fact]
    public void A_chain_too_short_is_refused_before_anything_is_written()
    {
        var chain = new byte[MipChain.Bytes(4, 4) - 1];
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[64], 4, 4, chain));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[63], 4, 4, new byte[MipChain.Bytes(4, 4)]));
        Assert.All(chain, b => Assert.Equal(0, b));
    }
}
