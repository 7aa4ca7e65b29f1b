using Clearround.Game.Run;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Ads;

[Collection("GameStatics")]
public class AdAfterVerdictTests
{
    /// <summary>
    /// A pause and its resume ask for an advertisement while none is ready; the run then ends, and one becomes ready
    /// while the player reads the verdict. It must not pop up over the panel by itself (where it would swallow the
    /// click meant for Replay): the next press on the panel shows it.
    /// </summary>
    [Theory]
    [InlineData(AutoplayMode.None, false)]
    [InlineData(AutoplayMode.Perfect, true)]
    public void An_advertisement_that_becomes_ready_over_the_verdict_waits_for_the_next_press(AutoplayMode rider, bool completes)
    {
        using var game = new GameHarness(new GameOptions { Level = 1, Autoplay = rider });
        var settings = new AdSettings { FirstReadySeconds = 1e6, IntervalSeconds = 1, AutoCloseSeconds = 2 };
        var ads = new TestVideoAdService(game.Engine, settings);
        game.Engine.Services.Add<IVideoAdService>(ads);
        game.Boot("GamePlayScene");
        Assert.True(game.Headless.RunUntil(() => Horse_Run.gameStart, 30));
        game.RunSeconds(0.3);
        game.Tap("p");
        Assert.True(PauseController_Script.paused);
        game.RunSeconds(0.5);
        game.Tap("p");
        Assert.False(PauseController_Script.paused);

        Assert.True(game.Headless.RunUntil(() => Horse_Run.RunEnded, 60 * 240));
        Assert.Equal(completes, Horse_Run.IsCongrulations);
        game.RunSeconds(1);
        settings.Pacing.Closed(game.Engine.Time.RealTimeSinceStartup, settings); // ready in a second
        game.RunSeconds(3);
        Assert.Equal(0, ads.Shown);
        Assert.False(game.Engine.Suspended);
        Assert.True(ads.IsReady());

        // a press of the panel's focused button shows it at once, on the way to the next scene
        game.Tap("enter");
        Assert.Equal(1, ads.Shown);
        Assert.True(game.Engine.Suspended);
    }
}
