using Clearround.Desktop.Rendering;

namespace Clearround.Desktop.Tests;

/// <summary>
/// A screen picture drawn at half its size or less is held on the GPU from its first mip level down: that level
/// must be what the driver would have made, each pixel the rounded mean of its 2 x 2 block, channel by channel.
/// </summary>
public sealed class HalfPictureTests
{
    private static byte[] Pixels(int width, int height, Func<int, int, int, int> value)
    {
        var p = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 4; k++)
                    p[(y * width + x) * 4 + k] = (byte)value(x, y, k);
        return p;
    }

    [Theory]
    // width, height, expected width, expected height
    [InlineData(4, 2, 2, 1)]
    [InlineData(6, 4, 3, 2)]
    [InlineData(5, 3, 2, 1)]
    [InlineData(1, 6, 1, 3)]
    public void Each_pixel_is_the_rounded_mean_of_its_block_and_the_size_halves_down(int width, int height, int w, int h)
    {
        // every channel differs from block to block and within one, so a shifted or swapped block shows
        var src = Pixels(width, height, (x, y, k) => (x * 37 + y * 91 + k * 53) % 256);
        var (half, hw, hh) = GpuCache.Halve(src, width, height);
        Assert.Equal((w, h), (hw, hh));
        Assert.Equal(w * h * 4, half.Length);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int k = 0; k < 4; k++)
                {
                    int x1 = Math.Min(2 * x + 1, width - 1), y1 = Math.Min(2 * y + 1, height - 1);
                    int sum = src[(2 * y * width + 2 * x) * 4 + k] + src[(2 * y * width + x1) * 4 + k]
                        + src[(y1 * width + 2 * x) * 4 + k] + src[(y1 * width + x1) * 4 + k];
                    Assert.Equal((sum + 2) / 4, half[(y * w + x) * 4 + k]);
                }
    }

    [Fact]
    public void A_flat_picture_stays_flat_and_halves_round_to_nearest()
    {
        var flat = Pixels(8, 8, (_, _, k) => 10 * k + 7);
        Assert.Equal(Pixels(4, 4, (_, _, k) => 10 * k + 7), GpuCache.Halve(flat, 8, 8).Rgba);
        // 255, 255, 255, 254 -> 254.75 -> 255; 0, 0, 1, 1 -> 0.5 -> 1 (half rounds up)
        var edge = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 1, 0, 0, 254, 1, 0, 0 };
        Assert.Equal(new byte[] { 255, 1, 0, 0 }, GpuCache.Halve(edge, 2, 2).Rgba);
    }

    [Theory]
    // width, height, levels, bytes of the whole chain: every side halves (rounded down, at least 1) to 1 x 1, as
    // GL counts a complete chain; one level short leaves the texture incomplete, and it samples black
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(1, 6, 3, (6 + 3 + 1) * 4)]
    [InlineData(128, 128, 8, 21845 * 4)]
    [InlineData(760, 800, 10, (608000 + 152000 + 38000 + 9500 + 2350 + 575 + 132 + 30 + 6 + 1) * 4)]
    public void A_mip_chain_goes_down_to_one_pixel_as_GL_counts_it(int width, int height, int levels, long bytes)
    {
        Assert.Equal((levels, bytes), GpuCache.MipChain(width, height));
        Assert.Equal(1 + (int)Math.Floor(Math.Log2(Math.Max(width, height))), levels);
    }
}
