using Clearround.Game.Config;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>The horse choice screen's exit panel: quit, close, developer page B, or the other game's page.</summary>
#pragma warning disable CS8981 // the script keeps its all-lower-case name
public class horsemenu : Behaviour
#pragma warning restore CS8981
{
    public GameObject? More;
    public GameObject? Exitpanel;

    // an Escape that went down here while the panel was closed, and is still held
    private bool opening;

    public override void Start() { }

    /// <summary>
    /// The back key opens the panel while held, for a press that began here with the panel closed; a press while
    /// it is open closes it as "No" does.
    /// </summary>
    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (Exitpanel!.ActiveSelf)
            {
                No();
                opening = false;
                return;
            }
            opening = true;
        }
        if (!Input.GetKey(KeyCode.Escape)) opening = false;
        if (opening) Exitpanel!.SetActive(true);
    }

    public void More1() => StorePages.Open(Engine, Engine.Services.Require<GameSettings>().DeveloperPageB, "developer page B");

    public void Yes() => Application.Quit();

    public void No() => Exitpanel!.SetActive(false);

    public void TriIt() => StorePages.Open(Engine, Engine.Services.Require<GameSettings>().OtherGamePage, "other game page");
}
