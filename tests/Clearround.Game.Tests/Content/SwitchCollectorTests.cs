using System.Collections;
using Clearround.Game.Content;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Content;

/// <summary>
/// The start-up scene lives for one frame on the way to the first real scene: its switch never collects, so the
/// first screen is not held back, and the first real scene's switch collects what start-up left.
/// </summary>
[Collection("GameStatics")]
public sealed class SwitchCollectorTests
{
    private static IEnumerable Plain(SceneBuildContext ctx)
    {
        ctx.Create("plain");
        yield break;
    }

    [Fact]
    public void The_start_up_scene_s_switch_does_not_collect_and_the_first_real_scene_s_does()
    {
        using var engine = StillEngine.Create();
        var collector = SwitchCollector.Install(engine);
        engine.Scenes.Register(SceneNames.StartUp, Plain);
        engine.Scenes.Register(SceneNames.MainMenu, Plain);
        // well over the collector's threshold, as start-up's content is
        var made = new byte[SwitchCollector.Threshold + (1 << 20)];

        engine.Scenes.Load(SceneNames.StartUp);
        engine.RunFrame(1 / 60f);
        Assert.Equal(SceneNames.StartUp, engine.Scenes.ActiveName);
        Assert.Equal(0, collector.Collections);

        engine.Scenes.Load(SceneNames.MainMenu);
        engine.RunFrame(1 / 60f);
        Assert.Equal(SceneNames.MainMenu, engine.Scenes.ActiveName);
        Assert.Equal(1, collector.Collections);
        GC.KeepAlive(made);
    }

    [Theory]
    [InlineData(SceneNames.GamePlay, 1, 2)]
    [InlineData(SceneNames.MainMenu, 0, 1)]
    [InlineData(SceneNames.Loading, 0, 1)]
    public void A_run_s_switch_collects_its_build_s_leftovers_before_its_first_frame_draws(string scene, int beforeDraw, int atEnd)
    {
        using var engine = StillEngine.Create();
        var collector = SwitchCollector.Install(engine);
        engine.Scenes.Register(SceneNames.MainMenu, Plain);
        engine.Scenes.Register(scene, Plain);
        engine.Scenes.Load(SceneNames.MainMenu);
        engine.RunFrame(1 / 60f);
        int before = collector.Collections;
        int atSwitch = -1;
        engine.Scenes.Switched += _ => atSwitch = collector.Collections - before;
        // a build's leftovers, well over the collector's threshold
        for (int i = 0; i < 4; i++) _ = new byte[SwitchCollector.Threshold / 2];

        engine.Scenes.Load(scene);
        engine.RunFrame(1 / 60f);
        Assert.Equal(scene, engine.Scenes.ActiveName);
        Assert.Equal(beforeDraw, atSwitch);
        Assert.Equal(atEnd, collector.Collections - before);
    }
}
