using Clearround.Game.Audio;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>Crash trigger: a body entering it crashed into a hurdle.</summary>
public class IsGameOverTrigger : Behaviour
{
    public static bool isHurdelCollide;
    public StartUpSoundController_Script? startUpSoundController;
    public bool isMusic;
}
