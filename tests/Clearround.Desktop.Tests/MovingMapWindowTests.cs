using Clearround.Desktop.Rendering;

namespace Clearround.Desktop.Tests;

/// <summary>
/// The moving casters' map covers a square of the sun's map around them. A square that misses part of a caster
/// (or of the clear margin the lookups read around it) would cut its shadow; one outside the map would draw it
/// off the texel grid.
/// </summary>
public sealed class MovingMapWindowTests
{
    [Theory]
    // casters' texels (min x, min y, max x, max y), map side, size so far; expected side
    [InlineData(100f, 100f, 110f, 120f, 1024, 64, 64)]
    [InlineData(500.5f, 300.2f, 560.1f, 310f, 1024, 64, 128)]   // 60 wide and the margin: twice the start
    [InlineData(0.5f, 0.5f, 10f, 10f, 1024, 64, 64)]            // at the map's corner
    [InlineData(1020f, 1000f, 1023.9f, 1023.9f, 1024, 64, 64)]  // at the far corner
    [InlineData(-50f, -80f, 2000f, 1500f, 1024, 64, 1024)]      // larger than the map: the whole map
    [InlineData(100f, 100f, 110f, 120f, 2048, 512, 512)]        // already larger: kept
    [InlineData(10f, 10f, 700f, 20f, 1024, 64, 1024)]           // past half the map along one side
    public void The_square_holds_the_casters_and_their_margin_inside_the_map(float minX, float minY, float maxX, float maxY, int full, int size, int expected)
    {
        var w = MovingMapWindow.Fit(minX, minY, maxX, maxY, full, size);
        Assert.Equal(expected, w.Size);
        Assert.InRange(w.X, 0, full - w.Size);
        Assert.InRange(w.Y, 0, full - w.Size);
        // every texel the casters touch, and the margin around them, as far as the map reaches
        int m = MovingMapWindow.Margin;
        Assert.True(w.X <= Math.Max(0, (int)MathF.Floor(minX) - m), $"left edge {w.X}");
        Assert.True(w.Y <= Math.Max(0, (int)MathF.Floor(minY) - m), $"bottom edge {w.Y}");
        Assert.True(w.X + w.Size >= Math.Min(full, (int)MathF.Ceiling(maxX) + m), $"right edge {w.X + w.Size}");
        Assert.True(w.Y + w.Size >= Math.Min(full, (int)MathF.Ceiling(maxY) + m), $"top edge {w.Y + w.Size}");
    }

    [Fact]
    public void A_square_that_fits_is_centred_on_the_casters()
    {
        // 20 x 20 texels in the middle of a 64 square: 22 texels either side
        var w = MovingMapWindow.Fit(500f, 300f, 514f, 314f, 1024, 64);
        Assert.Equal((475, 275), (w.X, w.Y));
    }
}
