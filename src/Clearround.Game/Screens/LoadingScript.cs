using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>On start of the loading scene: logs the scene now loaded and loads the gameplay scene in the background.</summary>
public class LoadingScript : Behaviour
{
    public override void Start()
    {
        Log.Write("Loaded scene: " + Scenes.ActiveName);
        if (!Scenes.Exists(SceneNames.GamePlay))
        {
            // a build without the gameplay scene stays here rather than ending the game
            Log.Write($"No scene named \"{SceneNames.GamePlay}\" to load");
            return;
        }
        Scenes.LoadAsync(SceneNames.GamePlay);
    }
}
