/*
 * Checks that the main menu's toggles and the paddock's switches act on the same music and effects
 * settings. Each test sets the menu's state, crosses to the paddock, flips the switch there by key
 * and crosses back, comparing flag, picture and volume on the way. Components are looked up again
 * after each change of scene, because the new scene has its own.
 */
using Clearround.Game.Audio;
using Clearround.Game.Menus;
using Clearround.Game.Scenes;

namespace Clearround.Game.Tests.Audio;

/// <summary>The paddock's music and sound switches and the main menu's music and effects toggles show and keep the same.</summary>
[Collection("GameStatics")]
public sealed class PaddockSwitchesTests
{
    /// <summary>
    /// The scene name alone is not enough: the wait also requires loading to be over, and two more
    /// frames let the new components start before they are read.
    /// </summary>
    private static void Go(GameHarness h, string scene)
    {
        h.Engine.Scenes.Load(scene);
        Assert.True(h.Headless.RunUntil(() => h.Engine.Scenes.ActiveName == scene && !h.Engine.Scenes.IsLoading, 600));
        h.Step(2);
    }

    /// <summary>
    /// Needs the start-up sound controller, so a test must enter through Boot; a scene loaded
    /// through Headless.Load has none.
    /// </summary>
    private static float MusicVolume(GameHarness h) => h.Engine.FindObjectOfType<StartUpSoundController_Script>()!.bgMusic!.Volume;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_paddock_s_switch_comes_up_as_the_menu_left_the_music_and_the_menu_follows_it_back(bool menuOff)
    {
        using var h = new GameHarness();
        h.Boot(SceneNames.MainMenu);
        // Design coordinates scaled from 1024 x 768 to 1280 x 720, so the click lands at about
        // (381, 623).
        if (menuOff) h.Input.Click(305 * 1.25f, 665 * 0.9375f); // the menu's music toggle
        h.Step(2);
        Assert.Equal(!menuOff, h.Engine.FindObjectOfType<MenuScene>()!.MusicBool);

        Go(h, SceneNames.Paddock);
        var music = h.Engine.FindObjectOfType<MenuMusic>()!;
        Assert.Equal(!menuOff, MenuMusic.is_Music_On);
        // The picture must agree with the flag, since the two are separate state: off shows
        // Sound_tex_off, on shows Sound_tex_on.
        Assert.Same(menuOff ? music.Sound_tex_off[0] : music.Sound_tex_on[0], music.menuSound!.Texture);
        Assert.Equal(menuOff ? 0f : 0.25f, MusicVolume(h));

        h.Tap("m"); // the switch flips the music
        Assert.Equal(menuOff ? 0.25f : 0f, MusicVolume(h));

        Go(h, SceneNames.MainMenu);
        // One flip in the paddock inverts the starting state: music left off by the menu comes
        // back on, at volume 0.25, and music left on comes back off.
        Assert.Equal(menuOff, h.Engine.FindObjectOfType<MenuScene>()!.MusicBool);
        Assert.Equal(menuOff ? 0.25f : 0f, MusicVolume(h));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_paddock_s_sound_switch_shows_and_switches_the_menu_s_effects(bool menuOff)
    {
        using var h = new GameHarness();
        h.Boot(SceneNames.MainMenu);
        if (menuOff) h.Input.Click(725 * 1.25f, 665 * 0.9375f); // the menu's effects toggle
        h.Step(2);
        Assert.Equal(!menuOff, h.Engine.FindObjectOfType<MenuScene>()!.soundBool);

        Go(h, SceneNames.Paddock);
        var sound = h.Engine.FindObjectOfType<MenuSound>()!;
        Assert.Equal(!menuOff, MenuSound.is_Sound_On);
        Assert.Same(menuOff ? sound.Sound_tex_off[0] : sound.Sound_tex_on[0], sound.menuSound!.Texture);
        // Effects are judged by the shared button sound, whose volume is 0.5 when on, against 0.25
        // for the music.
        Assert.Equal(menuOff ? 0f : 0.5f, StartUpSoundController_Script.buttonSound!.Volume);

        h.Tap("s"); // the switch flips the effects
        Assert.Equal(menuOff ? 0.5f : 0f, StartUpSoundController_Script.buttonSound.Volume);

        Go(h, SceneNames.MainMenu);
        Assert.Equal(menuOff, h.Engine.FindObjectOfType<MenuScene>()!.soundBool);
        Assert.Equal(menuOff ? 0.5f : 0f, StartUpSoundController_Script.buttonSound.Volume);
    }
}
