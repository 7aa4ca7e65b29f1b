using Clearround.Game.Audio;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>Fault trigger: sounds once and raises its flag 0.2 s after each entry.</summary>
public class IsFaultTrigger : Behaviour
{
    public static bool isFaultCollide;
    public StartUpSoundController_Script? startUpSoundController;
    public bool isMusic;
}
