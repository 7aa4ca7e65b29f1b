using Clearround.Platform;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// What a graphics level means to this renderer: the 3D pass's share of the window's resolution, its
/// multisampling (or the cheap edge smoothing pass instead), the sun shadow map's size and its filter taps.
/// </summary>
public readonly record struct QualityProfile(float Scale, int Samples, bool Fxaa, int ShadowMapSize, int ShadowTaps)
{
    public static QualityProfile For(GraphicsLevel level) => level switch
    {
        GraphicsLevel.Low => new QualityProfile(0.5f, 0, true, 1024, 1),
        GraphicsLevel.Medium => new QualityProfile(0.75f, 0, true, 1024, 4),
        _ => new QualityProfile(1f, 4, false, 2048, 4),
    };
}
