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
    // the scene switched to, whether the switch let a course's art go -> collections before its first frame, in all
    [InlineData(SceneNames.GamePlay, false, 1, 2)]
    [InlineData(SceneNames.MainMenu, false, 0, 1)]
    [InlineData(SceneNames.Loading, false, 0, 1)]
    [InlineData(SceneNames.MainMenu, true, 1, 2)]
    [InlineData(SceneNames.Gallery, true, 1, 2)]
    [InlineData(SceneNames.GamePlay, true, 1, 2)]
    public void A_switch_collects_a_run_s_build_leftovers_and_art_let_go_before_its_first_frame_draws(string scene, bool artLetGo,
        int beforeDraw, int atEnd)
    {
        using var engine = StillEngine.Create();
        var collector = SwitchCollector.Install(engine);
        engine.Scenes.Register(SceneNames.MainMenu, Plain);
        engine.Scenes.Register(scene, Plain);
        engine.Scenes.Load(SceneNames.MainMenu);
        engine.RunFrame(1 / 60f);
        int before = collector.Collections;
        int atSwitch = -1;
        // as the game does when the switch lets a course's art go
        if (artLetGo) engine.Scenes.Switched += _ => collector.CollectAtThisSwitch();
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
