using Clearround.Platform;

namespace Clearround.Game.Audio;

public class MenuMusic : Behaviour
{
    public static bool is_Music_On;
    public static bool is_touch_on_btn;
}
