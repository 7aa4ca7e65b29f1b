/*
 * Checks the two panels that end a run, game over and level complete: what they draw, which
 * messages they send and where their buttons lead. Ended brings a ScreensRig to the wanted panel
 * by writing the static fields of Horse_Run and running a frame; the tests then click a button at
 * its design rectangle and read the recorded GUI commands, messages and scene switches. SetLevel
 * and Level translate between a level number and the four level flags.
 */
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Screens;

[Collection("GameStatics")]
public class EndOfRunScreenTests
{
    /// <summary>
    /// Returns a rig whose last frame was run with one end flag up, so its GUI list can be read at
    /// once. The caller owns the rig and disposes it.
    /// </summary>
    private static ScreensRig Ended(bool gameOver, int musicBtn = 1, bool reachedFinish = false)
    {
        var rig = new ScreensRig(musicBtn: musicBtn);
        Horse_Run.gameStart = true;
        rig.Step();
        Horse_Run.minutes = 1;
        Horse_Run.seconds = 5;
        // The two panels get different fault counts, 3 and 2, so a label test can tell which one
        // it is reading.
        Horse_Run.isFalutValue = gameOver ? 3 : 2;
        Horse_Run.currentCash = 250;
        IsLevelCompleteTrigger.isLevelCompleteCollide = reachedFinish;
        if (gameOver) Horse_Run.IsGameOver = true; else Horse_Run.IsCongrulations = true;
        rig.Step();
        return rig;
    }

    /// <summary>
    /// Keeps the order of drawing, which the tests rely on: time, faults, cash.
    /// </summary>
    private static string[] LabelTexts(ScreensRig rig) =>
        rig.Gui.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text).ToArray();

    [Theory]
    [InlineData(0, 7, "0:07")]
    [InlineData(12, 30, "12:30")]
    [InlineData(5, 7, "5:07")]
    [InlineData(0, 0, "0:00")]
    public void Time_label_shows_minutes_a_colon_and_two_digit_seconds(int minutes, int seconds, string expected)
    {
        Assert.Equal(expected, RunResultText.Time(minutes, seconds));
        foreach (bool gameOver in new[] { true, false })
        {
            using var rig = Ended(gameOver);
            Horse_Run.minutes = minutes;
            Horse_Run.seconds = seconds;
            // Ended has already drawn 1:05, so another frame is needed before the labels show the
            // row's values.
            rig.Step();
            Assert.Equal(new[] { expected, gameOver ? "3" : "2", "250" }, LabelTexts(rig));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Game_over_panel_shows_the_finish_notice_only_when_the_run_reached_the_finish(bool reachedFinish)
    {
        using var rig = Ended(gameOver: true, reachedFinish: reachedFinish);
        Assert.True(rig.DrewTexture(rig.Pictures.GameOverPanel));
        Assert.Equal(reachedFinish, rig.Drew("GO_Instruction"));
        Assert.True(rig.Drew("Replay") && rig.Drew("Home"));
        Assert.True(rig.LabelsOff);
        Assert.False(rig.PauseButtonShown);
        Assert.All(rig.Gui.Where(c => c.Kind == GuiCommandKind.Button), b => Assert.Equal("", b.Text));
    }

    [Fact]
    public void Game_over_stops_the_music_once_whatever_the_music_toggle()
    {
        using var rig = Ended(gameOver: true, musicBtn: 0);
        // Ended has already run one frame with the flag up; five more must not send the message
        // again.
        rig.Step(5);
        Assert.Equal(new[] { "pauseGamePlayBGMusic" }, rig.Messages);
    }

    /// <summary>
    /// Turning the music button off removes the button sound and nothing else. Replay lists two
    /// scenes because it passes through the loading scene, while Home goes straight to the menu.
    /// </summary>
    public static TheoryData<string, int, string[], string[]> GameOverButtons => new()
    {
        { "Replay", 1, new[] { SceneNames.Loading, SceneNames.GamePlay }, new[] { "pauseGamePlayBGMusic", "playButtonSound", "ShowAds" } },
        { "Replay", 0, new[] { SceneNames.Loading, SceneNames.GamePlay }, new[] { "pauseGamePlayBGMusic", "ShowAds" } },
        { "Home", 1, new[] { SceneNames.MainMenu }, new[] { "pauseGamePlayBGMusic", "playButtonSound", "ShowAds" } },
        { "Home", 0, new[] { SceneNames.MainMenu }, new[] { "pauseGamePlayBGMusic", "ShowAds" } },
    };

    [Theory]
    [MemberData(nameof(GameOverButtons))]
    public void Game_over_buttons_clear_the_flag_and_leave(string button, int musicBtn, string[] scenes, string[] messages)
    {
        using var rig = Ended(gameOver: true, musicBtn: musicBtn);
        Horse_Run.isLevel2 = true;
        // Set away from 1 so that the check below proves the click restores normal speed.
        rig.Engine.Time.TimeScale = 0.5f;
        rig.ClickDesign(button == "Replay" ? GameOver_Script.ReplayRect : GameOver_Script.HomeRect);
        Assert.False(Horse_Run.IsGameOver);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.True(rig.GameOver.isTrueGUI);
        Assert.True(Horse_Run.GameOverGUI);
        Assert.Equal(messages, rig.Messages);
        // The last scene listed is the destination, so waiting for it lets the switches before it
        // be recorded too.
        Assert.True(rig.RunUntilScene(scenes[^1]));
        Assert.Equal(scenes, rig.SceneSwitches);
        Assert.True(Horse_Run.isLevel2); // the same level is played again
    }

    /// <summary>
    /// Level 4 is the last, so Next stays on it, and with no level flag set Next sets none.
    /// </summary>
    public static TheoryData<int, int> NextLevels => new()
    {
        { 1, 2 }, { 2, 3 }, { 3, 4 }, { 4, 4 }, { 0, 0 },
    };

    [Theory]
    [MemberData(nameof(NextLevels))]
    public void Next_advances_the_level_and_goes_through_the_loading_scene(int level, int expected)
    {
        using var rig = Ended(gameOver: false, musicBtn: 1);
        SetLevel(level);
        rig.ClickDesign(Congrulation_Script.NextRect);
        Assert.Equal(expected, Level());
        Assert.False(Horse_Run.IsCongrulations);
        Assert.Equal(new[] { "ShowAds" }, rig.Messages); // no sound message from this screen
        Assert.True(rig.RunUntilScene(SceneNames.GamePlay));
        Assert.Equal(new[] { SceneNames.Loading, SceneNames.GamePlay }, rig.SceneSwitches);
    }

    [Theory]
    [InlineData("Replay", SceneNames.GamePlay)]
    [InlineData("Home", SceneNames.MainMenu)]
    public void Replay_loads_the_gameplay_scene_directly_and_home_the_main_menu(string button, string scene)
    {
        using var rig = Ended(gameOver: false);
        SetLevel(3);
        rig.ClickDesign(button == "Replay" ? Congrulation_Script.ReplayRect : Congrulation_Script.HomeRect);
        Assert.False(Horse_Run.IsCongrulations);
        Assert.Equal(3, Level());
        Assert.Equal(new[] { "ShowAds" }, rig.Messages);
        Assert.True(rig.RunUntilScene(scene));
        // A single switch is expected: Replay on this panel skips the loading scene, unlike Replay
        // on the game over panel.
        Assert.Equal(new[] { scene }, rig.SceneSwitches);
    }

    public static TheoryData<string, bool, Rect> LeavingPresses => new()
    {
        { "game over replay", true, GameOver_Script.ReplayRect },
        { "game over home", true, GameOver_Script.HomeRect },
        { "level complete replay", false, Congrulation_Script.ReplayRect },
        { "level complete next", false, Congrulation_Script.NextRect },
    };

    [Theory]
    [MemberData(nameof(LeavingPresses))]
    public void A_leave_is_acted_on_after_every_button_is_drawn_then_the_loading_picture_covers_the_screen(
        string _, bool gameOver, Rect button)
    {
        using var rig = Ended(gameOver);
        rig.ClickDesign(button);
        var cmds = rig.Gui.ToList();
        // Takes the first loading picture and the last button of the pass. A picture that was not
        // drawn gives -1 and fails the comparison as well, since the buttons are there.
        int loading = cmds.FindIndex(c => c.Texture == rig.Pictures.Loading);
        int lastButton = cmds.FindLastIndex(c => c.Kind == GuiCommandKind.Button);
        Assert.True(loading > lastButton, "the loading picture must follow every button of the pass");
        var expectedButtons = gameOver ? new[] { "Replay", "Home" } : new[] { "Replay", "Home", "Next" };
        Assert.Equal(expectedButtons, cmds.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.StyleName));
        Assert.Equal(new Rect(0, 0, 1280, 720), cmds[loading].Rect);
    }

    /// <summary>
    /// Writes all four flags, so a level set earlier is cleared; 0 leaves none set.
    /// </summary>
    private static void SetLevel(int level)
    {
        Horse_Run.isLevel1 = level == 1;
        Horse_Run.isLevel2 = level == 2;
        Horse_Run.isLevel3 = level == 3;
        Horse_Run.isLevel4 = level == 4;
    }

    private static int Level()
    {
        var flags = new[] { Horse_Run.isLevel1, Horse_Run.isLevel2, Horse_Run.isLevel3, Horse_Run.isLevel4 };
        Assert.True(flags.Count(f => f) <= 1, "more than one level flag is set");
        // IndexOf gives the first set flag, which is why the check for more than one comes before
        // it. Level 3 is found at index 2 and returns 3; with no flag set, -1 becomes 0.
        return Array.IndexOf(flags, true) + 1;
    }
}
