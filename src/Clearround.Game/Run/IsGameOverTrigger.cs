/*
 * Turns a body entering a hurdle's crash zone into the static flag that Horse_Run.Update polls to
 * end the run. Entries after the verdict are ignored, and only the first one stops the running
 * music and may play a sound.
 */
using Clearround.Game.Audio;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>Crash trigger: a body entering it crashed into a hurdle.</summary>
public class IsGameOverTrigger : Behaviour
{
    public static bool isHurdelCollide;
    public StartUpSoundController_Script? startUpSoundController;
    public bool isMusic;

    public override void Start()
    {
        // The static flag survives a scene load; left set, it would end the next run at once.
        isHurdelCollide = false;
        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
        isMusic = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (Horse_Run.RunEnded) return;
        if (!isMusic)
        {
            Log.Write("OnTrigger Enter");
            isMusic = true;
            var sound = startUpSoundController?.GameObject;
            sound?.SendMessage("setRunningMusicPause");
            if (Prefs.GetInt("IsMusicBtn") == 1) sound?.SendMessage("playDeathSound");
        }
        isHurdelCollide = true;
    }
}
