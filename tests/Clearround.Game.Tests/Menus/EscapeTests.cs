/*
 * Drives the Escape key through loaded scenes on a headless game and checks which screen reacts to
 * it. Each test sends key down and key up as separate events with stepped frames between them,
 * then reads the active scene, the exit panel and the static MenuOff flag. Because MenuOff is
 * static it outlives a scene, so the class sits in the GameStatics collection, whose tests xUnit
 * does not run in parallel with each other.
 */
using Clearround.Game.Menus;
using Clearround.Game.Scenes;

namespace Clearround.Game.Tests.Menus;

/// <summary>Escape acts on the screen it went down on, and only there.</summary>
[Collection("GameStatics")]
public sealed class EscapeTests : IDisposable
{
    private readonly MenuTestBed bed = new();

    public void Dispose() => bed.Dispose();

    [Theory]
    [InlineData(SceneNames.Settings)]
    [InlineData(SceneNames.Showcase)]
    [InlineData(SceneNames.Paddock)]
    public void Escape_held_for_a_while_leaves_on_its_release_and_the_menu_then_plays(string scene)
    {
        bed.Load(SceneNames.MainMenu);
        bed.Load(scene);
        bed.Game.Input.KeyDown("escape");
        // Twenty frames with the key down must leave the scene as it is, since the way back is
        // taken on the release.
        bed.Game.Step(20);
        Assert.Equal(scene, bed.Engine.Scenes.ActiveName);
        bed.Game.Input.KeyUp("escape");
        Assert.True(bed.Game.Headless.RunUntil(() => bed.Engine.Scenes.ActiveName == SceneNames.MainMenu && !bed.Engine.Scenes.IsLoading, 120));
        bed.Game.Step(3);

        // The release that left the last screen must not also count as a press here: an open panel
        // would set MenuOff and hide the Play button clicked next.
        Assert.False(bed.Get<ExitPanelScript>().ExitPanel!.ActiveSelf);
        Assert.False(ExitPanelScript.MenuOff);
        bed.ClickDesign(505, 670); // "Play"
        bed.Game.Step();
        Assert.Equal(SceneNames.HorseChoice, bed.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void An_escape_still_held_from_the_screen_before_does_not_open_the_exit_panel()
    {
        bed.Load(SceneNames.Settings);
        bed.Game.Input.KeyDown("escape");
        bed.Game.Step();
        bed.Engine.Scenes.Load(SceneNames.MainMenu); // the screen before left while the key was down
        // No key up has been sent yet, so the menu sees a key that is down without a press of its
        // own.
        bed.Game.Step(10);
        Assert.Equal(SceneNames.MainMenu, bed.Engine.Scenes.ActiveName);
        Assert.False(bed.Get<ExitPanelScript>().ExitPanel!.ActiveSelf);
        bed.Game.Input.KeyUp("escape");
        bed.Game.Step();
        // a press of its own does
        bed.Tap("escape");
        Assert.True(bed.Get<ExitPanelScript>().ExitPanel!.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_main_menu_exit_panel_as_No_and_the_menu_is_back()
    {
        bed.Load(SceneNames.MainMenu);
        var exit = bed.Get<ExitPanelScript>();
        bed.Tap("escape");
        Assert.True(exit.ExitPanel!.ActiveSelf);
        Assert.True(ExitPanelScript.MenuOff);

        // The panel closes on the press itself: both checks below run before the key is released.
        bed.Game.Input.KeyDown("escape");
        bed.Game.Step(10); // held: it does not open the panel again
        Assert.False(exit.ExitPanel.ActiveSelf);
        Assert.False(ExitPanelScript.MenuOff);
        bed.Game.Input.KeyUp("escape");
        bed.Game.Step();
        Assert.True(bed.Drew("Play"));
        // Closing as No means that the host has received no request to quit.
        Assert.False(bed.Game.Headless.Host.QuitRequested);
    }

    [Fact]
    public void Escape_closes_the_horse_choice_panel_as_No()
    {
        bed.Load(SceneNames.HorseChoice);
        var menu = bed.Get<horsemenu>();
        bed.Tap("escape");
        Assert.True(menu.Exitpanel!.ActiveSelf);
        Assert.False(bed.Drew("Proceed"));
        bed.Tap("escape");
        Assert.False(menu.Exitpanel.ActiveSelf);
        // One more frame is stepped so that the screen is drawn with the panel closed before the
        // drawing is checked.
        bed.Game.Step();
        Assert.True(bed.Drew("Proceed"));
        Assert.Equal(SceneNames.HorseChoice, bed.Engine.Scenes.ActiveName);
    }
}
