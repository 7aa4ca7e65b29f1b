using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>The overlay screens of the gameplay scene (pause, game over, level complete) and the how-to-play screen's way back.</summary>
public static class GamePlayScreens
{
    /// <summary>Adds the overlay screens; the three HUD label pictures are the ones the pause screen switches.</summary>
    public static void Build(SceneBuildContext ctx, ScreenTexture timerLabel, ScreenTexture hurdleLabel, ScreenTexture faultLabel)
        => Build(ctx, timerLabel, hurdleLabel, faultLabel, ScreenPictures.Current);

    /// <summary>The same with the pictures given (tests and tools).</summary>
    public static Screens Build(SceneBuildContext ctx, ScreenTexture timerLabel, ScreenTexture hurdleLabel,
        ScreenTexture faultLabel, ScreenPictures pictures)
    {
        var pause = ctx.Create("PauseScreen").AddComponent<PauseController_Script>();
        pause.skin = ScreenSkins.PauseMenu(pictures);
        pause.skin2 = ScreenSkins.PauseButton(pictures);
        pause.LoadingTexture = pictures.Loading;
        pause.TimerLableTexture = timerLabel;
        pause.HurdelLableTexture = hurdleLabel;
        pause.FaultLableTexture = faultLabel;

        var gameOver = ctx.Create("GameOverScreen").AddComponent<GameOver_Script>();
        gameOver.skin = ScreenSkins.GameOver(pictures);
        gameOver.bestScoreLbl = ScreenSkins.BestScore();
        gameOver.LoadingTexture = pictures.Loading;

        var complete = ctx.Create("LevelCompleteScreen").AddComponent<Congrulation_Script>();
        complete.skin = ScreenSkins.LevelComplete(pictures);
        complete.bestScoreLbl = ScreenSkins.BestScore();
        complete.LoadingTexture = pictures.Loading;

        ctx.Create("InstructionsBack").AddComponent<InstructionsBack>();
        ctx.Create("InstructionsPictures").AddComponent<InstructionsPictures>().pictures = InstructionsPictures.Of();

        return new Screens(pause, gameOver, complete);
    }

    public sealed record Screens(PauseController_Script Pause, GameOver_Script GameOver, Congrulation_Script LevelComplete);
}
