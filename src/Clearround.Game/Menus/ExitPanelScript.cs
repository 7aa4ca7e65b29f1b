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

    public override void Start() => MenuOff = false;

    public override void Update()
    {
        if (Input.GetKey(KeyCode.Escape))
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
