namespace Clearround.Desktop.Rendering;

/// <summary>
/// Where a frame's 3D pass draws: into the offscreen target at the level's scale and samples, or straight into
/// the window. A pass at the window's own size with nothing drawn after it at that size (no edge smoothing) goes
/// straight into the window when multisampling has nothing to smooth: the level has no samples, or the pass has
/// no edges (nothing but the sky, a triangle over the whole view, or a camera that asks for no multisampling).
/// Those are the same pixels as the target's, and the driver then holds no target at all.
/// </summary>
internal readonly record struct ScenePass(int Width, int Height, int Samples, bool ToWindow, bool Direct)
{
    public static ScenePass For(QualityProfile profile, int windowWidth, int windowHeight, bool edges)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        int tw = Math.Max(1, (int)MathF.Round(w * profile.Scale)), th = Math.Max(1, (int)MathF.Round(h * profile.Scale));
        bool windowSize = tw == w && th == h;
        if (windowSize && !profile.Fxaa && (profile.Samples <= 0 || !edges)) return new ScenePass(w, h, 0, false, true);
        // a multisampled picture of the window's size with no smoothing after it needs no texture of its own
        bool toWindow = profile.Samples > 0 && !profile.Fxaa && windowSize;
        return new ScenePass(tw, th, Math.Max(0, profile.Samples), toWindow, false);
    }
}
