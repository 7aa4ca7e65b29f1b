/*
 * Plays whole runs at a chosen level and checks what the instructions, pause, game over and level
 * complete screens show and where their buttons lead. Ride returns a game whose run has started;
 * the tests then advance frames until a static flag of Horse_Run reports the outcome, click a
 * panel button and follow the scenes it passes through. Drawing is checked in two places: panels
 * through the GUI commands, and the run's controls and HUD pictures through the quads of the last
 * rendered frame.
 */
using Clearround.Game.Content;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Screens;

/// <summary>The overlay screens over the real gameplay scene, ridden by the autoplay rider.</summary>
[Collection("GameStatics")]
public class ScreensInTheRunTests
{
    /// <summary>
    /// Stores the music preference before the boot so that it is in place when the scene starts.
    /// The wait is limited to 600 frames and asserted, so a run that never starts fails here and
    /// not in a later check.
    /// </summary>
    private static GameHarness Ride(int level, AutoplayMode mode)
    {
        var game = new GameHarness(new GameOptions { Level = level, Autoplay = mode });
        game.Engine.Prefs.SetInt("IsMusicBtn", 1);
        game.Boot(SceneNames.GamePlay);
        Assert.True(game.Headless.RunUntil(() => Horse_Run.gameStart, 600), "the autoplay rider did not press Play");
        return game;
    }

    /// <summary>
    /// Runs only two frames after the click: enough for the button to act and the switch to begin,
    /// not for the next gameplay scene to be ready. Callers wait for that themselves.
    /// </summary>
    private static void ClickDesign(GameHarness game, Rect design)
    {
        var s = GuiFrame.Scale(game.Engine.Screen, 1024, 768);
        game.Input.Click(design.Center.X * s.X, design.Center.Y * s.Y);
        game.Step(2);
    }

    /// <summary>
    /// Returns a list that keeps growing as scenes switch. Call it before the click that leaves, so
    /// that no switch is missed; the switch made by the boot is not in it.
    /// </summary>
    private static List<string> FollowScenes(GameHarness game)
    {
        var list = new List<string>();
        game.Engine.Scenes.Switched += list.Add;
        return list;
    }

    private static bool Drew(GameHarness game, Texture2D t) => game.Engine.Gui.Commands.Any(c => c.Texture == t);

    /// <summary>Whether the last frame drew any of the run's on-screen controls (jump, push, easy, either look).</summary>
    private static bool RunControlsDrawn(GameHarness game)
    {
        var run = game.Engine.FindObjectOfType<Horse_Run>()!;
        var follower = game.Engine.FindObjectOfType<CoursePathFollower>()!;
        var elements = new[]
        {
            run.JumpTexture, run.JumpTexture_Clicker, follower.PushTexture, follower.PushTexture_Clicker,
            follower.EasyTexture, follower.EasyTexture_Clicker,
        };
        // Compares by texture, because a quad is matched to its control only through the picture
        // it shows. At least one frame must have been rendered, or Last is null.
        return game.Headless.Renderer.Last!.Quads.Any(q => elements.Any(e => e.Texture == q.Texture));
    }

    /// <summary>
    /// A wide and a 4:3 window, because the margin around the panel depends on the shape of the
    /// window.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 480)]
    public void Behind_the_instructions_panel_nothing_of_the_run_shows_and_after_play_it_all_does(int width, int height)
    {
        // the panel's picture leaves a margin at the window's edge: the jump control and the HUD pictures stood in it
        using var game = new GameHarness(new GameOptions { Level = 1 }, width: width, height: height);
        game.Boot(SceneNames.GamePlay);
        game.Step(3);
        var run = game.Engine.FindObjectOfType<Horse_Run>()!;
        var pause = game.Engine.FindObjectOfType<PauseController_Script>()!;
        var hud = new[] { pause.TimerLableTexture!, pause.HurdelLableTexture!, pause.FaultLableTexture! };
        bool Shown(ScreenTexture e) => game.Headless.Renderer.Last!.Quads.Any(q => q.Texture == e.Texture);
        Assert.False(Horse_Run.gameStart);
        Assert.True(Drew(game, Pictures.Instructions));
        Assert.False(RunControlsDrawn(game), "a run control shows beside the instructions panel");
        Assert.DoesNotContain(hud, Shown);

        game.Tap("enter"); // the panel's Play button has the focus
        game.Step(3);
        Assert.True(Horse_Run.gameStart);
        var follower = game.Engine.FindObjectOfType<CoursePathFollower>()!;
        // RunControlsDrawn is satisfied by any one control, so here they are checked one by one
        // and a failure names the object that is missing.
        Assert.All(new[] { run.JumpTexture, follower.PushTexture, follower.EasyTexture },
            e => Assert.True(Shown(e), $"{e.GameObject.Name} is missing in the run"));
        Assert.All(hud, e => Assert.True(Shown(e), $"{e.GameObject.Name} is missing in the run"));
    }

    [Fact]
    public void Pausing_the_run_holds_its_clock_and_the_horse_and_restart_rides_the_same_level_again()
    {
        using var game = Ride(2, AutoplayMode.Perfect);
        game.RunSeconds(3);
        var run = game.Engine.FindObjectOfType<Horse_Run>()!;
        var horse = run.Player.Transform;
        var timeLabel = game.Engine.FindObjectOfType<PauseController_Script>()!.TimerLableTexture!;
        bool TimeLabelDrawn() => game.Headless.Renderer.Last!.Quads.Any(q => q.Texture == timeLabel.Texture);
        Assert.True(TimeLabelDrawn());

        game.Input.KeyDown("p");
        game.Step();
        game.Input.KeyUp("p");
        Assert.True(PauseController_Script.paused);
        // The key press pauses in its own frame; the menu background is looked for one frame
        // later.
        game.Step();
        Assert.True(Drew(game, Pictures.PauseMenuBackground));
        // Taken once the pause is in force and compared exactly after two more seconds of frames,
        // so even a tiny advance of the timer or the horse fails.
        float timer = run.timer;
        var position = horse.Position;
        game.RunSeconds(2);
        Assert.Equal(timer, run.timer);
        Assert.Equal(position, horse.Position);
        Assert.False(TimeLabelDrawn());

        ClickDesign(game, PauseController_Script.ResumeRect);
        Assert.False(PauseController_Script.paused);
        game.RunSeconds(1);
        Assert.True(run.timer > timer);
        Assert.NotEqual(position, horse.Position);
        Assert.True(TimeLabelDrawn());

        game.Input.KeyDown("p");
        game.Step();
        game.Input.KeyUp("p");
        // Starts listening during the second pause, so the list holds only the scenes that Restart
        // causes.
        var scenes = FollowScenes(game);
        ClickDesign(game, PauseController_Script.RestartRect);
        // The run being left is also in GamePlay, so the name alone says little: the two frames in
        // ClickDesign move on to Loading first, and IsLoading must be false again. The list of
        // scenes then confirms that both switches happened.
        Assert.True(game.Headless.RunUntil(() => game.Engine.Scenes.ActiveName == SceneNames.GamePlay && !game.Engine.Scenes.IsLoading, 300));
        Assert.Equal(new[] { SceneNames.Loading, SceneNames.GamePlay }, scenes);
        Assert.False(PauseController_Script.paused);
        // The level flags are static and outlive the scene, so the reloaded run must find level 2
        // still selected.
        Assert.True(Horse_Run.isLevel2);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Two ways to lose: with None the run ends before the finish, earns no cash and shows no
    /// notice; with Late the finish is reached, and the notice picture is drawn as well.
    /// </summary>
    [Theory]
    [InlineData(AutoplayMode.None, false)]
    [InlineData(AutoplayMode.Late, true)]
    public void A_run_ending_in_game_over_shows_its_panel_and_replay_rides_the_level_again(AutoplayMode mode, bool reachedFinish)
    {
        using var game = Ride(1, mode);
        // Gives the run at most 60 * 110 = 6600 frames, so one that never ends fails with a
        // message instead of looping.
        Assert.True(game.Headless.RunUntil(() => Horse_Run.IsGameOver, 60 * 110), "the run did not end in game over");
        game.Step(2);
        Assert.True(Drew(game, Pictures.GameOverPanel));
        Assert.False(RunControlsDrawn(game), "the run's controls show beside the panel");
        Assert.Equal(reachedFinish, Drew(game, Pictures.GameOverNotice));
        // Keeps only the texts in the plain label style, then looks for the results formatted by
        // the same RunResultText helpers, so the test does not fix the number format itself.
        var labels = game.Engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label && c.StyleName == "label").Select(c => c.Text).ToList();
        Assert.Contains(RunResultText.Time(Horse_Run.minutes, Horse_Run.seconds), labels);
        Assert.Contains(RunResultText.Number(Horse_Run.isFalutValue), labels);
        if (!reachedFinish) Assert.Equal(0, Horse_Run.currentCash);

        var scenes = FollowScenes(game);
        ClickDesign(game, GameOver_Script.ReplayRect);
        // Replay clears the flag right after the click, before the new scene is up; left set, it
        // would make the fresh run count as already lost.
        Assert.False(Horse_Run.IsGameOver);
        Assert.True(game.Headless.RunUntil(() => game.Engine.Scenes.ActiveName == SceneNames.GamePlay && !game.Engine.Scenes.IsLoading, 300));
        Assert.Equal(new[] { SceneNames.Loading, SceneNames.GamePlay }, scenes);
        Assert.True(Horse_Run.isLevel1);
    }

    [Fact]
    public void A_completed_level_shows_its_panel_and_next_rides_the_following_level()
    {
        using var game = Ride(3, AutoplayMode.Perfect);
        // IsCongrulations is the flag for a completed level, and the same limit of 6600 frames
        // applies.
        Assert.True(game.Headless.RunUntil(() => Horse_Run.IsCongrulations, 60 * 110), "the level was not completed");
        game.Step(2);
        Assert.True(Drew(game, Pictures.LevelCompletePanel));
        Assert.False(RunControlsDrawn(game), "the run's controls show beside the panel");
        Assert.Equal(1, game.Engine.Prefs.GetInt("car_3")); // "Next" leads to a level the gallery now shows unlocked
        var labels = game.Engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label && c.StyleName == "label").Select(c => c.Text).ToList();
        Assert.Contains(RunResultText.Number(Horse_Run.currentCash), labels);

        var scenes = FollowScenes(game);
        ClickDesign(game, Congrulation_Script.NextRect);
        Assert.True(game.Headless.RunUntil(() => game.Engine.Scenes.ActiveName == SceneNames.GamePlay && !game.Engine.Scenes.IsLoading, 300));
        Assert.Equal(new[] { SceneNames.Loading, SceneNames.GamePlay }, scenes);
        // Each level has its own flag, so moving on means setting the new one and clearing the old
        // one; checking only isLevel4 would miss two levels selected together.
        Assert.True(Horse_Run.isLevel4 && !Horse_Run.isLevel3);
        var run = game.Engine.FindObjectOfType<Horse_Run>()!;
        // The flag alone does not show that the scene followed it, so the road of level 4 must be
        // active too.
        Assert.True(run.Road4.ActiveInHierarchy);
    }
}
