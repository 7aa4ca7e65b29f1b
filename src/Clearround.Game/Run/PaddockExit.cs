using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>The practice paddock's way out: Escape (or the back key) returns to the main menu.</summary>
public class PaddockExit : Behaviour
{
    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Scenes.Load(SceneNames.MainMenu);
    }
}
