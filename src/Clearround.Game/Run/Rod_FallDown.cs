using Clearround.Game.Audio;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>A falling rail: a hit knocks it down and counts as a fault.</summary>
public class Rod_FallDown : Behaviour
{
    public static bool isFaultCollide;
    public StartUpSoundController_Script? startUpSoundController;
    public bool isMusic;
    public bool isCollison;
}
