using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>On start of the loading scene: logs the scene now loaded and loads the gameplay scene in the background.</summary>
public class LoadingScript : Behaviour
{
    public override void Start()
    {
        Log.Write("Loaded scene: " + Scenes.ActiveName);
        Scenes.LoadAsync(SceneNames.GamePlay);
    }
}
