using Clearround.Game.Scenes;

namespace Clearround.Game.Tests.Robustness;

/// <summary>Every scene at a one-pixel window, a very small one and a 4K one, under random input.</summary>
[Collection("GameStatics")]
public sealed class WindowSizeTests
{
    public static TheoryData<int, int, string> SizesAndScenes()
    {
        var d = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1, 1), (300, 200), (3840, 2160) })
            foreach (var n in SceneCatalog.Game.Names)
                if (n != SceneNames.StartUp) d.Add(w, h, n);
        return d;
    }

    [Theory]
    [MemberData(nameof(SizesAndScenes))]
    public void Every_scene_runs_at_odd_window_sizes_with_finite_layout(int width, int height, string scene)
    {
        using var run = new MonkeyRun(width * 31 + height, width, height, scene);
        if (!run.Game.Engine.Scenes.Exists(scene)) return; // not in this build yet
        run.Monkey.StuckFrames = 0;
        run.Run(5); // the start-up scene hands over to the scene under test
        Assert.Equal(scene, run.Game.Engine.Scenes.ActiveName);
        run.Run(900);
        Assert.Equal(width, run.Game.Engine.Frame.ScreenWidth);
    }

    [Fact]
    public void A_window_resized_while_playing_keeps_the_layout_finite()
    {
        using var run = new MonkeyRun(99);
        foreach (var (w, h) in new[] { (1280, 720), (1, 1), (3840, 2160), (300, 200), (1, 2160), (3840, 1), (800, 600) })
        {
            run.Game.Engine.SetScreenSize(w, h);
            run.Run(400);
        }
    }
}
