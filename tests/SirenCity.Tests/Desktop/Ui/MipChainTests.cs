/*
 * Checks the size, layout and contents of a mipmap chain held in one byte array, where the caller
 * writes the full-size image first and Fill adds the smaller levels behind it.
 */
using SirenCity.Desktop.Ui;
using Xunit;

namespace SirenCity.Tests.Desktop.Ui;

public sealed class MipChainTests
{
    /// <summary>
    /// Sides halve rounding down and stop at 1: 16x7, 8x3, 4x1, 2x1, 1x1.
    /// </summary>
    [Theory]
    [InlineData(2048, 1024, 2, 12, 5_592_406)]
    [InlineData(96, 96, 4, 7, (96 * 96 + 48 * 48 + 24 * 24 + 12 * 12 + 6 * 6 + 3 * 3 + 1) * 4)]
    [InlineData(256, 112, 4, 9, (256 * 112 + 128 * 56 + 64 * 28 + 32 * 14 + 16 * 7 + 8 * 3 + 4 * 1 + 2 * 1 + 1) * 4)]
    [InlineData(1, 1, 4, 1, 4)]
    public void The_chain_runs_to_one_texel_on_the_longer_side_packed_tight(int width, int height, int channels, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.TotalBytes(width, height, channels));
    }

    [Fact]
    public void A_flat_image_stays_flat_at_every_level()
    {
        int total = MipChain.TotalBytes(37, 21, 2);
        var data = new byte[total];
        for (int i = 0; i < 37 * 21 * 2; i += 2) { data[i] = 255; data[i + 1] = 90; }
        MipChain.Fill(data, 37, 21, 2);
        // Starts just past the full-size image; the array began as zeros, so a texel left
        // unwritten fails.
        for (int i = 37 * 21 * 2; i < total; i += 2)
        {
            Assert.Equal(255, data[i]);
            Assert.Equal(90, data[i + 1]);
        }
    }

    [Fact]
    public void Halving_blends_each_two_by_two_block_and_three_texels_keep_the_middle_one()
    {
        // 6x1 -> 3x1 -> 1x1: pairs blend evenly (rounded), then the middle of three is kept.
        var data = new byte[MipChain.TotalBytes(6, 1, 1)];
        new byte[] { 0, 100, 40, 40, 200, 201 }.CopyTo(data, 0);
        MipChain.Fill(data, 6, 1, 1);
        // 200 and 201 average 200.5, which rounds up to 201.
        Assert.Equal(new byte[] { 50, 40, 201 }, data[6..9]);
        Assert.Equal(40, data[9]);
    }
}
