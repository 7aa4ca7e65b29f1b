using Clearround.Game.Scenes;

namespace Clearround.Game.Tests.Menus;

/// <summary>Without a sound device the main menu says the game runs silent; with one it says nothing.</summary>
[Collection("GameStatics")]
public sealed class NoSoundDeviceTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_main_menu_says_when_there_is_no_sound_device(bool audioAvailable, bool said)
    {
        using var bed = new MenuTestBed(audioAvailable: audioAvailable);
        bed.Load(SceneNames.MainMenu);
        bed.Game.Step();
        Assert.Equal(said, bed.LastGui.Any(c => c.Text == MainMenuExtras.NoSoundText));

        // hidden with the rest of the menu while the exit panel is open
        bed.Tap("escape");
        Assert.DoesNotContain(bed.LastGui, c => c.Text == MainMenuExtras.NoSoundText);
    }
}
