using CabinetMatch.Platform.Backends.Raylib;
using Xunit;

namespace CabinetMatch.Tests.Rendering;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(3, 1, 2, 16)]
    [InlineData(1, 5, 3, 32)]
    [InlineData(256, 256, 9, 349524)]
    // Odd sides round down at every level: 270 x 480, 135 x 240, 67 x 120, 33 x 60, 16 x 30, 8 x 15, 4 x 7, 2 x 3, 1 x 1.
    [InlineData(270, 480, 9, 690620)]
    public void Every_level_down_to_one_pixel_is_laid_out_after_the_last(int width, int height, int levels, int bytes)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out var count);
        Assert.Equal(levels, count);
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void A_level_averages_the_two_by_two_pixels_below_it_and_keeps_level_zero()
    {
        // 2 x 2 pixels, one channel set apart per pixel, so the average of each channel is known.
        byte[] pixels = [200, 0, 0, 255, 0, 100, 0, 255, 0, 0, 40, 255, 0, 0, 0, 1];
        var chain = MipChain.Build(pixels, 2, 2, out _);
        Assert.Equal(pixels, chain[..16]);
        Assert.Equal(new byte[] { 50, 25, 10, 192 }, chain[16..]);
    }

    [Fact]
    public void A_side_of_one_pixel_is_averaged_with_itself_rather_than_read_past_the_image()
    {
        // 3 x 1 halves to 1 x 1 from the first two pixels of the only row (as a GL box filter rounds down).
        byte[] pixels = [0, 0, 0, 0, 100, 100, 100, 100, 255, 255, 255, 255];
        var chain = MipChain.Build(pixels, 3, 1, out var levels);
        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, chain[12..]);
    }
}
