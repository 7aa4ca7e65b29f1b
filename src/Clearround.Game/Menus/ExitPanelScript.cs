using Clearround.Game.Config;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// The main menu's exit panel: the back key opens it (and hides the menu through <see cref="MenuOff"/>); its buttons
/// quit, close the panel or open developer page A.
/// </summary>
public class ExitPanelScript : Behaviour
{
    public GameObject? ExitPanel;
    public GameObject? More;
    /// <summary>Unset (null) until the first exit panel starts in this process; true while the panel is open.</summary>
    public static bool? MenuOff;

    // an Escape that went down here while the panel was closed, and is still held
    private bool opening;

    public override void Start() => MenuOff = false;

    /// <summary>
    /// The back key opens the panel while it is held, but only a press that began on this screen with the panel
    /// closed: one still held from the screen before does nothing, and a press while the panel is open closes it as
    /// "No" does.
    /// </summary>
    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (ExitPanel!.ActiveSelf)
            {
                No();
                opening = false;
                return;
            }
            opening = true;
        }
        if (!Input.GetKey(KeyCode.Escape)) opening = false;
        if (opening)
        {
            ExitPanel!.SetActive(true);
            MenuOff = true;
        }
    }

    public void More1() => StorePages.Open(Engine, Engine.Services.Require<GameSettings>().DeveloperPageA, "developer page A");

    public void Yes() => Application.Quit();

    public void No()
    {
        MenuOff = false;
        ExitPanel!.SetActive(false);
    }

    public void TryIt() { }
}
