/*
 * Boots the gameplay scene at level 1, stops before Play is pressed, and checks which inputs lead
 * from there to the gallery. Tests start from OnTheInstructions, send input through Tap or
 * ClickDesign, then read the active scene name, the static run flags and the GUI commands of the
 * latest frame, where the button is recognised by its style name. Because those flags are static,
 * the class belongs to the GameStatics collection, whose tests xUnit does not run in parallel with
 * each other.
 */
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Screens;

/// <summary>The how-to-play screen has a way back to the gallery before the run, and only then.</summary>
[Collection("GameStatics")]
public sealed class InstructionsBackTests
{
    /// <summary>
    /// Steps two frames after the boot so that the screen has been drawn before a test searches its
    /// GUI commands. The caller owns the harness and disposes it.
    /// </summary>
    private static GameHarness OnTheInstructions()
    {
        var game = new GameHarness(new GameOptions { Level = 1 });
        game.Boot(SceneNames.GamePlay);
        game.Step(2);
        return game;
    }

    /// <summary>
    /// Holds the key for one frame, then runs three more after the release so that a requested
    /// scene change can take effect before the caller asserts.
    /// </summary>
    private static void Tap(GameHarness game, string key)
    {
        game.Input.KeyDown(key);
        game.Step();
        game.Input.KeyUp(key);
        game.Step(3);
    }

    /// <summary>
    /// Takes a rectangle in 1024 x 768 design units and scales its centre to the current window,
    /// because the click is given in window coordinates.
    /// </summary>
    private static void ClickDesign(GameHarness game, Rect design)
    {
        var s = GuiFrame.Scale(game.Engine.Screen, 1024, 768);
        game.Input.Click(design.Center.X * s.X, design.Center.Y * s.Y);
        game.Step(4);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("pad_b")]
    [InlineData("click")]
    public void The_back_key_or_button_leads_from_the_how_to_play_screen_to_the_gallery(string how)
    {
        using var game = OnTheInstructions();
        Assert.Contains(game.Engine.Gui.Commands, c => c.StyleName == "InstructionsBack");
        if (how == "click") ClickDesign(game, InstructionsBack.ButtonRect);
        else Tap(game, how);
        Assert.Equal(SceneNames.Gallery, game.Engine.Scenes.ActiveName);
        Assert.False(Horse_Run.gameStart);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "escape", false)]
    [InlineData(RuntimePlatform.Android, "click", true)]
    [InlineData(RuntimePlatform.IPhone, "click", true)]
    public void On_a_phone_the_back_key_does_nothing_before_the_run_and_the_button_leads_back(RuntimePlatform platform, string how, bool back)
    {
        using var game = OnTheInstructions();
        // Set after the boot, so the escape case passes only if the platform is consulted when the
        // key arrives, not once at start-up.
        game.Engine.Application.Platform = platform;
        if (how == "click") ClickDesign(game, InstructionsBack.ButtonRect);
        else Tap(game, how);
        Assert.Equal(back ? SceneNames.Gallery : SceneNames.GamePlay, game.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Escape_that_ends_the_course_walk_stays_on_the_how_to_play_screen()
    {
        using var game = OnTheInstructions();
        Tap(game, CourseWalk.Key);
        Assert.True(CourseWalk.isWalking);
        Assert.DoesNotContain(game.Engine.Gui.Commands, c => c.StyleName == "InstructionsBack");
        // Held for three frames instead of tapped: the press that ends the walk must not also
        // count as a step back, neither while the key stays down nor when it is let go.
        game.Input.KeyDown("escape");
        game.Step(3);
        Assert.False(CourseWalk.isWalking);
        game.Input.KeyUp("escape");
        game.Step(3);
        Assert.Equal(SceneNames.GamePlay, game.Engine.Scenes.ActiveName);
        Assert.Contains(game.Engine.Gui.Commands, c => c.StyleName == "InstructionsBack");
    }

    [Fact]
    public void Once_the_run_is_under_way_Escape_pauses_and_the_back_button_is_gone()
    {
        using var game = OnTheInstructions();
        Tap(game, "enter"); // "Play"
        Assert.True(Horse_Run.gameStart);
        Assert.DoesNotContain(game.Engine.Gui.Commands, c => c.StyleName == "InstructionsBack");
        Tap(game, "escape");
        Assert.True(PauseController_Script.paused);
        Assert.Equal(SceneNames.GamePlay, game.Engine.Scenes.ActiveName);
    }
}
