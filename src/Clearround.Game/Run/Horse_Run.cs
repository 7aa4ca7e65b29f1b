using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>The run controller of the gameplay scene.</summary>
public class Horse_Run : Behaviour
{
    public static bool gameStart;
    public static int isFalutValue;
    public static int minutes;
    public static int seconds;
    public static int currentCash;
    public static bool IsGameOver;
    public static bool IsCongrulations;
    public static bool GameOverGUI;
    public static bool isLevel1;
    public static bool isLevel2;
    public static bool isLevel3;
    public static bool isLevel4;
}
