/*
 * Plays pointer and touch strokes against the gameplay scene and checks which of them make the
 * horse jump. Each test writes the control style to the preferences, boots the scene, starts the
 * run with the enter key and lets half a second pass. The strokes are then fed in frame by frame
 * while the jump flags of Horse_Run are watched. A last test shows that the jump key keeps working
 * under the swipe style.
 */
using Clearround.Game.Run;
using Clearround.Game.Scenes;

namespace Clearround.Game.Tests.Run;

[Collection("GameStatics")]
public sealed class SwipeJumpTests
{
    // how the stroke is made: finger or mouse, where it starts (fractions of the window), how far it goes
    // (fractions of the window height, up is negative), over how many seconds; whether the horse jumps
    public static TheoryData<string, bool, float, float, float, float, float, bool> Strokes => new()
    {
        { "upward mouse drag", true, 0.5f, 0.6f, 0f, -0.12f, 0.2f, true },
        { "upward finger", true, 0.5f, 0.6f, 0.02f, -0.09f, 0.15f, true },
        { "too short", true, 0.5f, 0.6f, 0f, -0.05f, 0.2f, false },
        { "sideways", true, 0.5f, 0.6f, 0.3f, -0.1f, 0.2f, false },
        { "downward", true, 0.5f, 0.4f, 0f, 0.15f, 0.2f, false },
        { "too slow", true, 0.5f, 0.6f, 0f, -0.12f, 0.7f, false },
        { "from the push control", true, 0.15f, 0.64f, 0f, -0.2f, 0.2f, false },
        { "button style chosen", false, 0.5f, 0.6f, 0f, -0.12f, 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void An_upward_swipe_off_the_controls_jumps_when_the_swipe_style_is_chosen(
        string stroke, bool swipeStyle, float x, float y, float dx, float dy, float seconds, bool jumps)
    {
        using var game = new GameHarness(new GameOptions { Level = 1 });
        // The style is written before the boot, so the preferences already hold it when the scene
        // is built.
        game.Engine.Prefs.SetInt("swipControl", swipeStyle ? 1 : 0);
        game.Engine.Prefs.SetInt("btnControl", swipeStyle ? 0 : 1);
        game.Boot(SceneNames.GamePlay);
        game.Input.KeyDown("enter"); // "Play" has the focus
        game.Step();
        game.Input.KeyUp("enter");
        game.RunSeconds(0.5);
        var run = game.Engine.FindObjectOfType<Horse_Run>()!;
        Assert.True(Horse_Run.gameStart);

        float w = game.Engine.Screen.Width, h = game.Engine.Screen.Height;
        // The row's name picks the device: a name containing "finger" goes through touch, the
        // others through the mouse. Renaming a row can therefore change what it tests.
        bool finger = stroke.Contains("finger");
        // Counts 60 frames to the second, so 0.2 seconds gives 12. The minimum of 2 leaves at
        // least one move between the start and the end of the stroke.
        int frames = Math.Max(2, (int)MathF.Round(seconds * 60));
        bool jumped = false;
        for (int i = 0; i <= frames; i++)
        {
            float f = i / (float)frames;
            // The sideways distance is scaled by the window's width and the upward one by its
            // height. Halfway through the first row, y is 0.6 - 0.06 = 0.54 of the height.
            float px = (x + dx * f) * w, py = y * h + dy * h * f;
            if (finger)
            {
                if (i == 0) game.Input.TouchBegin(1, px, py);
                else if (i == frames) game.Input.TouchEnd(1, px, py);
                else game.Input.TouchMove(1, px, py);
            }
            else
            {
                // The pointer moves before the button changes, so the press lands on the starting
                // point and the release on the end point.
                game.Input.PointerMove(px, py);
                if (i == 0) game.Input.PointerDown(px, py);
                if (i == frames) game.Input.PointerUp(px, py);
            }
            game.Step();
            // A jump may begin and change phase before the stroke is over, so any sighting of
            // either flag is kept.
            jumped |= run.moveUp || run.UpToDown;
        }
        // Three more frames leave room for a jump that shows just after the release.
        game.Step(3);
        jumped |= run.moveUp || run.UpToDown;
        // Comparing pairs puts the name of the stroke into the failure message.
        Assert.Equal((stroke, jumps), (stroke, jumped));
        Assert.False(Horse_Run.RunEnded);
    }

    [Fact]
    public void With_the_swipe_style_the_jump_key_still_jumps()
    {
        using var game = new GameHarness(new GameOptions { Level = 1 });
        game.Engine.Prefs.SetInt("swipControl", 1);
        game.Boot(SceneNames.GamePlay);
        game.Input.KeyDown("enter");
        game.Step();
        game.Input.KeyUp("enter");
        game.RunSeconds(0.5);
        var run = game.Engine.FindObjectOfType<Horse_Run>()!;
        game.Input.KeyDown("space");
        game.Step(3);
        Assert.True(run.moveUp);
    }
}
