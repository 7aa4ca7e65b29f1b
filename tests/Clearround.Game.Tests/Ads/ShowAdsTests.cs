/*
 * Checks what a request made through AdsObject.ShowAds does when an advertisement is ready, comes
 * later, is switched off, or has no ads object to go through. Start boots a scene holding just an
 * ads object, with the services registered beforehand, and the tests then differ in their
 * AdSettings. Time moves only when a test steps the harness, so an assertion straight after
 * ShowAds sees what the call itself did.
 */
using System.Collections;
using Clearround.Game.Ads;
using Clearround.Platform;

namespace Clearround.Game.Tests.Ads;

[Collection("GameStatics")]
public class ShowAdsTests
{
    /// <summary>
    /// Ownership of the harness passes to the caller, which must dispose it; the tests do so with a
    /// using declaration on the returned game.
    /// </summary>
    private static (GameHarness Game, TestVideoAdService Ads) Start(AdSettings settings)
    {
        var game = new GameHarness();
        game.Engine.Services.Add(settings);
        var ads = new TestVideoAdService(game.Engine, settings);
        game.Engine.Services.Add<IVideoAdService>(ads);
        game.Engine.Scenes.Register("AdsTest", Build);
        game.Boot("AdsTest");
        return (game, ads);
    }

    private static IEnumerable Build(SceneBuildContext ctx)
    {
        AdsObject.Create(ctx);
        yield break;
    }

    [Fact]
    public void ShowAds_with_an_advertisement_ready_shows_it_within_the_press()
    {
        var (game, ads) = Start(new AdSettings { FirstReadySeconds = 0 });
        using var _ = game;
        // The test never calls Initialize itself, so this shows that booting the scene did.
        Assert.True(ads.IsInitialized);
        AdsObject.ShowAds(game.Engine);
        // No frame is stepped in between, so the advertisement was shown inside the call and not
        // by a later poll.
        Assert.Equal(1, ads.Shown);
        Assert.True(game.Engine.Suspended);
    }

    [Fact]
    public void ShowAds_with_none_ready_shows_one_at_the_first_half_second_poll_after_it_becomes_ready()
    {
        var (game, ads) = Start(new AdSettings { FirstReadySeconds = 1.2 });
        using var _ = game;
        AdsObject.ShowAds(game.Engine);
        Assert.Equal(0, ads.Shown);
        game.Headless.RunUntil(() => ads.IsReady(), 200);
        float readyAt = game.Engine.Time.Time;
        game.Headless.RunUntil(() => ads.Shown > 0, 60);
        Assert.Equal(1, ads.Shown);
        // The wait is at most one poll interval of 0.5 seconds, with a hundredth of a second
        // allowed on top.
        Assert.InRange(game.Engine.Time.Time - readyAt, 0f, 0.51f);
    }

    [Fact]
    public void With_ads_off_polling_shows_nothing_and_the_game_goes_on()
    {
        // Ready from the start, so only Enabled = false can hold the advertisement back; the three
        // seconds below span several polls.
        var (game, ads) = Start(new AdSettings { Enabled = false, FirstReadySeconds = 0 });
        using var _ = game;
        AdsObject.ShowAds(game.Engine);
        game.RunSeconds(3);
        Assert.Equal(0, ads.Shown);
        Assert.False(game.Engine.Suspended);
        Assert.True(game.Engine.Routines.Count >= 1); // still polling, harmlessly
    }

    [Fact]
    public void Without_an_ads_object_the_request_is_logged_and_dropped()
    {
        using var game = new GameHarness();
        // an empty first scene: the main menu starts its music and has an ads object
        game.Engine.Scenes.Register("Empty", static _ => Array.Empty<object>());
        game.Boot("Empty");
        AdsObject.ShowAds(game.Engine);
        Assert.Contains(game.Log, m => m.StartsWith("ShowAds dropped", StringComparison.Ordinal));
    }
}
