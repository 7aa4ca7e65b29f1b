using Clearround.Desktop.Rendering;
using Clearround.Platform;

namespace Clearround.Desktop.Tests;

/// <summary>
/// Where a frame's 3D pass draws at each level: straight into the window only where the target would give the
/// same pixels (the window's size, no smoothing after, nothing for samples to smooth), and which frames keep the
/// sun's depth maps.
/// </summary>
public class ScenePassTests
{
    public static TheoryData<string, GraphicsLevel, int, int, bool, (int, int, int, bool, bool)> Cases => new()
    {
        { "high with edges: multisampled, resolved into the window", GraphicsLevel.High, 1280, 720, true, (1280, 720, 4, true, false) },
        { "high, only the sky: straight into the window", GraphicsLevel.High, 1280, 720, false, (1280, 720, 0, false, true) },
        { "medium keeps its smaller target even without edges", GraphicsLevel.Medium, 1280, 720, false, (960, 540, 0, false, false) },
        { "medium with edges", GraphicsLevel.Medium, 1280, 720, true, (960, 540, 0, false, false) },
        { "low at half size", GraphicsLevel.Low, 1280, 720, true, (640, 360, 0, false, false) },
        { "low on a 1x1 window still rounds to a pixel", GraphicsLevel.Low, 1, 1, true, (1, 1, 0, false, false) },
        { "a window of no size counts as one pixel", GraphicsLevel.High, 0, 0, true, (1, 1, 4, true, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachLevelDrawsWhereTheSamePixelsCostLeast(string what, GraphicsLevel level, int width, int height, bool edges, (int, int, int, bool, bool) expected)
    {
        var pass = ScenePass.For(QualityProfile.For(level), width, height, edges);
        Assert.True(expected == (pass.Width, pass.Height, pass.Samples, pass.ToWindow, pass.Direct), what);
    }

    [Fact]
    public void AFullSizeProfileWithoutSamplesOrSmoothingDrawsStraightIn()
    {
        var plain = new QualityProfile(1f, 0, false, 2048, 4);
        Assert.Equal(new ScenePass(800, 600, 0, false, true), ScenePass.For(plain, 800, 600, edges: true));
        // smoothing at the window's size still needs a picture to read from
        var smoothed = plain with { Fxaa = true };
        Assert.Equal(new ScenePass(800, 600, 0, false, false), ScenePass.For(smoothed, 800, 600, edges: true));
    }

    public static TheoryData<string, bool, bool, float, bool> ShadowCases => new()
    {
        { "a sun casting shadows", true, true, 60f, true },
        { "no sun", false, true, 60f, false },
        { "a sun with its shadows off", true, false, 60f, false },
        { "no shadow distance", true, true, 0f, false },
    };

    [Theory]
    [MemberData(nameof(ShadowCases))]
    public void OnlyFramesWithSunShadowsKeepTheDepthMaps(string what, bool sun, bool sunShadows, float distance, bool expected)
    {
        var f = new RenderFrame { HasSun = sun, SunShadows = sunShadows };
        f.Settings.ShadowDistance = distance;
        Assert.True(expected == SceneRenderer.CastsShadows(f), what);
    }
}
