using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>The practice paddock's way out: Escape (or the back key) returns to the main menu when it comes up.</summary>
public class PaddockExit : Behaviour
{
    private readonly Screens.OwnKeyPress escape = new("escape");

    public override void Update()
    {
        if (escape.Released(Input)) Scenes.Load(SceneNames.MainMenu);
    }
}
