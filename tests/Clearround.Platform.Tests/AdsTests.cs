using Clearround.Platform;

namespace Clearround.Platform.Tests;

public class AdsTests
{
    [Fact]
    public void A_video_ad_is_ready_after_the_delay_and_suspends_the_game_until_closed()
    {
        Probe? p = null;
        using var h = TestEngine.WithScene(ctx => p = ctx.Create("p").AddComponent<Probe>());
        var ads = new TestVideoAdService(h.Engine, new AdSettings { ReadyDelaySeconds = 2, AutoCloseSeconds = 30 });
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
        h.Input.KeyDown("space");     // too early: held from before
        h.Step();
        h.Input.KeyUp("space");
        h.RunSeconds(1);
        Assert.Equal(gameTime, h.Engine.Time.Time);
        Assert.Equal(updates, p.Count("Update"));
        Assert.False(ads.IsReady());  // one at a time
        Assert.IsType<OverlayStack>(h.Renderer.Last!.Overlay);

        h.Input.KeyDown("space");
        h.Step();
        Assert.False(h.Engine.Suspended);
        h.Step();
        Assert.False(h.Engine.Input.GetKey("space"));   // the closing key never reaches the game
        Assert.True(h.Engine.Time.Time > gameTime);
        Assert.False(ads.IsReady());                     // the next one needs its delay again
    }

    [Fact]
    public void With_ads_off_nothing_is_supported_or_shown()
    {
        using var h = TestEngine.WithScene(_ => { });
        var ads = new TestVideoAdService(h.Engine, new AdSettings { Enabled = false, ReadyDelaySeconds = 0 });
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
        admob!.Settings = new AdSettings { LoadSeconds = 1, AutoCloseSeconds = 2 };
        admob.ShowInterstitial();
        Assert.Contains("Interstitial is not ready yet", h.Engine.Log.Messages);

        admob.RequestBanner();
        admob.RequestInterstitial();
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
        Assert.Equal(2, h.Engine.Log.Messages.Count(m => m == "Interstitial is not ready yet"));
    }
}
