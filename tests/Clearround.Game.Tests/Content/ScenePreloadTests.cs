using Clearround.Game.Content;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Content;

/// <summary>
/// The gameplay scene's load makes the pictures it shows only later (the pause and end-of-run panels, the
/// pressed looks of its controls) before it switches in, so a window never makes them in the frame that first
/// draws them; a headless load makes none.
/// </summary>
[Collection("GameStatics")]
public sealed class ScenePreloadTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_run_s_later_pictures_are_made_while_it_loads_in_a_window_only(bool headless, bool made)
    {
        GameFlags.Reset();
        var later = new[] { Pictures.PauseMenuBackground, Pictures.GameOverPanel, Pictures.LevelCompletePanel, Pictures.JumpControlPressed, Pictures.Resume.Active };
        foreach (var t in later) t.ReleasePixels();
        double clock = 0;
        using var engine = new Engine(new EngineBackends
        {
            Renderer = new RecordingRenderer(),
            Input = new ScriptedInput(),
            Audio = new SilentAudioOut(() => clock),
            Storage = new MemoryPrefsStorage(),
            Host = new HeadlessHostServices(),
            RealTime = () => clock,
            LogToStdout = false,
            Headless = headless,
        });
        engine.SetScreenSize(1280, 720);
        ClearroundGame.Install(engine, new GameOptions { Level = 1 });
        engine.Scenes.LoadAsync(SceneNames.GamePlay);
        for (int i = 0; i < 3000 && engine.Scenes.ActiveName != SceneNames.GamePlay; i++)
        {
            clock += HeadlessEngine.FrameSeconds;
            engine.RunFrame(HeadlessEngine.FrameSeconds);
            if (!headless) Thread.Sleep(1);
        }
        Assert.Equal(SceneNames.GamePlay, engine.Scenes.ActiveName);
        Assert.All(later, t => Assert.Equal(made, t.HasPixels));
    }
}
