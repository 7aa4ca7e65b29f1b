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
}
