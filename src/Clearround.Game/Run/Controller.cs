using Clearround.Game.Audio;

namespace Clearround.Game.Run;

/// <summary>The path follower twin with six speeds from 0.01 to 0.030 (start 0.014).</summary>
public class Controller : CoursePathFollower
{
    public StartUpSoundController_Script? startUpSoundController;
}
