using Clearround.Game.Run;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Ads;

[Collection("GameStatics")]
public class AdDuringRunTests
{
    [Fact]
    public void While_an_advertisement_shows_the_run_cannot_be_paused_and_its_clock_stands_still()
    {
        using var game = new GameHarness(new GameOptions { Level = 1 });
        var ads = new TestVideoAdService(game.Engine, new AdSettings { FirstReadySeconds = 0, AutoCloseSeconds = 60 });
        game.Engine.Services.Add<IVideoAdService>(ads);
        game.Boot("GamePlayScene");
        // "Play" of the instructions screen: design (670 + sx, 670 + sy, 280, 57) in 1024 x 768
        game.Input.Click((670 + 140) * 1.25f, (670 + 28) * 0.9375f);
        Assert.True(game.Headless.RunUntil(() => Horse_Run.gameStart, 30));
        game.RunSeconds(0.2);
        var run = game.Engine.FindObjectOfType<Horse_Run>()!;
        ads.Initialize("1", false);
        ads.Show();
        float clock = run.timer;

        game.RunSeconds(2);
        Assert.True(game.Engine.Suspended);
        Assert.Equal(clock, run.timer);

        // a click on the pause button (top right) closes the advertisement and does not reach the game
        game.Input.Click(1268, 100);
        game.Step(3);
        Assert.False(game.Engine.Suspended);
        Assert.False(PauseController_Script.paused);
        game.RunSeconds(Engine.ModalAfterCloseSeconds); // a click just after it went was still meant for it
        Assert.True(run.timer > clock);

        // the same click without an advertisement does pause the run
        game.Input.Click(1268, 100);
        game.Step(3);
        Assert.True(PauseController_Script.paused);
    }
}
