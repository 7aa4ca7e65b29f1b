using Clearround.Platform;

namespace Clearround.Game.Run;

public class IsHurdelPassTrigger : Behaviour
{
    public static bool isHurdelPassCollide;
}
