/*
 * Checks the mip chain's layout and averaging: levels stored back to back from full size down to
 * one pixel, with colours weighted by alpha.
 */
using AnvilRider.Platform.Raylib.UI;

namespace AnvilRider.Tests.Platform.Raylib;

public class MipChainTests
{
    [Theory]
    [InlineData(288, 288, 9)]
    [InlineData(256, 100, 9)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 1, 1)]
    public void Levels_halve_down_to_one_pixel_and_follow_one_another(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, 4, out int count);

        Assert.Equal(levels, count);
        // Halving rounds down but stops at 1. A 3 x 1 image gives levels 3 x 1 and 1 x 1, so 12 +
        // 4 = 16 bytes.
        long expected = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            expected += (long)w * h * 4;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void A_smaller_pixel_weighs_colours_by_alpha_and_keeps_the_colour_of_an_all_clear_square()
    {
        // Left square: one opaque red pixel beside three clear blue ones; right square: all clear green.
        byte[] pixels =
        [
            255, 0, 0, 255,   0, 0, 255, 0,     0, 255, 0, 0,   0, 255, 0, 0,
            0, 0, 255, 0,     0, 0, 255, 0,     0, 255, 0, 0,   0, 255, 0, 0,
        ];
        var chain = MipChain.Build(pixels, 4, 2, 4, out int count);

        Assert.Equal(3, count);
        // Levels of 4 x 2, 2 x 1 and 1 x 1 take 32, 8 and 4 bytes, which gives the slices used
        // here.
        Assert.Equal(pixels, chain[..32]);
        // Alpha is a plain average, 255 / 4 rounded to 64, while the clear blue pixels add nothing
        // to the red.
        Assert.Equal(new byte[] { 255, 0, 0, 64, 0, 255, 0, 0 }, chain[32..40]);
        // The last level blends the two: only the red carries weight.
        Assert.Equal(new byte[] { 255, 0, 0, 32 }, chain[40..44]);
    }

    [Fact]
    public void Grey_and_alpha_images_average_their_single_colour_channel_the_same_way()
    {
        byte[] pixels = [200, 255, 0, 0, 100, 255, 0, 0];
        var chain = MipChain.Build(pixels, 2, 2, 2, out int count);

        Assert.Equal(2, count);
        // Two opaque greys give (200 + 100) / 2 = 150, and alpha is 510 / 4, rounded to 128.
        Assert.Equal(new byte[] { 150, 128 }, chain[8..10]);
    }
}
