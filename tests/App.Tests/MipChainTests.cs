using Engine;
using Engine.RaylibBackend;

namespace App.Tests;

/// <summary>The smaller levels sent with a picture: sizes as the graphics side takes them, each pixel the mean of four.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(4, 4, new[] { 4, 4, 2, 2, 1, 1 })]
    [InlineData(256, 96, new[] { 256, 96, 128, 48, 64, 24, 32, 12, 16, 6, 8, 3, 4, 1, 2, 1, 1, 1 })]
    [InlineData(3, 2, new[] { 3, 2, 1, 1 })]
    public void Every_level_follows_at_half_the_size_down_to_one_pixel(int width, int height, int[] sizes)
    {
        var (data, levels) = MipChain.Of(new ImageData(width, height));

        Assert.Equal(sizes.Length / 2, levels);
        var bytes = 0;
        for (var i = 0; i < sizes.Length; i += 2)
        {
            bytes += sizes[i] * sizes[i + 1] * 4;
        }

        Assert.Equal(bytes, data.Length);
    }

    [Fact]
    public void A_level_pixel_is_the_rounded_mean_of_the_four_above_it_and_an_odd_edge_counts_again()
    {
        // 3 x 2: the first column pair averages into the one pixel of the next level; the third column is left out as a half
        var image = new ImageData(3, 2);
        byte[] reds = [10, 20, 250, 31, 40, 250];
        for (var i = 0; i < reds.Length; i++)
        {
            image.Pixels[i * 4] = reds[i];
            image.Pixels[(i * 4) + 3] = 255;
        }

        var (data, _) = MipChain.Of(image);

        Assert.Equal(image.Pixels, data[..24]);
        Assert.Equal(new byte[] { 25, 0, 0, 255 }, data[24..28]); // (10 + 20 + 31 + 40 + 2) / 4

        // a column of one: its pixel is counted twice
        var column = new ImageData(1, 2);
        column.Pixels[0] = 100;
        column.Pixels[4] = 201;
        Assert.Equal(151, MipChain.Of(column).Data[8]); // (100 + 100 + 201 + 201 + 2) / 4
    }
}
