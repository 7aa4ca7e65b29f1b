using System.Text.RegularExpressions;
using Clearround.Desktop.Rendering;

namespace Clearround.Desktop.Tests;

/// <summary>Which surface program a draw gets for the frame's lights and shadows and its material.</summary>
public class SurfaceVariantTests
{
    [Theory]
    // sun, its map, taps, moving casters, fog, point lights, unlit material -> the variant
    [InlineData(true, true, 1, true, true, 0, false, "sun shadows 1 moving fog")]
    [InlineData(true, true, 4, true, true, 0, false, "sun shadows 4 moving fog")]
    [InlineData(true, true, 4, false, true, 0, false, "sun shadows 4 fog")]           // nothing drawn into the moving map
    [InlineData(true, false, 4, true, true, 0, false, "sun fog")]                     // no map this frame: no taps, no moving map
    [InlineData(false, true, 4, true, false, 0, false, "no sun")]                     // a map without a sun is not looked up
    [InlineData(true, true, 1, true, true, 3, false, "sun shadows 1 moving fog points 3")]
    [InlineData(false, false, 1, false, true, 12, false, "no sun fog points 8")]     // more lights than the shader holds
    [InlineData(true, true, 4, true, true, 5, true, "unlit")]                         // unlit takes none of the frame's lighting
    [InlineData(false, false, 1, false, false, 0, true, "unlit")]
    public void A_draw_gets_the_variant_its_frame_and_material_need(bool sun, bool shadows, int taps, bool moving, bool fog,
        int points, bool unlit, string expected)
    {
        var frame = new SurfaceFrame(sun, shadows, taps, moving, fog, points);
        Assert.Equal(expected, SurfaceVariant.For(in frame, unlit).ToString());
    }

    [Fact]
    public void Every_variant_has_its_own_program_slot()
    {
        var seen = new Dictionary<int, SurfaceVariant>();
        foreach (var v in AllChoosable())
        {
            Assert.InRange(v.Index, 0, SurfaceVariant.Count - 1);
            Assert.True(seen.TryAdd(v.Index, v), $"{v} and {(seen.TryGetValue(v.Index, out var o) ? o : v)} share slot {v.Index}");
        }
    }

    [Fact]
    public void The_shared_source_tests_only_the_names_a_variant_defines()
    {
        // a misspelt name in the source would silently leave its part out of every variant
        var defined = new HashSet<string>();
        var tested = new HashSet<string>();
        foreach (var v in AllChoosable())
        {
            var source = Shaders.SurfaceFragment(v);
            Assert.StartsWith("#version 330\n", source);
            foreach (Match m in Regex.Matches(source, @"^\s*#define (\w+)", RegexOptions.Multiline)) defined.Add(m.Groups[1].Value);
            foreach (Match m in Regex.Matches(source, @"^\s*#(?:ifdef|ifndef|if) (\w+)", RegexOptions.Multiline)) tested.Add(m.Groups[1].Value);
        }
        Assert.Equal(defined.Order(), tested.Order());
    }

    /// <summary>Every variant <see cref="SurfaceVariant.For"/> can return.</summary>
    private static IEnumerable<SurfaceVariant> AllChoosable()
    {
        var result = new HashSet<SurfaceVariant>();
        foreach (bool sun in new[] { false, true })
        foreach (bool shadows in new[] { false, true })
        foreach (int taps in new[] { 1, 4 })
        foreach (bool moving in new[] { false, true })
        foreach (bool fog in new[] { false, true })
        foreach (bool unlit in new[] { false, true })
        for (int points = 0; points <= Shaders.MaxPointLights; points++)
            result.Add(SurfaceVariant.For(new SurfaceFrame(sun, shadows, taps, moving, fog, points), unlit));
        return result;
    }
}
