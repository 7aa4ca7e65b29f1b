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

    public override void Start() { }

    public override void Update()
    {
        if (Input.GetKey(KeyCode.Escape)) Exitpanel!.SetActive(true);
    }

    public void More1() => StorePages.Open(Engine, Engine.Services.Require<GameSettings>().DeveloperPageB, "developer page B");

    public void Yes() => Application.Quit();

    public void No() => Exitpanel!.SetActive(false);

    public void TriIt() => StorePages.Open(Engine, Engine.Services.Require<GameSettings>().OtherGamePage, "other game page");
}
