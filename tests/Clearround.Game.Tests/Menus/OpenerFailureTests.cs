/*
 * Drives the exit panel of the main menu and the horse choice through a test bed whose headless
 * host can be told to fail at opening pages. A failure reaches the panel in two ways: at once,
 * through the host's preset failure text, or later, through the report callback the host keeps
 * from the last opening. The tests read the notice from the last drawn frame, so a frame has to
 * run between a change and its check.
 */
using Clearround.Game.Menus;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Menus;

/// <summary>A store page the desktop cannot open is said under the exit panel instead of nothing happening.</summary>
[Collection("GameStatics")]
public sealed class OpenerFailureTests : IDisposable
{
    private readonly MenuTestBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// With no matching command, FirstOrDefault yields a default one whose Text is null, which the
    /// tests take as no notice drawn.
    /// </summary>
    private string? Notice() => bed.LastGui.FirstOrDefault(c => c.StyleName == "OpenerNotice").Text;

    private GameObject Panel(string scene) =>
        scene == SceneNames.MainMenu ? bed.Get<ExitPanelScript>().ExitPanel! : bed.Get<horsemenu>().Exitpanel!;

    // the main menu's More; the horse choice's More and Try it
    [Theory]
    [InlineData(SceneNames.MainMenu, 2)]
    [InlineData(SceneNames.HorseChoice, 2)]
    [InlineData(SceneNames.HorseChoice, 3)]
    public void A_page_whose_opener_is_missing_is_said_under_the_panel_for_a_while(string scene, int button)
    {
        bed.Game.Headless.Host.OpenerFailure = "xdg-open is not installed";
        bed.Load(scene);
        bed.Tap("escape");
        Assert.Null(Notice());

        // The button's rectangle is in the 1024 x 768 design space; ClickDesign scales it to the
        // window and runs two frames, so the notice is already drawn when read.
        bed.ClickDesign(ExitPanelView.ButtonRect(button));
        Assert.Single(bed.Game.Headless.Host.Opened);
        Assert.Equal("Could not open the page: xdg-open is not installed.", Notice());
        Assert.Contains("Could not open the address: xdg-open is not installed", bed.Game.Log);
        Assert.True(Panel(scene).ActiveSelf);

        // Brackets the time limit: still shown about half a second before it, gone about half a
        // second after.
        bed.Game.RunSeconds(ExitPanelView.NoticeSeconds - 0.5);
        Assert.NotNull(Notice());
        bed.Game.RunSeconds(1);
        Assert.Null(Notice());
    }

    [Fact]
    public void An_opener_that_works_shows_nothing_and_Try_it_on_the_main_menu_opens_nothing_to_fail()
    {
        bed.Load(SceneNames.HorseChoice);
        bed.Tap("escape");
        bed.ClickDesign(ExitPanelView.ButtonRect(2));
        bed.Game.Step(30);
        Assert.Single(bed.Game.Headless.Host.Opened);
        Assert.Null(Notice());

        bed.Game.Headless.Host.OpenerFailure = "xdg-open is not installed";
        bed.Load(SceneNames.MainMenu);
        bed.Tap("escape");
        bed.ClickDesign(ExitPanelView.ButtonRect(3));
        // The host outlives the scene change, so the single entry is still the one from the horse
        // choice, and this click added none.
        Assert.Single(bed.Game.Headless.Host.Opened);
        Assert.Null(Notice());
    }

    [Fact]
    public async Task An_opener_that_fails_later_on_its_own_thread_is_said_once_it_reports_and_a_reopened_panel_starts_clean()
    {
        bed.Load(SceneNames.MainMenu);
        bed.Tap("escape");
        bed.ClickDesign(ExitPanelView.ButtonRect(2));
        bed.Game.Step(10);
        Assert.Null(Notice());

        var report = bed.Game.Headless.Host.LastFailureReport!;
        // Called from a pool thread and awaited, so the report has been made before the next frame
        // runs.
        await Task.Run(() => report("xdg-open could not open it (exit code 3)"));
        bed.Game.Step();
        Assert.Equal("Could not open the page: xdg-open could not open it (exit code 3).", Notice());

        // closed with No and opened again: the old line is gone, and so is a report that came in while it was closed
        bed.Tap("escape");
        Assert.False(Panel(SceneNames.MainMenu).ActiveSelf);
        report("xdg-open could not open it (exit code 4)");
        bed.Tap("escape");
        bed.Game.Step();
        Assert.True(Panel(SceneNames.MainMenu).ActiveSelf);
        Assert.Null(Notice());
    }
}
