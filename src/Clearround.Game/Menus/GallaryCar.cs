using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>A button of the level gallery.</summary>
public class GallaryCar : Behaviour
{
    public static int cur_car;
    public static int total_coins;
    public static bool is_car_unlock;
}
