using Clearround.Platform;

namespace Clearround.Game.Run;

public class IsGameOverTrigger : Behaviour
{
    public static bool isHurdelCollide;
}
