/*
 * Tests how the engine's scene loader treats requests that cannot go straight through: unknown
 * names, a load that overtakes another, and a builder that waits for a task. The small iterator
 * builders stand for scenes; each yield hands control back to the loader, which resumes the
 * builder later. The first two tests use the whole game, the last a bare engine whose frames are
 * run by hand.
 */
using System.Collections;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Robustness;

[Collection("GameStatics")]
public sealed class SceneRequestTests
{
    [Fact]
    public void A_request_for_a_scene_this_build_lacks_is_refused_with_a_line_and_the_game_stays()
    {
        using var game = new GameHarness();
        game.Boot(SceneNames.Settings);
        game.Engine.Scenes.Load("NoSuchScene");
        var op = game.Engine.Scenes.LoadAsync("NoSuchSceneEither");
        game.Step(3);
        // A refused load still counts as done, so code that polls the operation does not wait
        // forever.
        Assert.True(op.IsDone);
        Assert.False(game.Engine.Scenes.IsLoading);
        Assert.Equal(SceneNames.Settings, game.Engine.Scenes.ActiveName);
        Assert.Contains("Scene \"NoSuchScene\" is not in this build; staying in Settings", game.Log);
        Assert.Contains("Scene \"NoSuchSceneEither\" is not in this build; staying in Settings", game.Log);
    }

    /// <summary>
    /// Counts how often SlowScene's finally block ran. It is static because the builder is, so the
    /// test sets it to 0 before loading.
    /// </summary>
    private static int builderClosed;

    private static IEnumerable SlowScene(SceneBuildContext ctx)
    {
        // Disposing an iterator that is paused inside a try runs its finally block, so the counter
        // also shows when the loader closes a builder it abandons.
        try
        {
            for (int i = 0; i < 10; i++)
            {
                var root = ctx.Create("root" + i);
                ctx.Create("child" + i, root.Transform);
                yield return null;
            }
        }
        finally
        {
            builderClosed++;
        }
    }

    [Fact]
    public void A_foreground_load_during_a_background_load_drops_the_half_built_scene()
    {
        using var game = new GameHarness();
        game.Engine.Scenes.Register("Slow", SlowScene);
        game.Boot(SceneNames.Settings);
        builderClosed = 0;
        var op = game.Engine.Scenes.LoadAsync("Slow");
        // The builder yields ten times, so after four frames the load is meant to be only part of
        // the way through.
        game.Step(4);
        game.Engine.Scenes.Load(SceneNames.MainMenu);
        game.Step(2);
        Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.ActiveName);
        // The dropped load is never reported as done.
        Assert.False(op.IsDone);
        Assert.Equal(1, builderClosed);
        Assert.DoesNotContain(game.Engine.LiveObjects(), o => o.Name.StartsWith("root", StringComparison.Ordinal) || o.Name.StartsWith("child", StringComparison.Ordinal));
    }

    private static IEnumerable WorkerScene(SceneBuildContext ctx, Task work)
    {
        ctx.Create("before");
        yield return work;
        ctx.Create("after");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_background_load_waits_for_the_work_it_yields_headless_at_once_in_a_window_over_frames(bool headless)
    {
        // Keeps the task running until the test opens the gate, so the moment the work ends is
        // under the test's control.
        var gate = new ManualResetEventSlim();
        var work = Task.Run(() => gate.Wait());
        using var engine = new Engine(new EngineBackends
        {
            Renderer = new RecordingRenderer(),
            Input = new ScriptedInput(),
            Audio = new SilentAudioOut(() => 0),
            RealTime = () => 0,
            LogToStdout = false,
            Headless = headless,
        });
        engine.Scenes.Register("Worker", ctx => WorkerScene(ctx, work));
        var op = engine.Scenes.LoadAsync("Worker");
        // A headless frame blocks until the yielded task ends, so the gate must be opened from
        // another thread, or the loop below would never return.
        if (headless) _ = Task.Delay(200).ContinueWith(_ => gate.Set());
        for (int i = 0; i < 10; i++) engine.RunFrame(1 / 60f);
        if (!headless)
        {
            // the frames go on while the work runs; the load goes on once it is done
            Assert.False(op.IsDone);
            gate.Set();
            // Makes sure the task has really ended before the next frames look at it.
            await work;
            for (int i = 0; i < 3; i++) engine.RunFrame(1 / 60f);
        }
        Assert.True(op.IsDone);
        Assert.Equal("Worker", engine.Scenes.ActiveName);
        // This object is created after the yield, so it exists only if the builder was resumed.
        Assert.NotNull(engine.Find("after"));
    }
}
