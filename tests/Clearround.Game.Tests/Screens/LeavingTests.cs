/*
 * Sets isTrueGUI on one of three screens directly, instead of pressing its buttons, and checks
 * over four frames that the loading picture fills the 1280 x 720 window.
 */
using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Tests.Screens;

[Collection("GameStatics")]
public class LeavingTests
{
    [Theory]
    [InlineData("pause")]
    [InlineData("game over")]
    [InlineData("level complete")]
    public void While_leaving_each_screen_draws_the_loading_picture_over_everything_every_pass(string screen)
    {
        using var rig = new ScreensRig();
        Horse_Run.gameStart = true;
        rig.Step();
        switch (screen)
        {
            case "pause": rig.Pause.isTrueGUI = true; break;
            case "game over": rig.GameOver.isTrueGUI = true; break;
            default: rig.LevelComplete.isTrueGUI = true; break;
        }
        for (int frame = 0; frame < 4; frame++)
        {
            rig.Step();
            // The test never sets this flag itself, so the screen being left has to raise it
            // within its first pass.
            Assert.True(Horse_Run.GameOverGUI);
            // Filtering and then demanding a single match catches both a pass that skips the
            // picture and one that draws it twice.
            var loading = rig.Gui.Where(c => c.Texture == rig.Pictures.Loading).ToList();
            Assert.Single(loading);
            Assert.Equal(new Rect(0, 0, 1280, 720), loading[0].Rect);
            // the pause button stands down while the run is being left
            if (frame > 0) Assert.False(rig.PauseButtonShown);
        }
    }
}
