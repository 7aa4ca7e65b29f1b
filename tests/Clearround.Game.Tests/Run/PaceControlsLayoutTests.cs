/*
 * Boots the real play scene at several window sizes, presses Play, and compares the rectangles
 * that were drawn in that frame. The speed bar comes from the GUI command list and the push and
 * easy controls from the textured quads, so both are judged as they appear on screen and not from
 * their settings.
 */
using Clearround.Game.Content;
using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Tests.Run;

/// <summary>The speed bar, laid out in the GUI's design space, stays clear of the push and easy controls.</summary>
[Collection("GameStatics")]
public sealed class PaceControlsLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that share just an edge do not count as
    /// overlapping. Both need positive sizes, which is why the bar's rectangles are normalized
    /// first.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(800, 600, false)]
    [InlineData(1280, 720, false)]
    [InlineData(2560, 1080, true)]  // 21:9: the bar reached the controls
    [InlineData(2000, 700, true)]   // a window dragged flat
    [InlineData(3840, 1080, true)]  // a 32:9 screen
    [InlineData(2500, 400, true)]
    public void The_speed_bar_never_covers_the_push_and_easy_controls(int width, int height, bool moved)
    {
        using var h = new GameHarness(new GameOptions { Level = 1 }, width: width, height: height);
        h.Boot("GamePlayScene");
        // The button is looked up in the drawn frame, so the click lands on it at any of the
        // sizes.
        var play = h.Engine.Frame.Gui.First(c => c.Kind == GuiCommandKind.Button && c.StyleName == "Play").Rect;
        h.Input.Click(play.Center.X, play.Center.Y);
        Assert.True(h.Headless.RunUntil(() => Horse_Run.gameStart, 30));
        h.Step(2);

        var bar = h.Engine.Frame.Gui.Where(c => c.Texture == Pictures.ProgressBarEmpty || c.Texture == Pictures.ProgressBarFull)
            .Select(c => c.Rect.Normalized()).ToList();
        var follower = h.Engine.FindObjectOfType<CoursePathFollower>()!;
        var controls = h.Engine.Frame.Quads.Where(q => q.Texture == follower.PushTexture.Texture || q.Texture == follower.EasyTexture.Texture)
            .Select(q => q.Rect).ToList();
        Assert.Equal(2, bar.Count);
        Assert.Equal(2, controls.Count);
        foreach (var b in bar)
            foreach (var c in controls)
                Assert.False(Overlap(b, c), $"bar {b} over control {c}");

        // where there is room the controls keep their own place
        float own = 0.17f * ScreenPlacement.Unit(width, height);
        // Half a pixel of tolerance separates a control that was shifted from one at its own x.
        Assert.Equal(moved, MathF.Abs(controls[0].X - own) > 0.5f);
        Assert.True(controls.All(c => c.XMax < width * 0.5f), "still on the left half");
    }
}
