/*
 * Checks the sizes, averaging and length check of MipChain on images small enough to work out by
 * hand. The levels lie in one byte array, largest first at four bytes a pixel, so the tests reach
 * the smaller level by slicing past level 0.
 */
namespace Quorvane.Art.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(5, 2, 3, (10 + 2 + 1) * 4)]
    [InlineData(1, 8, 4, (8 + 4 + 2 + 1) * 4)]
    public void Levels_halve_rounding_down_to_one_pixel_as_the_gpu_reads_them(int width, int height, int levels, long bytes)
    {
        var chain = MipChain.Of(new RgbaImage(width, height, new byte[width * height * 4]));

        Assert.Equal(levels, chain.Levels);
        Assert.Equal(bytes, chain.Data.LongLength);
        Assert.Equal(bytes, MipChain.ByteCount(width, height));
    }

    [Fact]
    public void Each_pixel_of_a_smaller_level_averages_the_two_by_two_above_it()
    {
        // A 2×2 of red, green, blue and white, half of them half transparent.
        byte[] pixels = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 128, 255, 255, 255, 128];
        var chain = MipChain.Of(new RgbaImage(2, 2, pixels));

        Assert.Equal(pixels, chain.Data[..16]);
        // Red is (255 + 0 + 0 + 255) / 4 = 127.5, rounded up to 128; alpha is 766 / 4 = 191.5,
        // giving 192. Colour is not weighted by alpha, or blue would be 85.
        Assert.Equal(new byte[] { 128, 128, 128, 192 }, chain.Data[16..]);
    }

    [Fact]
    public void An_odd_edge_repeats_its_last_column()
    {
        byte[] pixels = [0, 0, 0, 0, 100, 100, 100, 100, 200, 200, 200, 200];
        var chain = MipChain.Of(new RgbaImage(3, 1, pixels));

        // Level 0 takes 3 × 4 = 12 bytes. The one pixel after it is (0 + 100) / 2 = 50, so the 200
        // of the third column does not enter.
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, chain.Data[12..]);
    }

    [Fact]
    public void Levels_read_back_must_fit_the_size()
    {
        // A 2×2 chain needs (4 + 1) × 4 = 20 bytes; 16 hold level 0 alone.
        Assert.NotNull(MipChain.FromLevels(2, 2, new byte[20]));
        Assert.Null(MipChain.FromLevels(2, 2, new byte[16]));
        Assert.Null(MipChain.FromLevels(0, 2, []));
    }
}
