using Clearround.Platform;

namespace Clearround.Game.Audio;

public class MenuSound : Behaviour
{
    public static bool is_Sound_On;
    public static bool is_touch_on_btn;
}
