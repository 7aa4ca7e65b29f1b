using Clearround.Desktop.Rendering;

namespace Clearround.Desktop.Tests;

/// <summary>Which version of a detail is drawn at which distance, and that a camera at the switch does not flicker.</summary>
public class DetailChoiceTests
{
    // a 0.2 m detail on a 360-pixel-high target with a 55 degree view (the game's riding camera at low): about
    // 346 pixels at one metre, so 1.5 pixels (the switch) at 46 m
    private const float Size = 0.2f;
    private static readonly float Pixels = DetailChoice.PixelsAtUnitDistance(360, 55f);

    [Fact]
    public void Pixels_at_unit_distance_follow_the_target_height_and_the_view()
    {
        Assert.Equal(345.8f, Pixels, 1);
        Assert.Equal(2 * Pixels, DetailChoice.PixelsAtUnitDistance(720, 55f), 2);
        Assert.Equal(360f, DetailChoice.PixelsAtUnitDistance(720, 90f), 2);
    }

    /// <summary>Distances walked in turn, from near, and the version drawn at each ("n" near, "f" far).</summary>
    [Theory]
    [InlineData("10 30 41 45", "nnnn")]              // nearing the switch from near: stays near
    [InlineData("10 30 52 60 200", "nnfff")]         // past the band: far, and far beyond
    [InlineData("60 50 42 40 30", "fffnn")]          // coming back: far until the band's near side
    [InlineData("60 45 50 45 50 45", "ffffff")]      // resting inside the band: no flicker
    [InlineData("30 47 50 47 50", "nnnnn")]          // the same band entered from near: no flicker
    [InlineData("60 40 60 40", "fnfn")]               // crossing the whole band each way switches each time
    [InlineData("0 -5 60", "nnf")]                   // inside the bounds (0 or less): near
    public void A_walk_of_distances_gives_these_versions(string distances, string versions)
    {
        bool far = false;
        var seen = new List<char>();
        foreach (var d in distances.Split(' ').Select(float.Parse))
        {
            far = DetailChoice.Far(Size, d, Pixels, far);
            seen.Add(far ? 'f' : 'n');
        }
        Assert.Equal(versions, new string(seen.ToArray()));
    }

    [Theory]
    [InlineData(720, 90)]  // switch at 0.2 * 360 / 1.5 = 48 m, band 43.2..53.3
    [InlineData(360, 90)]  // half the pixels: at half the distance
    public void The_switch_moves_with_the_pixels_a_detail_covers(int height, float fov)
    {
        float p = DetailChoice.PixelsAtUnitDistance(height, fov);
        float at = Size * p / DetailChoice.SwitchPixels;
        Assert.False(DetailChoice.Far(Size, at * 1.05f, p, wasFar: false));
        Assert.True(DetailChoice.Far(Size, at * 1.2f, p, wasFar: false));
        Assert.True(DetailChoice.Far(Size, at * 0.95f, p, wasFar: true));
        Assert.False(DetailChoice.Far(Size, at * 0.85f, p, wasFar: true));
    }

    [Fact]
    public void No_pixels_or_no_distance_draws_near()
    {
        Assert.False(DetailChoice.Far(Size, 100, 0, wasFar: true));
        Assert.False(DetailChoice.Far(Size, float.NaN, Pixels, wasFar: true));
    }
}
