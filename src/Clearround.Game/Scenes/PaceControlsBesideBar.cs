using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>
/// Keeps the push and easy controls right of the speed bar. The bar is laid out in the GUI's design space, so it
/// widens with the window, while the controls keep their size and place by the window's height: in a window much
/// wider than tall (a 21:9 or 32:9 screen, a window dragged flat) the bar would come over them.
/// </summary>
public sealed class PaceControlsBesideBar : Behaviour
{
    /// <summary>The gap kept between the bar and the controls, in window heights.</summary>
    public const float Gap = 0.02f;

    public CoursePathFollower? follower;
    public ScreenTexture[] controls = Array.Empty<ScreenTexture>();
    /// <summary>The controls' own distance from the left edge, in window heights, kept wherever the bar leaves room.</summary>
    public float left;

    public override void LateUpdate()
    {
        if (follower is null) return;
        float unit = ScreenPlacement.Unit(Screen.Width, Screen.Height);
        float barRight = MathF.Max(follower.posProgressBarEmpty.X, follower.posProgressBarFull.X) + follower.size.X;
        float x = MathF.Max(left, barRight * Screen.Width / follower.originalWidth / unit + Gap);
        foreach (var c in controls) c.Placement.Offset.X = x;
    }
}
