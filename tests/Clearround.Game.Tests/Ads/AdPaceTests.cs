/*
 * Runs the game headlessly to check when a video advertisement may interrupt a ride, and where and
 * how long the test banner shows. Each test builds its own GameHarness and registers the ad
 * services before booting a scene, because the scene looks for them as it runs. It then advances
 * game time and reads the ad counter, the routine count and the draw commands. The AdSettings
 * times decide what can happen in those simulated seconds, so change the two together.
 */
using Clearround.Game.Menus;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Ads;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others that use the same
/// static state, such as Horse_Run.gameStart and PauseController_Script.paused.
/// </summary>
[Collection("GameStatics")]
public class AdPaceTests
{
    [Fact]
    public void An_advertisement_that_becomes_ready_during_the_run_waits_for_the_next_press()
    {
        // a rider who clears the hurdles, so the run is still live when the advertisement becomes ready
        using var game = new GameHarness(new GameOptions { Level = 1, Autoplay = AutoplayMode.Perfect });
        // Eight seconds leaves room for the pause and resume below (about 1.5 seconds) while
        // nothing is ready, yet falls before the ride ends.
        var settings = new AdSettings { FirstReadySeconds = 8, IntervalSeconds = 600, AutoCloseSeconds = 2 };
        var ads = new TestVideoAdService(game.Engine, settings);
        game.Engine.Services.Add<IVideoAdService>(ads);
        game.Boot("GamePlayScene");
        Assert.True(game.Headless.RunUntil(() => Horse_Run.gameStart, 30));
        game.RunSeconds(0.5);

        // a pause and its resume, each asking for an advertisement while none is ready
        game.Tap("p");
        Assert.True(PauseController_Script.paused);
        game.RunSeconds(1);
        game.Tap("p");
        Assert.False(PauseController_Script.paused);
        // Taken while both requests are still polling, as the baseline for the check that they
        // have ended.
        int polling = game.Engine.Routines.Count;

        // one becomes ready while the horse gallops on: the two waiting requests end without showing it
        Assert.True(game.Headless.RunUntil(() => ads.IsReady(), 60 * 10));
        // Longer than the half second between polls, so both requests have looked again since the
        // advertisement became ready.
        game.RunSeconds(0.6);
        Assert.Equal(0, ads.Shown);
        Assert.False(game.Engine.Suspended);
        Assert.True(game.Engine.Routines.Count <= polling - 2, $"{game.Engine.Routines.Count} routines, {polling} before");
        // Guards the scenario: after the end of the run the next press would land on the verdict
        // panel instead of pausing.
        Assert.False(Horse_Run.RunEnded);

        // the next press shows it at once: a pause is a natural break
        game.Tap("p");
        Assert.Equal(1, ads.Shown);
        Assert.True(game.Engine.Suspended);
    }

    [Theory]
    [InlineData(640, 480)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(2560, 1080)]
    public void The_test_banner_keeps_clear_of_the_horse_choice_title(int width, int height)
    {
        using var game = new GameHarness(width: width, height: height);
        // The banner loads in 0.5 seconds, within the one second run below, while the video
        // advertisement stays 600 seconds away.
        var settings = new AdSettings { FirstReadySeconds = 600, LoadSeconds = 0.5 };
        game.Engine.Services.Add(new AdmobSetup(go => go.AddComponent<TestBannerInterstitialAds>().Settings = settings));
        game.Engine.Services.Add<IVideoAdService>(new TestVideoAdService(game.Engine, settings));
        game.Boot(SceneNames.HorseChoice);
        game.RunSeconds(1);
        var drawn = new List<GuiCommand>();
        game.Engine.Overlays.Describe(drawn, width, height);
        var banner = Assert.Single(drawn, c => c.StyleName == "banner").Rect;
        var title = Assert.Single(game.Engine.Gui.Commands, c => c.Text == "Choose your horse").Rect;
        // Y grows downwards, so the banner's YMax is its lower edge and must not pass the title's
        // top.
        Assert.True(banner.YMax <= title.Y, $"the banner reaches {banner.YMax:0} px down, the title starts at {title.Y:0}");
        Assert.InRange(banner.Width, width * 0.15f, width * 0.5f); // still a banner across the top, not a speck
    }

    [Fact]
    public void The_test_banner_belongs_to_the_horse_choice_and_goes_with_it()
    {
        using var game = new GameHarness();
        var settings = new AdSettings { FirstReadySeconds = 600, LoadSeconds = 0.5 };
        game.Engine.Services.Add(new AdmobSetup(go => go.AddComponent<TestBannerInterstitialAds>().Settings = settings));
        game.Engine.Services.Add<IVideoAdService>(new TestVideoAdService(game.Engine, settings));
        game.Boot(SceneNames.HorseChoice);
        game.RunSeconds(1);
        Assert.Single(game.Engine.Overlays.Banners);
        var drawn = new List<GuiCommand>();
        game.Engine.Overlays.Describe(drawn, 1280, 720);
        Assert.Contains(drawn, c => c.StyleName == "banner");

        var proceed = HorseChoiceControls.ProceedRect;
        // Scales the design point (1024 x 768) to the 1280 x 720 screen: 1280 / 1024 = 1.25 and
        // 720 / 768 = 0.9375.
        game.Input.Click((proceed.X + proceed.Width / 2) * 1.25f, (proceed.Y + proceed.Height / 2) * 0.9375f);
        Assert.True(game.Headless.RunUntil(() => game.Engine.Scenes.ActiveName == SceneNames.Gallery, 30));
        // Lets the new scene have a frame of its own before the last rendered frame is examined.
        game.Step();
        Assert.Empty(game.Engine.Overlays.Banners);
        Assert.Null(game.Headless.Renderer.Last!.Overlay);
    }
}
