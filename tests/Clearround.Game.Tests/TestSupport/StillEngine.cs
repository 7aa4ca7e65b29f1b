using Clearround.Platform;

namespace Clearround.Game.Tests;

/// <summary>
/// An engine on the headless backends whose clocks stand still (every frame is driven by the test), drawing to the
/// given renderer (a recording one by default), with no preferences on disk and no log on the console.
/// </summary>
public static class StillEngine
{
    public static Engine Create(IRenderer? renderer = null) => new(new EngineBackends
    {
        Renderer = renderer ?? new RecordingRenderer(),
        Input = new ScriptedInput(),
        Audio = new SilentAudioOut(() => 0),
        Storage = new MemoryPrefsStorage(),
        Host = new HeadlessHostServices(),
        RealTime = () => 0,
        LogToStdout = false,
    });
}
