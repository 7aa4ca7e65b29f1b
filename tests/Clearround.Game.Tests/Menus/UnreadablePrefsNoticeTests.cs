using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Menus;

/// <summary>
/// A saved game that could not be read starts the game from defaults: the player's unlocked levels and records are
/// gone, so the main menu says so on its first visit instead of leaving it to the log.
/// </summary>
[Collection("GameStatics")]
public sealed class UnreadablePrefsNoticeTests
{
    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"car_1\":1,\"coi", true)]   // cut off
    [InlineData("[]", true)]                                          // not an object
    [InlineData("{\"version\":1,\"ints\":{\"car_1\":1},\"floats\":{}}", false)]
    [InlineData(null, false)]                                         // a first start: nothing saved yet
    public void The_main_menu_says_when_the_saved_game_could_not_be_read(string? saved, bool said)
    {
        var storage = new MemoryPrefsStorage { Text = saved };
        using var bed = new MenuTestBed(storage: storage);
        bed.Load(SceneNames.MainMenu);
        bed.Game.Step();
        Assert.Equal(said, bed.LastGui.Any(c => c.Text == MainMenuExtras.PrefsResetText));

        // hidden with the rest of the menu while the exit panel is open, back when it closes
        bed.Tap("escape");
        Assert.DoesNotContain(bed.LastGui, c => c.Text == MainMenuExtras.PrefsResetText);
        bed.Tap("escape");
        Assert.Equal(said, bed.LastGui.Any(c => c.Text == MainMenuExtras.PrefsResetText));

        // said once: after the menu is left, a later visit is quiet
        bed.Load(SceneNames.Settings);
        bed.Load(SceneNames.MainMenu);
        bed.Game.Step();
        Assert.DoesNotContain(bed.LastGui, c => c.Text == MainMenuExtras.PrefsResetText);
    }
}
