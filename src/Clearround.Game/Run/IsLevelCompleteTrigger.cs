using Clearround.Platform;

namespace Clearround.Game.Run;

public class IsLevelCompleteTrigger : Behaviour
{
    public static bool isLevelCompleteCollide;
}
