using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>The main menu.</summary>
public class MenuScene : Behaviour
{
    public static bool isPlayingBtn;
    public static int sceneChange;
}
