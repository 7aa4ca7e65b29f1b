/*
 * Drives the game with seeded random input through MonkeyRun and judges it by its log, the scenes
 * it reached and the state of the engine. The long runs look for errors and unvisited scenes, and
 * the replay test compares whole runs of equal and different seeds. The rest use a short run only
 * to get a live game, then call the engine or the game directly.
 */
using Clearround.Game.Scenes;
using Clearround.Game.Tools;
using Xunit.Abstractions;

namespace Clearround.Game.Tests.Robustness;

[Collection("GameStatics")]
public sealed class MonkeyTests
{
    private readonly ITestOutputHelper output;

    public MonkeyTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Every scene a player can be in (the start-up scene and the aliases aside).</summary>
    private static IEnumerable<string> PlayableScenes(GameHarness game) =>
        game.Engine.Scenes.Names.Where(n => n != SceneNames.StartUp && !SceneCatalog.Game.IsAlias(n));

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2026)]
    [InlineData(20260101)]
    public void Twenty_thousand_frames_of_random_input_travel_over_every_scene_without_an_error(int seed)
    {
        using var run = new MonkeyRun(seed);
        run.Run(20_000);
        output.WriteLine(run.Monkey.Summary());
        // Messages without a receiver are only printed, once each, and do not fail the test.
        foreach (var line in run.Game.Log.Where(l => l.Contains("has no receiver", StringComparison.Ordinal)).Distinct())
            output.WriteLine("  " + line);
        Assert.DoesNotContain(run.Game.Log, l => l.StartsWith("Unhandled", StringComparison.Ordinal));
        // Holds for each seed by itself, so 20,000 frames must be enough for any one of them to
        // reach every playable scene.
        Assert.Empty(PlayableScenes(run.Game).Except(run.Visited));
    }

    [Fact]
    public void The_same_seed_replays_the_same_run()
    {
        // the gallery's way into the gameplay scene is a background load whose builder waits for worker threads
        string Trace(int seed)
        {
            // Each run is disposed before the next begins, so the two compared runs do not
            // overlap.
            using var run = new MonkeyRun(seed, firstScene: SceneNames.Gallery);
            run.Run(4_000);
            return $"{run.Monkey.Events} {run.Game.Engine.Scenes.ActiveName}\n" + string.Join("\n", run.Game.Log);
        }
        Assert.Equal(Trace(11), Trace(11));
        // Guards the check above: a trace that ignored the seed would pass it as well.
        Assert.NotEqual(Trace(11), Trace(12));
    }

    [Fact]
    public void Quitting_is_turned_into_a_return_to_the_main_menu_with_game_time_running()
    {
        using var run = new MonkeyRun(3, firstScene: SceneNames.Settings);
        // Gives the start-up scene time to hand over before the quit is asked for.
        run.Run(10);
        run.Game.Engine.Time.TimeScale = 0f; // as a pause screen leaves it
        run.Game.Engine.Application.Quit();
        run.Game.Step(2);
        Assert.False(run.Game.Engine.Application.QuitRequested);
        Assert.Equal(SceneNames.MainMenu, run.Game.Engine.Scenes.ActiveName);
        Assert.Equal(1f, run.Game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Addresses_are_checked_but_never_opened()
    {
        using var run = new MonkeyRun(4);
        run.Run(5);
        var app = run.Game.Engine.Application;
        var page = run.Game.Engine.Services.Get<Clearround.Game.Config.GameSettings>()?.DeveloperPageA;
        // The page depends on the game settings and may be null; the file address below is checked
        // either way.
        if (page != null) Assert.False(app.OpenUrl(page));
        Assert.False(app.OpenUrl("file:///etc/passwd"));
        Assert.Empty(app.OpenedUrls);
        Assert.Empty(run.Game.Headless.Host.Opened);
        // Even the allowed page returns false and opens nothing, so this log line is the only sign
        // that the policy accepted it.
        if (page != null) Assert.Contains(run.Game.Log, l => l.EndsWith("(the game's policy allows it)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failure_names_the_seed_to_replay_with()
    {
        using var run = new MonkeyRun(5);
        run.Run(10);
        // Called directly, not by making a frame throw, so the message comes from the game and not
        // from MonkeyRun.
        new Clearround.Game.ClearroundGame().Failed(run.Game.Engine, new InvalidOperationException("boom"));
        Assert.Contains(run.Game.Log, l => l.Contains("Monkey seed 5 failed at frame", StringComparison.Ordinal) && l.EndsWith("replay with --monkey 5", StringComparison.Ordinal));
    }
}
