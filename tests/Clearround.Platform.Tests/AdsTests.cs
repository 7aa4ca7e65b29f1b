/*
 * Checks the timing, input handling and overlays of the test advertisements: full-screen videos,
 * interstitials and banners. Each test gives short or long delays in AdSettings, moves the
 * headless clock with RunSeconds, and reads readiness from the service and suspension from the
 * engine. A video must be initialised, and an interstitial requested, before its wait can end in
 * readiness. Both kinds suspend the engine while they show, and closing either one starts the
 * interval for the video as well.
 */
using Clearround.Platform;

namespace Clearround.Platform.Tests;

public class AdsTests
{
    [Fact]
    public void A_video_ad_is_ready_after_the_delay_and_suspends_the_game_until_closed()
    {
        Probe? p = null;
        using var h = TestEngine.WithScene(ctx => p = ctx.Create("p").AddComponent<Probe>());
        // The 30 seconds for closing by itself are far longer than the test runs, so only the key
        // press can end this advertisement.
        var ads = new TestVideoAdService(h.Engine, new AdSettings { FirstReadySeconds = 2, IntervalSeconds = 2, AutoCloseSeconds = 30 });
        Assert.False(ads.IsReady());
        ads.Initialize("1234567", testMode: false);
        h.RunSeconds(1);
        Assert.False(ads.IsReady());
        h.RunSeconds(1.1);
        Assert.True(ads.IsReady());

        ads.Show();
        Assert.True(h.Engine.Suspended);
        float gameTime = h.Engine.Time.Time;
        int updates = p!.Count("Update");
        // Pressed in the first frame after Show; the advertisement must ignore it and still be up
        // a second later.
        h.Input.KeyDown("space");     // too early: held from before
        h.Step();
        h.Input.KeyUp("space");
        h.RunSeconds(1);
        // Suspension stops both game time and Update, although more than a second of frames has
        // passed.
        Assert.Equal(gameTime, h.Engine.Time.Time);
        Assert.Equal(updates, p.Count("Update"));
        Assert.False(ads.IsReady());  // one at a time
        Assert.IsType<OverlayStack>(h.Renderer.Last!.Overlay);

        h.Input.KeyDown("space");
        h.Step();
        Assert.False(h.Engine.Suspended);
        // The key is still down here, as no KeyUp was sent, so this frame proves that the game is
        // kept from seeing a held closing key.
        h.Step();
        Assert.False(h.Engine.Input.GetKey("space"));   // the closing key never reaches the game
        Assert.True(h.Engine.Time.Time > gameTime);
        Assert.False(ads.IsReady());                     // the next one needs its delay again
    }

    /// <summary>
    /// Counts a press in whichever form it arrives. It counts in Update, which does not run while
    /// the engine is suspended, so it sees only what reaches the game.
    /// </summary>
    private sealed class PressProbe : Behaviour
    {
        public int Presses;
        public override void Update()
        {
            if (Input.GetKeyDown("escape") || Input.GetMouseButtonDown(0)) Presses++;
            foreach (var t in Input.Touches) if (t.Phase == TouchPhase.Began) Presses++;
        }
    }

    /// <summary>
    /// Key and touch get a frame between down and up so that the press is seen; the step at the end
    /// delivers the click or the release.
    /// </summary>
    private static void Press(HeadlessEngine h, string how)
    {
        switch (how)
        {
            case "key": h.Input.KeyDown("escape"); h.Step(); h.Input.KeyUp("escape"); break;
            case "click": h.Input.Click(100, 100); break;
            default: h.Input.TouchBegin(1, 100, 100); h.Step(); h.Input.TouchEnd(1, 100, 100); break;
        }
        h.Step();
    }

    [Theory]
    [InlineData("by itself", "key")]
    [InlineData("by itself", "click")]
    [InlineData("by itself", "touch")]
    [InlineData("by a click", "click")] // a double click on it
    [InlineData("by a key", "key")]
    public void A_press_that_comes_just_after_the_advertisement_went_was_meant_for_it(string closed, string how)
    {
        PressProbe? p = null;
        using var h = TestEngine.WithScene(ctx => p = ctx.Create("p").AddComponent<PressProbe>());
        // With no first delay, one step after Initialize is enough to make the video ready.
        var ads = new TestVideoAdService(h.Engine, new AdSettings { FirstReadySeconds = 0, AutoCloseSeconds = 3 });
        ads.Initialize("1234567", testMode: false);
        h.Step();
        ads.Show();
        // Lets the opening moment pass, in which a press would not close the advertisement.
        h.RunSeconds(1);
        if (closed == "by a click") h.Input.Click(100, 100);
        else if (closed == "by a key") { h.Input.KeyDown("escape"); h.Step(); h.Input.KeyUp("escape"); }
        else h.RunSeconds(2.1);
        while (h.Engine.Suspended) h.Step();

        // This press falls in the first moments after suspension ended, and must be swallowed
        // rather than counted.
        Press(h, how);
        Assert.Equal(0, p!.Presses);
        // Waiting out the engine's own constant keeps the test right if that length changes.
        h.RunSeconds(Engine.ModalAfterCloseSeconds);
        Press(h, how);
        Assert.Equal(1, p.Presses); // a press after that reaches the game again
    }

    [Fact]
    public void With_ads_off_nothing_is_supported_or_shown()
    {
        using var h = TestEngine.WithScene(_ => { });
        // The delay is zero so that it cannot be the reason why nothing becomes ready.
        var ads = new TestVideoAdService(h.Engine, new AdSettings { Enabled = false, FirstReadySeconds = 0 });
        Assert.False(ads.IsSupported);
        ads.Initialize("1", false);
        h.RunSeconds(1);
        Assert.False(ads.IsInitialized);
        Assert.False(ads.IsReady());
    }

    [Fact]
    public void The_interstitial_says_when_it_is_not_ready_and_the_banner_shows_once_loaded()
    {
        TestBannerInterstitialAds? admob = null;
        using var h = TestEngine.WithScene(ctx => admob = ctx.Create("Admob").AddComponent<TestBannerInterstitialAds>());
        // The interval is zero, so a refusal after the first showing can only come from the
        // missing request.
        admob!.Settings = new AdSettings { LoadSeconds = 1, AutoCloseSeconds = 2, FirstReadySeconds = 1, IntervalSeconds = 0 };
        // Nothing has been requested yet, so the call only logs its message and suspends nothing.
        admob.ShowInterstitial();
        Assert.Contains("Interstitial is not ready yet", h.Engine.Log.Messages);

        admob.RequestBanner();
        admob.RequestInterstitial();
        // One frame is far short of the one-second load, so the banner must not show yet.
        h.Step();
        Assert.False(admob.BannerShown);
        h.RunSeconds(1.1);
        Assert.True(admob.BannerShown);
        var cmds = new List<GuiCommand>();
        h.Engine.Overlays.Describe(cmds, 1280, 720);
        Assert.Single(cmds);
        Assert.Equal(0f, cmds[0].Rect.Y);

        admob.ShowInterstitial();
        Assert.True(h.Engine.Suspended);
        h.RunSeconds(2.1);                              // closes by itself
        Assert.False(h.Engine.Suspended);
        admob.ShowInterstitial();                        // used up: needs a new request
        // Two messages in all: one from the call before any request, one from this call after the
        // loaded interstitial was used.
        Assert.Equal(2, h.Engine.Log.Messages.Count(m => m == "Interstitial is not ready yet"));
    }

    [Fact]
    public void Full_screen_advertisements_come_first_after_two_minutes_then_three_minutes_after_each_close()
    {
        TestBannerInterstitialAds? admob = null;
        using var h = TestEngine.WithScene(ctx => admob = ctx.Create("Admob").AddComponent<TestBannerInterstitialAds>());
        var settings = new AdSettings { FirstReadySeconds = 120, IntervalSeconds = 180, AutoCloseSeconds = 6, LoadSeconds = 1 };
        admob!.Settings = settings;
        var video = new TestVideoAdService(h.Engine, settings);
        video.Initialize("1", false);
        admob.RequestInterstitial();
        double start = h.Clock;
        // Runs up to an absolute time after the start, so the rounding of each run to whole frames
        // does not add up. Targets must therefore be given in rising order.
        void RunTo(double seconds) => h.RunSeconds(start + seconds - h.Clock);

        // seconds after the start, whether a video advertisement and the interstitial may show
        (double At, bool Video, bool Interstitial)[] before =
        [
            (1.5, false, false), (60, false, false), (119.9, false, false), (120.1, true, true),
        ];
        // At 1.5 seconds the interstitial has had its one-second load, yet it is still held back
        // by the 120-second first wait.
        foreach (var (at, v, i) in before)
        {
            RunTo(at);
            // The time is put on both sides so that a failure names the row it came from.
            Assert.Equal((at, v, i), (at, video.IsReady(), admob.InterstitialReady));
        }
        video.Show();
        // Shown at about 120.1, it closes near 126.1. The next may come 180 seconds after that,
        // near 306.1, which lies between the rows at 305.8 and 306.3.
        RunTo(126.2); // it closes by itself after 6 s
        Assert.False(h.Engine.Suspended);
        admob.RequestInterstitial();
        (double At, bool Video, bool Interstitial)[] after =
        [
            (130, false, false), (126 + 179.8, false, false), (126 + 180.3, true, true),
        ];
        foreach (var (at, v, i) in after)
        {
            RunTo(at);
            Assert.Equal((at, v, i), (at, video.IsReady(), admob.InterstitialReady));
        }
        // an interstitial shown counts as well: the video advertisement waits its interval after it
        admob.ShowInterstitial();
        Assert.True(h.Engine.Suspended);
        // Shown at 306.3, the interstitial is gone by about 312.3, so the video is ready again
        // near 492.3; the last check runs at 492.7.
        RunTo(126 + 180.3 + 6.2);
        Assert.False(h.Engine.Suspended);
        Assert.False(video.IsReady());
        RunTo(126 + 180.3 + 6.2 + 180.2);
        Assert.True(video.IsReady());
    }

    [Fact]
    public void The_banner_goes_when_the_scene_that_asked_for_it_is_left()
    {
        TestBannerInterstitialAds? admob = null;
        using var h = TestEngine.WithScene(ctx => admob = ctx.Create("Admob").AddComponent<TestBannerInterstitialAds>());
        h.Engine.Scenes.Register("Next", static _ => Array.Empty<object>());
        // Without a load time the banner is up after a single step.
        admob!.Settings = new AdSettings { LoadSeconds = 0 };
        admob.RequestBanner();
        h.Step();
        Assert.Single(h.Engine.Overlays.Banners);
        h.Load("Next");
        Assert.Empty(h.Engine.Overlays.Banners);
        // With the banner gone, the last frame drawn has no overlay at all.
        Assert.Null(h.Renderer.Last!.Overlay);
    }
}
