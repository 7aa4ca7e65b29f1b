using Clearround.Game;
using Clearround.Platform;

namespace Clearround.Game.Tests;

/// <summary>Tests that touch the game's process-wide flags run one at a time.</summary>
[CollectionDefinition("GameStatics", DisableParallelization = true)]
public sealed class GameStaticsCollection { }

/// <summary>
/// A headless engine with the game's scenes registered and its static flags back at their start values.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(GameOptions? options = null, IPrefsStorage? storage = null, int width = 1280, int height = 720,
        bool audioAvailable = true, TimeSpan? prefsWriteDelay = null, bool drawsScene = true)
    {
        GameFlags.Reset();
        Headless = new HeadlessEngine(storage, width, height, audioAvailable, prefsWriteDelay: prefsWriteDelay, drawsScene: drawsScene);
        Options = options ?? new GameOptions();
        ClearroundGame.Install(Engine, Options);
    }

    public HeadlessEngine Headless { get; }
    public Engine Engine => Headless.Engine;
    public ScriptedInput Input => Headless.Input;
    public GameOptions Options { get; }
    public IReadOnlyList<string> Log => Engine.Log.Messages;

    /// <summary>Starts the game as the launcher does (start-up scene, then the first scene) and runs until it is there.</summary>
    public void Boot(string? firstScene = null)
    {
        if (firstScene != null) Options.FirstScene = firstScene;
        Engine.Scenes.Load(Clearround.Game.Scenes.SceneNames.StartUp);
        Headless.Step();
        if (!Headless.RunUntil(() => Engine.Scenes.ActiveName == Options.FirstScene && !Engine.Scenes.IsLoading, 600))
            throw new InvalidOperationException($"did not reach {Options.FirstScene}; at {Engine.Scenes.ActiveName}");
        Headless.Step();
    }

    public void Step(int frames = 1) => Headless.Step(frames);

    /// <summary>A key pressed for one frame and released in the next.</summary>
    public void Tap(string key)
    {
        Input.KeyDown(key);
        Step();
        Input.KeyUp(key);
        Step();
    }
    public void RunSeconds(double s) => Headless.RunSeconds(s);

    public void Dispose() => Headless.Dispose();
}
