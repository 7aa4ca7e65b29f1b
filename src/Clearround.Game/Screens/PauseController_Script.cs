using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>The pause button and pause menu drawn over the run.</summary>
public class PauseController_Script : Behaviour
{
    public static bool paused;
}
