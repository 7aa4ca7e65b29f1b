using System.Collections;
using Clearround.Game.Audio;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>Fault trigger: sounds once per scene and raises its flag 0.2 s after each entry.</summary>
public class IsFaultTrigger : Behaviour
{
    public static bool isFaultCollide;
    public StartUpSoundController_Script? startUpSoundController;
    public bool isMusic;

    public override void Start()
    {
        isFaultCollide = false;
        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
        isMusic = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!Horse_Run.RunEnded) StartRoutine(Entered());
    }

    /// <summary>One entry: the sound the first time, the flag 0.2 s later.</summary>
    public virtual IEnumerator Entered()
    {
        if (!isMusic)
        {
            isMusic = true;
            if (Prefs.GetInt("IsMusicBtn") == 1) startUpSoundController?.GameObject.SendMessage("playFaultSound");
        }
        yield return new WaitForSeconds(0.2f);
        isFaultCollide = true;
    }
}
