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
        using var engine = new Engine(new EngineBackends
        {
            Renderer = new RecordingRenderer(),
            Input = new ScriptedInput(),
            Audio = new SilentAudioOut(() => 0),
            Storage = new MemoryPrefsStorage(),
            Host = new HeadlessHostServices(),
            RealTime = () => 0,
            LogToStdout = false,
        });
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
}
