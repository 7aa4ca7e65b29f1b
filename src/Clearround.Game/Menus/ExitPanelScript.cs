using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>The main menu's exit panel.</summary>
public class ExitPanelScript : Behaviour
{
    /// <summary>Unset (null) until the first exit panel starts in this process; true while the panel is open.</summary>
    public static bool? MenuOff;
}
