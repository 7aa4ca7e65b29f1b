/*
 * Turns a collision with the rail into its fall animation, at most one fault sound and a raised
 * static flag shared by all rails, then ignores further hits until a routine opens the rail again
 * a second later.
 */
using System.Collections;
using Clearround.Game.Audio;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>A falling rail: a hit knocks it down and counts as a fault; it then rests for 1 second.</summary>
public class Rod_FallDown : Behaviour
{
    public static bool isFaultCollide;
    public StartUpSoundController_Script? startUpSoundController;
    public bool isMusic;
    public bool isCollison;

    public override void Start()
    {
        isFaultCollide = false;
        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
        isMusic = false;
        isCollison = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (isCollison || Horse_Run.RunEnded) return;
        GetComponent<Animation>()!.Play();
        if (!isMusic)
        {
            // Set before the preference is read and cleared only in Start, so a later hit replays
            // the animation but not the sound.
            isMusic = true;
            if (Prefs.GetInt("IsMusicBtn") == 1) startUpSoundController?.GameObject.SendMessage("playFaultSound");
        }
        isFaultCollide = true;
        isCollison = true;
        StartRoutine(DoWaitAftercollide());
    }

    public virtual IEnumerator DoWaitAftercollide()
    {
        yield return new WaitForSeconds(1f);
        isCollison = false;
    }
}
