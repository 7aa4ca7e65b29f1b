/*
 * Drives the pause button, the pause menu and their keys on a rig that records the messages sent,
 * the GUI commands drawn and the scenes switched to. LiveRun brings the rig into a started run;
 * tests then click design rectangles or tap keys and compare the recorded messages in exact order.
 * Pausing and resuming each work in two passes: the press changes the state at once, and the
 * background music follows on the next pass. Whether a test steps between two clicks therefore
 * decides which messages it sees.
 */
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Screens;

[Collection("GameStatics")]
public class PauseScreenTests
{
    /// <summary>
    /// Raises gameStart by hand instead of pressing Play, then steps one frame so that the pause
    /// button and labels are up before the test acts.
    /// </summary>
    private static ScreensRig LiveRun(int width = 1280, int height = 720, int musicBtn = 1,
        RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var rig = new ScreensRig(width, height, musicBtn, platform);
        Horse_Run.gameStart = true;
        rig.Step();
        return rig;
    }

    /// <summary>
    /// Pairs window sizes with the music setting, so both message orders and the scaling of clicks
    /// from design units are covered.
    /// </summary>
    public static TheoryData<int, int, int> ScreensAndMusic => new()
    {
        { 1280, 720, 1 },
        { 1920, 1080, 0 },
        { 1024, 768, 1 },
    };

    [Theory]
    [MemberData(nameof(ScreensAndMusic))]
    public void Pause_then_resume_holds_the_clock_and_orders_the_music(int width, int height, int musicBtn)
    {
        using var rig = LiveRun(width, height, musicBtn);
        Assert.True(rig.PauseButtonShown);
        Assert.True(rig.LabelsOn);
        // Single also requires that nothing else drawn in a live run is a button. At 1280 x 720
        // the corner check means a left edge beyond 1088 and a top edge above 144.
        var button = rig.Gui.Single(c => c.Kind == GuiCommandKind.Button);
        Assert.True(button.Rect.XMax <= width && button.Rect.X > width * 0.85f && button.Rect.Y < height * 0.2f,
            $"pause button at {button.Rect} is not in the top-right corner");

        rig.ClickDesign(rig.PauseButtonDesignRect);
        Assert.True(PauseController_Script.paused);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.True(rig.LabelsOff); // in the pass of the press
        // With music off only the button sound is left out; the running music is still told to
        // pause.
        var pressed = musicBtn == 1
            ? new[] { "ShowAds", "playButtonSound", "setRunningMusicPause" }
            : new[] { "ShowAds", "setRunningMusicPause" };
        Assert.Equal(pressed, rig.Messages);

        rig.Step();
        Assert.Equal("pauseGamePlayBGMusic", rig.Messages.Last()); // on the next pass
        Assert.True(rig.Drew("Resume") && rig.Drew("Restart") && rig.Drew("Home"));
        Assert.False(rig.PauseButtonShown);
        // Thirty frames with the clock unchanged show that paused time really stands still, not
        // merely that the scale was set to 0.
        float clock = rig.Engine.Time.Time;
        rig.Step(30);
        Assert.Equal(clock, rig.Engine.Time.Time);
        Assert.Equal(pressed.Length + 1, rig.Messages.Count); // the music is stopped once per pause

        rig.Messages.Clear();
        rig.ClickDesign(PauseController_Script.ResumeRect);
        Assert.False(PauseController_Script.paused);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        // The music setting works differently here than on pausing: with music off,
        // setRunningMusic is missing from the press while the button sound is still sent.
        var resumed = musicBtn == 1
            ? new[] { "setRunningMusic", "playButtonSound", "ShowAds" }
            : new[] { "playButtonSound", "ShowAds" };
        Assert.Equal(resumed, rig.Messages);

        rig.Step();
        // The next pass sends both music messages whatever the setting, so with music on
        // setRunningMusic appears twice in total.
        Assert.Equal(resumed.Concat(new[] { "setGamePlayBGMusic", "setRunningMusic" }), rig.Messages);
        Assert.True(rig.LabelsOn);
        Assert.True(rig.PauseButtonShown);
        rig.Step(10);
        Assert.True(rig.Engine.Time.Time > clock);
    }

    /// <summary>
    /// The flags are gameStart, game over, level complete and leaving, in that order; each row
    /// breaks exactly one condition of a live run.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> NotLive => new()
    {
        { "before Play", false, false, false, false },
        { "after a game over", true, true, false, false },
        { "after the level is complete", true, false, true, false },
        { "while leaving", true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(NotLive))]
    public void No_pause_button_unless_the_run_is_live(string _, bool gameStart, bool gameOver, bool complete, bool leaving)
    {
        using var rig = new ScreensRig();
        // Switched on first, so that finding them off at the end proves the screen turned them
        // off.
        foreach (var l in rig.Labels) l.Enabled = true;
        Horse_Run.gameStart = gameStart;
        Horse_Run.IsGameOver = gameOver;
        Horse_Run.IsCongrulations = complete;
        Horse_Run.GameOverGUI = leaving;
        rig.Step(2);
        Assert.False(rig.PauseButtonShown);
        // A hidden button is not enough: the key must be refused under the same conditions.
        rig.Tap("p");
        Assert.False(PauseController_Script.paused);
        if (gameOver || complete) Assert.True(rig.LabelsOff);
    }

    [Theory]
    [InlineData("p", "p")]
    [InlineData("escape", "escape")]
    [InlineData("pad_start", "escape")]
    [InlineData("p", "pad_start")]
    public void Desktop_keys_press_pause_and_resume_like_the_buttons(string pauseKey, string resumeKey)
    {
        using var rig = LiveRun();
        rig.Input.KeyDown(pauseKey);
        rig.Step();
        Assert.True(PauseController_Script.paused);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        Assert.Equal(new[] { "ShowAds", "playButtonSound", "setRunningMusicPause" }, rig.Messages);
        rig.Input.KeyUp(pauseKey);
        rig.Step(3); // holding or letting go of the key does not resume
        Assert.True(PauseController_Script.paused);

        rig.Tap(resumeKey);
        Assert.False(PauseController_Script.paused);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        // Skips the four messages of the pause: three from the press and pauseGamePlayBGMusic from
        // the pass after it.
        Assert.Equal(new[] { "setRunningMusic", "playButtonSound", "ShowAds", "setGamePlayBGMusic", "setRunningMusic" },
            rig.Messages.Skip(4));
    }

    [Fact]
    public void On_a_phone_the_keys_do_not_pause_and_escape_does_not_resume()
    {
        using var rig = LiveRun(platform: RuntimePlatform.Android);
        rig.Tap("p");
        Assert.False(PauseController_Script.paused);
        // Pauses by touch first, because escape can only be shown not to resume once the run is
        // actually paused.
        rig.ClickDesign(rig.PauseButtonDesignRect);
        Assert.True(PauseController_Script.paused);
        rig.Tap("escape");
        Assert.True(PauseController_Script.paused);
    }

    [Fact]
    public void Tab_and_enter_reach_the_pause_menu_buttons()
    {
        using var rig = LiveRun();
        rig.Tap("p");
        // the menu opens with Resume in focus; Tab goes on top to bottom
        rig.Tap("tab"); // Home
        rig.Tap("tab"); // Restart
        rig.Tap("enter");
        Assert.False(PauseController_Script.paused);
        Assert.True(rig.Pause.isTrueGUI);
        Assert.True(rig.RunUntilScene(SceneNames.GamePlay));
        // The route proves which button had the focus: Restart passes through the loading scene,
        // whereas Home switches straight to the main menu.
        Assert.Equal(new[] { SceneNames.Loading, SceneNames.GamePlay }, rig.SceneSwitches);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Restart_goes_through_the_loading_scene_into_the_gameplay_scene(int musicBtn)
    {
        using var rig = LiveRun(musicBtn: musicBtn);
        rig.ClickDesign(rig.PauseButtonDesignRect);
        // Lets the pass that sends pauseGamePlayBGMusic go by before the list is cleared, so only
        // the messages of Restart remain to compare.
        rig.Step();
        rig.Messages.Clear();

        rig.ClickDesign(PauseController_Script.RestartRect);
        Assert.Equal(musicBtn == 1 ? new[] { "playButtonSound", "ShowAds" } : new[] { "ShowAds" }, rig.Messages);
        Assert.False(PauseController_Script.paused);
        // The clock has to run again before leaving, since the loading sprite stands still at time
        // scale 0.
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.True(Horse_Run.GameOverGUI);
        // The last command of a pass lies on top, so the loading picture covers the menu that was
        // just clicked.
        Assert.Equal(rig.Pictures.Loading, rig.Gui.Last().Texture);
        Assert.Equal(ScreensRig.RunScene, rig.Engine.Scenes.ActiveName); // the load happens at the next frame

        Assert.True(rig.RunUntilScene(SceneNames.GamePlay));
        Assert.Equal(new[] { SceneNames.Loading, SceneNames.GamePlay }, rig.SceneSwitches);
        // Equality, not a minimum: the gameplay scene is built once, and no chunk is skipped or
        // repeated.
        Assert.Equal(ScreensRig.GamePlayChunks, rig.GamePlayBuildSteps);
    }

    [Fact]
    public void Home_goes_to_the_main_menu()
    {
        using var rig = LiveRun();
        rig.ClickDesign(rig.PauseButtonDesignRect);
        rig.Messages.Clear();
        rig.ClickDesign(PauseController_Script.HomeRect);
        // There is no step between pausing and this click, so the delayed pauseGamePlayBGMusic
        // arrives in the same pass and comes first.
        Assert.Equal(new[] { "pauseGamePlayBGMusic", "playButtonSound", "ShowAds" }, rig.Messages);
        Assert.False(PauseController_Script.paused);
        Assert.True(rig.Pause.isTrueGUI);
        rig.Step();
        Assert.Equal(new[] { SceneNames.MainMenu }, rig.SceneSwitches);
    }
}
