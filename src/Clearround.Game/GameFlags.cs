using Clearround.Game.Audio;
using Clearround.Game.Menus;
using Clearround.Game.Run;
using Clearround.Game.Screens;

namespace Clearround.Game;

/// <summary>
/// The scripts' process-wide flags. They outlive an engine, so everything that runs the game more than once in
/// one process (tests, the bench, tools) puts them back to their start values here first.
/// </summary>
public static class GameFlags
{
    public static void Reset()
    {
        // the run
        Horse_Run.gameStart = false;
        Horse_Run.isFalutValue = 0;
        Horse_Run.minutes = 0;
        Horse_Run.seconds = 0;
        Horse_Run.currentCash = 0;
        Horse_Run.IsGameOver = false;
        Horse_Run.IsCongrulations = false;
        Horse_Run.GameOverGUI = false;
        Horse_Run.isLevel1 = false;
        Horse_Run.isLevel2 = false;
        Horse_Run.isLevel3 = false;
        Horse_Run.isLevel4 = false;

        // the course's triggers
        IsHurdelPassTrigger.isHurdelPassCollide = false;
        IsFaultTrigger.isFaultCollide = false;
        IsGameOverTrigger.isHurdelCollide = false;
        IsLevelCompleteTrigger.isLevelCompleteCollide = false;
        Rod_FallDown.isFaultCollide = false;

        // menus and screens
        MenuScene.isPlayingBtn = false;
        MenuScene.sceneChange = 0;
        GallaryCar.cur_car = 0;
        GallaryCar.total_coins = 0;
        GallaryCar.is_car_unlock = false;
        ExitPanelScript.MenuOff = null;
        PauseController_Script.paused = false;

        // sound
        MenuSound.is_Sound_On = false;
        MenuSound.is_touch_on_btn = false;
        MenuMusic.is_Music_On = false;
        MenuMusic.is_touch_on_btn = false;
        StartUpSoundController_Script.buttonSound = null;
    }
}
