using Clearround.Game.Menus;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;

namespace Clearround.Game.Tests.Menus;

/// <summary>A player with only a gamepad gets from the main menu into a run, pauses it, and back out again.</summary>
[Collection("GameStatics")]
public sealed class GamepadPathTests
{
    [Fact]
    public void The_pad_alone_goes_from_the_menu_through_horse_choice_and_gallery_into_a_run_and_back_home()
    {
        using var g = new GameHarness();
        g.Boot();
        string Active() => g.Engine.Scenes.ActiveName!;
        void Tap(string key)
        {
            g.Input.KeyDown(key);
            g.Step();
            g.Input.KeyUp(key);
            g.Step(2);
        }
        void Settle(string scene) =>
            Assert.True(g.Headless.RunUntil(() => Active() == scene && !g.Engine.Scenes.IsLoading, 600), $"not at {scene} but {Active()}");

        Assert.Equal(SceneNames.MainMenu, Active());
        Tap("pad_a"); // "Play" has the focus
        Settle(SceneNames.HorseChoice);
        Tap("pad_a");
        Settle(SceneNames.Gallery);
        Tap("pad_right");
        Assert.Equal(1, GallaryCar.cur_car);
        Tap("pad_x"); // buy level 2
        Assert.Equal(1, g.Engine.Prefs.GetInt("car_1"));
        Tap("pad_a");
        Settle(SceneNames.GamePlay);
        Assert.True(Horse_Run.isLevel2);

        // the how-to-play screen: B leads back, A starts the run
        Tap("pad_b");
        Settle(SceneNames.Gallery);
        Tap("pad_a");
        Settle(SceneNames.GamePlay);
        g.Step(2);
        Tap("pad_a");
        Assert.True(Horse_Run.gameStart);
        Tap("pad_start");
        Assert.True(PauseController_Script.paused);
        Tap("pad_b");
        Assert.False(PauseController_Script.paused);

        // pause again and go home through the menu's buttons
        Tap("pad_start");
        Tap("pad_down"); // "Resume" to "Home"
        Tap("pad_a");
        Settle(SceneNames.MainMenu);
    }
}
