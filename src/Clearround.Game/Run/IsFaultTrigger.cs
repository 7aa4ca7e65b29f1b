using Clearround.Platform;

namespace Clearround.Game.Run;

public class IsFaultTrigger : Behaviour
{
    public static bool isFaultCollide;
}
