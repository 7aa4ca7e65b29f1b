/*
 * Turns a body crossing the finish into the static flag on which Horse_Run.Update pays the cash
 * and decides the verdict. Entries after the verdict are ignored, and only the first one pauses
 * the background and running music.
 */
using Clearround.Game.Audio;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>Finish trigger of a course level.</summary>
public class IsLevelCompleteTrigger : Behaviour
{
    public static bool isLevelCompleteCollide;
    public bool iscallingMethod;
    public StartUpSoundController_Script? startUpSoundController;
    public bool isMusic;

    public override void Start()
    {
        // Static, so a finish from the previous run must be cleared before the new one polls it.
        isLevelCompleteCollide = false;
        iscallingMethod = false;
        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
        isMusic = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (Horse_Run.RunEnded) return;
        if (!isMusic)
        {
            isMusic = true;
            Log.Write("islevl complete Enter");
            var sound = startUpSoundController?.GameObject;
            sound?.SendMessage("setGamePlayBGMusicPause");
            sound?.SendMessage("setRunningMusicPause");
        }
        isLevelCompleteCollide = true;
    }
}
