/*
 * Boots the gallery at several window sizes and compares the screen rectangles its objects report.
 * Each case builds its own GameHarness, finds the objects by name and asks their ScreenTexture or
 * ScreenText for a rectangle in the current screen, so the checks follow the layout code and not
 * fixed coordinates.
 */
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Menus;

/// <summary>The gallery's top row keeps its pieces apart in every window shape it is laid out for.</summary>
[Collection("GameStatics")]
public sealed class GalleryLayoutTests
{
    [Theory]
    [InlineData(800, 600)]   // 4:3
    [InlineData(1280, 1024)] // 5:4
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(500, 800)]   // narrower than 4:3: laid out as 4:3 on the width
    public void The_title_the_coin_counter_and_back_do_not_overlap(int width, int height)
    {
        using var g = new GameHarness(width: width, height: height);
        g.Boot(SceneNames.Gallery);
        var screen = g.Engine.Screen;
        Rect RectOf(string name) => g.Engine.Find(name)!.GetComponent<ScreenTexture>()!.GetScreenRect(screen);
        // The comparisons are strict, so rectangles that merely touch do not overlap: with a from
        // 0 to 10 and b starting at 10, 10 < 10 is false.
        static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

        var title = RectOf("TitleBackground");
        foreach (var other in new[] { "CoinBackground", "Coin", "GalleryBack" })
            Assert.False(Overlap(title, RectOf(other)), $"{other} {RectOf(other)} overlaps the title {title} at {width}x{height}");
        // The counter must also end inside the right edge of the window.
        Assert.True(RectOf("CoinBackground").X + RectOf("CoinBackground").Width <= width);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1000)] // narrower than 4:3: the frame shrinks with the width
    [InlineData(500, 800)]
    public void The_record_line_sits_on_the_frame_under_the_level_picture(int width, int height)
    {
        using var g = new GameHarness(width: width, height: height);
        g.Boot(SceneNames.Gallery);
        var screen = g.Engine.Screen;
        var frame = g.Engine.Find("PictureFrame")!.GetComponent<ScreenTexture>()!.GetScreenRect(screen);
        var picture = g.Engine.Find("LevelPicture")!.GetComponent<ScreenTexture>()!.GetScreenRect(screen);
        var line = g.Engine.Find("Record")!.GetComponent<ScreenText>()!.GetScreenRect(screen);
        // Only the middle of the line is tested, with both bounds allowed: a line at Y 500 with
        // height 40 gives 520, which must lie between the bottoms of picture and frame.
        float middle = line.Y + line.Height / 2;
        Assert.InRange(middle, picture.YMax, frame.YMax);
    }
}
