/*
 * Plays the course walk, the camera flight shown before a run, in a headless game and reads the
 * outcome from the drawn GUI commands, the log and the static flags. Each test boots the gameplay
 * scene to its instructions, opens the walk by click or key, steps frames, then ends it by waiting
 * or by a press. The checks that follow ask whether the instructions are back and whether the run
 * is still unstarted, because a press that ends the walk must not reach the button beneath it.
 */
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Extras;

/// <summary>
/// The walk and the run keep their state in statics such as CourseWalk.isWalking and
/// Horse_Run.gameStart, so classes in this collection must not run in parallel with each other.
/// </summary>
[Collection("GameStatics")]
public sealed class CourseWalkTests
{
    private static GameHarness OnTheInstructions(int level)
    {
        // No autoplay is asked for, so nothing but the test's own input can press a button; the
        // caller disposes the game.
        var game = new GameHarness(new GameOptions { Level = level });
        game.Boot(SceneNames.GamePlay);
        game.Step(2);
        return game;
    }

    private static bool InstructionsDrawn(GameHarness game) =>
        game.Engine.Gui.Commands.Any(c => c.StyleName == "Instructions") && game.Engine.Gui.Commands.Any(c => c.StyleName == "Play");

    private static IEnumerable<string> Texts(GameHarness game) => game.Engine.Gui.Commands.Select(c => c.Text);

    private static void ClickDesign(GameHarness game, Rect design)
    {
        // Button rectangles are given in a 1024 by 768 design space while input takes screen
        // pixels, so the centre is scaled on each axis.
        var s = GuiFrame.Scale(game.Engine.Screen, 1024, 768);
        game.Input.Click(design.Center.X * s.X, design.Center.Y * s.Y);
    }

    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 13)]
    public void The_walk_flies_from_start_to_finish_naming_every_fence_in_order_and_comes_back(int level, int fences)
    {
        using var game = OnTheInstructions(level);
        var camera = game.Engine.FindObjectOfType<Camera>()!.Transform;
        var before = (camera.Position, camera.Rotation);
        Assert.True(InstructionsDrawn(game));
        Assert.Contains(game.Engine.Gui.Commands, c => c.StyleName == "WalkCourse");

        // Counted before the walk hides the quads, to prove at the end that as many are drawn
        // again.
        var quads = game.Headless.Renderer.Last!.Quads.Count;
        ClickDesign(game, CourseWalk.ButtonRect);
        game.Step(2);
        Assert.True(CourseWalk.isWalking);
        // the run's controls and HUD pictures stand aside during the walk
        game.Step();
        Assert.Empty(game.Headless.Renderer.Last!.Quads);
        Assert.Contains($"Course walk: level {level}, {fences} hurdles", game.Log);

        var named = new List<string>();
        int frames = 0;
        // The cap is 1200 frames, 20 seconds at 60 a second, so a walk that never ends fails the
        // checks below instead of hanging.
        while (CourseWalk.isWalking && frames < 60 * 20)
        {
            game.Step();
            frames++;
            // The frame that ends the walk may draw the instructions again, so it is left out of
            // the checks below.
            if (!CourseWalk.isWalking) break;
            Assert.False(InstructionsDrawn(game));
            var name = Texts(game).FirstOrDefault(t => t.StartsWith("Fence "));
            // A name stays up for many frames and is added only when it changes; a fence shown
            // again later would add an extra entry and fail the order check.
            if (name != null && (named.Count == 0 || named[^1] != name))
            {
                named.Add(name);
                Assert.Contains("Take off on the pale strip", Texts(game));
            }
        }

        Assert.Equal(Enumerable.Range(1, fences).Select(n => $"Fence {n} of {fences}"), named);
        // The margin of 0.2 seconds is 12 frames, which covers the three steps made before
        // counting began.
        Assert.InRange(frames / 60f, CourseWalk.Seconds - 0.2f, CourseWalk.Seconds + 0.2f);
        game.Step();
        Assert.True(InstructionsDrawn(game));
        // Compared without a tolerance: the camera must return to the very same position and
        // rotation.
        Assert.Equal(before, (camera.Position, camera.Rotation));
        Assert.Equal(quads, game.Headless.Renderer.Last!.Quads.Count);
        Assert.False(Horse_Run.gameStart);
    }

    public static TheoryData<string> Presses() => new() { "key", "click", "touch" };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Any_key_click_or_touch_ends_the_walk_and_only_ends_it(string press)
    {
        using var game = OnTheInstructions(1);
        // Releasing the key that opened the walk must not count as the press that ends it, hence
        // the check two seconds later.
        game.Input.KeyDown(CourseWalk.Key);
        game.Step();
        game.Input.KeyUp(CourseWalk.Key);
        game.Step(120);
        Assert.True(CourseWalk.isWalking);

        // over the "Play" button, so a press that reached it would start the run
        var s = GuiFrame.Scale(game.Engine.Screen, 1024, 768);
        // The design point (810, 698), scaled to screen pixels.
        float x = (670 + 140) * s.X, y = (670 + 28) * s.Y;
        switch (press)
        {
            case "key": game.Input.KeyDown("enter"); game.Step(); game.Input.KeyUp("enter"); break;
            case "click": game.Input.Click(x, y); break;
            default: game.Input.TouchBegin(1, x, y); game.Step(); game.Input.TouchEnd(1, x, y); break;
        }
        // Extra frames give a press that leaked through to the button time to start the run before
        // the checks.
        game.Step(3);

        Assert.False(CourseWalk.isWalking);
        Assert.True(InstructionsDrawn(game));
        Assert.False(Horse_Run.gameStart);
    }

    [Theory]
    [InlineData("f11")]
    [InlineData("alt")] // Alt+Enter: the window keeps the Enter
    [InlineData("f3")]
    public void The_window_s_own_keys_leave_the_walk_going(string key)
    {
        using var game = OnTheInstructions(1);
        game.Tap(CourseWalk.Key);
        game.Step(60);
        // Distance must grow past this value, since the walking flag alone would not reveal a walk
        // that had stalled.
        float before = game.Engine.FindObjectOfType<CourseWalk>()!.Distance;

        game.Tap(key); // fullscreen or the debug view switched during the walk
        game.Step(30);

        var walk = game.Engine.FindObjectOfType<CourseWalk>()!;
        Assert.True(CourseWalk.isWalking);
        Assert.True(walk.Distance > before);
        // An ordinary key still ends the walk, so the window's keys were passed over and input was
        // not simply dead.
        game.Tap("x");
        game.Step(2);
        Assert.False(CourseWalk.isWalking);
    }

    private static string? Focused(GameHarness game)
    {
        var gui = game.Engine.Gui.Commands;
        // The ring is taken to follow its control in the command list, so the command before it
        // names the focused one. Starting at 1 keeps i - 1 in range, and no ring gives null.
        for (int i = 1; i < gui.Count; i++)
            if (gui[i].Kind == GuiCommandKind.FocusRing) return gui[i - 1].StyleName;
        return null;
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("enter")]
    [InlineData("space")]
    [InlineData("walked to the end")]
    public void After_a_walk_taken_from_the_keyboard_Play_has_the_focus_again_and_Enter_starts_the_run(string end)
    {
        using var game = OnTheInstructions(1);
        Assert.Equal("Play", Focused(game));
        game.Tap("up");
        Assert.Equal("WalkCourse", Focused(game));
        game.Tap("enter");
        Assert.True(CourseWalk.isWalking);
        game.Step(60);

        // One second has already been walked, so running the full length again goes well past the
        // end.
        if (end == "walked to the end") game.RunSeconds(CourseWalk.Seconds);
        else game.Tap(end);
        game.Step(2);

        Assert.False(CourseWalk.isWalking);
        Assert.False(Horse_Run.gameStart);
        // Escape must be used up by the walk and not open the pause as well.
        Assert.False(PauseController_Script.paused);
        Assert.Equal(SceneNames.GamePlay, game.Engine.Scenes.ActiveName);
        Assert.Equal("Play", Focused(game));
        game.Tap("enter");
        Assert.True(Horse_Run.gameStart);
    }
}
