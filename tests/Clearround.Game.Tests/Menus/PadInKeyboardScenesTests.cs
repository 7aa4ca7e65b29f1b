/*
 * Compares what gamepad buttons do with what keys do in the two scenes. For the showcase, each key
 * sequence is played in a run of its own and the resulting state is returned as a tuple, so two
 * sequences match only if every part of that state matches. The paddock tests hold and release
 * buttons over counted frames and look at the rider's position, the active scene, and the stored
 * preferences with their switch textures.
 */
using Clearround.Game.Scenes;
using Clearround.Game.Tests.Showcase;
using Clearround.Platform;
using KeyboardController = Clearround.Game.Run.Keyboard.Controller;

namespace Clearround.Game.Tests.Menus;

/// <summary>The showcase and the paddock read the keyboard only; a gamepad works them through the same keys.</summary>
[Collection("GameStatics")]
public sealed class PadInKeyboardScenesTests
{
    private static (string Clip, string Horse, bool Sword, bool Bow, bool Mounted) PressInShowcase(params string[] keys)
    {
        using var run = new ShowcaseRun();
        // Time passes before the first key and after each one, so the state is read after the
        // change and not in the middle of it.
        run.Settle(1.5);
        foreach (var k in keys)
        {
            run.Press(k);
            run.Settle(1.5);
        }
        // Several clips can be enabled at once, so the one with the greatest weight stands for the
        // horse; First throws if none is enabled.
        string horse = run.Horse.States.Where(s => s.Enabled).OrderByDescending(s => s.Weight).First().Name;
        return (run.Show.CurrentAnimationName, horse, run.SwordShown, run.BowShown, run.Show.Mounted);
    }

    [Theory]
    [InlineData("pad_right", "right")]
    [InlineData("pad_left", "left")]
    [InlineData("pad_x", "1")] // sword
    [InlineData("pad_y", "2")] // bow
    [InlineData("pad_a", "3")] // mount
    public void A_pad_button_in_the_showcase_does_what_its_key_does(string pad, string key)
    {
        var byKey = PressInShowcase(key);
        var byPad = PressInShowcase(pad);
        Assert.NotEqual(PressInShowcase(), byKey); // the key changes something to compare
        Assert.Equal(byKey, byPad);
    }

    [Fact]
    public void Mounted_in_the_showcase_the_pad_arrows_switch_the_horses_clips()
    {
        // Mounting has to come first, since the arrows are meant to act on the horse's clips here;
        // two presses show that the switching carries on past the first clip.
        Assert.Equal(PressInShowcase("3", "right", "right"), PressInShowcase("pad_a", "pad_right", "pad_right"));
    }

    [Fact]
    public void The_paddock_is_ridden_jumped_and_left_with_the_pad_and_its_keys_stay_behind()
    {
        using var h = new GameHarness();
        h.Boot(SceneNames.Paddock);
        var ride = h.Engine.FindObjectOfType<KeyboardController>()!;
        var rider = ride.character;
        var start = rider.Position;

        h.Input.KeyDown("pad_right");
        h.RunSeconds(1);
        h.Input.KeyUp("pad_right");
        // One frame takes in the release before the position is noted; otherwise the exact
        // comparison ten frames later could include movement from the button still being down.
        h.Step();
        var ahead = rider.Position;
        Assert.True((ahead - start).Length() > 3f);
        h.Step(10);
        Assert.Equal(ahead, rider.Position); // stops once the button is up

        h.Input.KeyDown("pad_left");
        h.RunSeconds(0.5);
        h.Input.KeyUp("pad_left");
        h.Step();
        Assert.True((rider.Position - ahead).Length() > 1f);

        h.Input.KeyDown("pad_a");
        h.Step(5);
        // Height is checked five frames into the press, while the rider is still in the air.
        Assert.True(rider.Position.Y > 0.2f);
        h.Input.KeyUp("pad_a");
        h.RunSeconds(2);

        h.Input.KeyDown("pad_b");
        h.Step(2);
        h.Input.KeyUp("pad_b");
        h.Step(2);
        Assert.Equal(SceneNames.MainMenu, h.Engine.Scenes.ActiveName);

        // on the menu a pad button is only itself again
        h.Input.KeyDown("pad_left");
        h.Step();
        Assert.True(h.Engine.Input.GetKey("pad_left"));
        Assert.False(h.Engine.Input.GetKey("left"));
        h.Input.KeyUp("pad_left");
        h.Step();
    }

    [Theory]
    [InlineData("m", "MenuMusic", "music")]
    [InlineData("pad_x", "MenuMusic", "music")]
    [InlineData("s", "MenuSound", "sound")]
    [InlineData("pad_y", "MenuSound", "sound")]
    public void The_paddock_music_and_sound_switches_answer_a_key_and_a_pad_button(string key, string element, string pref)
    {
        using var h = new GameHarness();
        h.Boot(SceneNames.Paddock);
        var el = h.Engine.Find(element)!.GetComponent<ScreenTexture>()!;
        Assert.False(string.IsNullOrEmpty(el.KeyHint)); // the key shows in the switch's corner
        Assert.Equal(1, h.Engine.Prefs.GetInt(pref));
        // The preference is 1 at this point, so this texture is the switch's look when on. The
        // first press must give 0 and another texture, the second 1 and this texture again.
        var on = el.Texture;
        foreach (int expected in new[] { 0, 1 })
        {
            h.Input.KeyDown(key);
            h.Step();
            // The key goes up within each round so that the next round's key down counts as a new
            // press.
            h.Input.KeyUp(key);
            h.Step(2);
            Assert.Equal(expected, h.Engine.Prefs.GetInt(pref));
            Assert.Equal(expected == 1, el.Texture == on);
        }
    }
}
