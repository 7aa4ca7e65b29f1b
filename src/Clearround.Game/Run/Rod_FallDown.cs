using Clearround.Platform;

namespace Clearround.Game.Run;

public class Rod_FallDown : Behaviour
{
    public static bool isFaultCollide;
}
