using Clearround.Platform;

namespace Clearround.Game.Ads;

/// <summary>The advertising test panel: three buttons in screen pixels that do nothing.</summary>
public class NewBehaviourScript : Behaviour
{
    public override void OnGUI()
    {
        _ = Gui.Button(new Rect(0, 0, 100, 100), "Admob Interstial");
        _ = Gui.Button(new Rect(0, 120, 100, 100), "leadbolt");
        _ = Gui.Button(new Rect(0, 240, 100, 100), "hyzape");
    }
}
