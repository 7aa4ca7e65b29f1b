/*
 * Tests the screen where one of two horses is chosen, along with its advertisements and its exit
 * panel. The constructor loads the scene, after which tests either call horsingposition directly
 * or go through keys and clicks. Results are read from the active flags of the two horse objects,
 * the \"Horse\" preference, the ordered list of advertisement calls and the GUI commands last
 * drawn. Proceed and Back request a scene change that takes effect in a later step, so tests that
 * call them directly step the game before checking the scene.
 */
using Clearround.Game.Content;
using Clearround.Game.Menus;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Menus;

[Collection("GameStatics")]
public sealed class HorseChoiceTests : IDisposable
{
    private readonly MenuTestBed bed = new();

    public HorseChoiceTests() => bed.Load(SceneNames.HorseChoice);

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Looked up on each read, so it gives the component of the scene now loaded, also after a test
    /// loads the screen again.
    /// </summary>
    private horsingposition Choice => bed.Get<horsingposition>();

    [Fact]
    public void Start_initialises_video_ads_with_the_configured_id_then_requests_a_banner_and_an_interstitial()
    {
        Assert.Equal(new[] { "video.Initialize(1234567,False)", "banner.RequestBanner", "banner.RequestInterstitial" }, bed.AdCalls);
        // Horse1 is the royal horse (saved as 1), Horse2 the standard one, shown first
        Assert.NotNull(Choice.Horse1!.Transform.Find(HorseModels.RoyalSpinePath));
        Assert.NotNull(Choice.Horse2!.Transform.Find(HorseModels.StandardSpinePath));
        Assert.True(Choice.Horse2.ActiveSelf);
        Assert.False(Choice.Horse1.ActiveSelf);
    }

    // shown at the start (Horse1, Horse2), swaps, shown after, "Horse" saved by Proceed (-1: nothing saved)
    [Theory]
    [InlineData(false, true, 0, false, true, 0)]
    [InlineData(false, true, 1, true, false, 1)]
    [InlineData(false, true, 2, false, true, 0)]
    [InlineData(true, false, 1, false, true, 0)]
    [InlineData(true, true, 0, true, true, 0)]
    [InlineData(true, true, 1, true, false, 1)]
    [InlineData(false, false, 1, false, false, -1)]
    public void Swapping_and_proceeding_save_the_horse_shown(bool one, bool two, int swaps, bool oneAfter, bool twoAfter, int saved)
    {
        // Keeps one reference for the whole case, as the flags are set, swapped and saved on the
        // same component.
        var c = Choice;
        c.Horse1!.SetActive(one);
        c.Horse2!.SetActive(two);
        // 7 is neither horse's number, so it survives only if Proceed saves nothing, as in the
        // case where both horses are hidden.
        bed.Engine.Prefs.SetInt("Horse", 7);

        // With both horses shown, one swap hides Horse2 and leaves Horse1, which saves 1; without
        // a swap the same pair saves 0.
        for (int i = 0; i < swaps; i++) c.RightLeft();
        Assert.Equal((oneAfter, twoAfter), (c.Horse1.ActiveSelf, c.Horse2.ActiveSelf));

        c.Proceed();
        Assert.Equal(saved < 0 ? 7 : saved, bed.Engine.Prefs.GetInt("Horse"));
        bed.Game.Step();
        Assert.Equal(SceneNames.Gallery, bed.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Proceed_without_a_video_ad_shows_the_interstitial_then_requests_a_new_one()
    {
        // Drops the calls made while the screen opened, so that the list holds just what Proceed
        // causes.
        bed.AdCalls.Clear();
        Choice.Proceed();
        Assert.Equal(new[] { "banner.ShowInterstitial", "banner.RequestInterstitial" }, bed.AdCalls);
        Assert.Equal(0, bed.Engine.Prefs.GetInt("Horse"));
    }

    [Fact]
    public void Proceed_with_a_video_ad_ready_shows_it_at_once_and_leaves_the_interstitial_alone()
    {
        bed.AdCalls.Clear();
        bed.Video.Ready = true;
        Choice.Proceed();
        Assert.Equal(new[] { "video.Show" }, bed.AdCalls);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Back_returns_to_the_main_menu_showing_a_video_ad_only_if_one_is_ready_at_the_press(bool ready, int shown)
    {
        bed.Video.Ready = ready;
        Choice.Back();
        // Without a video at the press, none may be shown later, even though one becomes ready
        // before the next frame.
        bed.Video.Ready = true; // too late: the screen and its routine are gone by the next check
        bed.Game.Step(3);
        Assert.Equal(SceneNames.MainMenu, bed.Engine.Scenes.ActiveName);
        Assert.Equal(shown, bed.Video.Shown);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("space")]
    [InlineData("pad_a")]
    public void The_arrows_swap_a_press_key_proceeds_and_the_buttons_do_the_same(string proceed)
    {
        var c = Choice;
        bed.Tap("right");
        Assert.True(c.Horse1!.ActiveSelf);
        bed.Tap("left");
        Assert.True(c.Horse2!.ActiveSelf);
        // This is the third swap, after right and left on the keys, so Horse1 is on show again and
        // 1 is the number to be saved.
        bed.ClickDesign(HorseChoiceControls.NextRect);
        Assert.True(c.Horse1.ActiveSelf);
        bed.Game.Step();
        Assert.Contains(bed.LastGui, g => g.Text == "Royal horse");

        bed.Tap(proceed);
        Assert.Equal(1, bed.Engine.Prefs.GetInt("Horse"));
        Assert.Equal(SceneNames.Gallery, bed.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_screen_opens_with_the_ring_on_proceed_and_the_arrows_still_swap_the_horse()
    {
        // the style of the control the focus ring lies on
        string? Ringed()
        {
            // The ring is drawn straight after its control, so the command before it names the
            // focused control. The loop starts at 1 to have such a command, and null means that no
            // ring was drawn.
            var gui = bed.LastGui;
            for (int i = 1; i < gui.Count; i++)
                if (gui[i].Kind == GuiCommandKind.FocusRing) return gui[i - 1].StyleName;
            return null;
        }
        bed.Game.Step();
        Assert.Equal("Proceed", Ringed());
        bed.Tap("right");
        Assert.True(Choice.Horse1!.ActiveSelf);
        Assert.Equal("Proceed", Ringed());
        bed.Tap("tab"); // on from Proceed, round to the first arrow
        Assert.Equal("Previous", Ringed());
        // Shift stays down across the whole tap, which turns Tab backwards from the first arrow to
        // Proceed.
        bed.Game.Input.KeyDown("shift");
        bed.Tap("tab");
        bed.Game.Input.KeyUp("shift");
        bed.Game.Step();
        Assert.Equal("Proceed", Ringed());
        bed.Tap("enter");
        Assert.Equal(1, bed.Engine.Prefs.GetInt("Horse"));
        Assert.Equal(SceneNames.Gallery, bed.Engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(null, "Standard horse")] // before any choice
    [InlineData(0, "Standard horse")]
    [InlineData(1, "Royal horse")]
    public void The_screen_opens_on_the_horse_last_chosen_and_pressing_on_keeps_it(int? saved, string shown)
    {
        // The constructor has already opened the screen, so the scene has to be loaded again after
        // the preference is set. A null case leaves the preference unwritten.
        if (saved is int horse) bed.Engine.Prefs.SetInt("Horse", horse);
        bed.Load(SceneNames.HorseChoice);
        bed.Game.Step();
        Assert.Contains(bed.LastGui, g => g.Text == shown);
        // Exactly one of the two horses may be active.
        Assert.NotEqual(Choice.Horse1!.ActiveSelf, Choice.Horse2!.ActiveSelf);
        bed.Tap("enter");
        Assert.Equal(SceneNames.Gallery, bed.Engine.Scenes.ActiveName);
        Assert.Equal(shown == "Royal horse" ? 1 : 0, bed.Engine.Prefs.GetInt("Horse"));
    }

    [Fact]
    public void The_proceed_and_back_buttons_lead_on_and_back()
    {
        bed.ClickDesign(HorseChoiceControls.BackRect);
        bed.Game.Step();
        Assert.Equal(SceneNames.MainMenu, bed.Engine.Scenes.ActiveName);
        bed.Load(SceneNames.HorseChoice);
        bed.ClickDesign(HorseChoiceControls.ProceedRect);
        bed.Game.Step();
        Assert.Equal(SceneNames.Gallery, bed.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_back_key_opens_the_exit_panel_which_blocks_the_choice_until_No()
    {
        var menu = bed.Get<horsemenu>();
        // The flag is nullable and may hold any value here; what counts is that this screen's
        // panel leaves it as it was, unlike the panel of the main menu.
        bool? menuOff = ExitPanelScript.MenuOff;
        bed.Tap("escape");
        Assert.True(menu.Exitpanel!.ActiveSelf);
        Assert.Equal(menuOff, ExitPanelScript.MenuOff);
        Assert.False(bed.Drew("Proceed"));

        // With the panel open neither key may reach the choice: right must not swap the horse and
        // enter must not proceed.
        bed.Tap("right");
        bed.Tap("enter");
        Assert.False(Choice.Horse1!.ActiveSelf);
        Assert.Equal(SceneNames.HorseChoice, bed.Engine.Scenes.ActiveName);

        bed.ClickDesign(ExitPanelView.ButtonRect(1));
        Assert.False(menu.Exitpanel.ActiveSelf);
        bed.Game.Step();
        Assert.True(bed.Drew("Proceed"));
    }

    [Fact]
    public void The_panel_opens_developer_page_B_and_the_other_game_and_quits_on_Yes()
    {
        bed.Tap("escape");
        // The index picks the panel button: 0 is Yes, 1 is No, 2 opens the developer page and 3
        // the other game. The pages must reach the host in the order of the clicks.
        bed.ClickDesign(ExitPanelView.ButtonRect(2));
        bed.ClickDesign(ExitPanelView.ButtonRect(3));
        Assert.Equal(new[] { bed.Settings.DeveloperPageB, bed.Settings.OtherGamePage }, bed.Game.Headless.Host.Opened);
        bed.Tap("left");  // from No, which has the focus as the panel opens, to Yes
        bed.Tap("enter");
        Assert.True(bed.Game.Headless.Host.QuitRequested);
    }
}
