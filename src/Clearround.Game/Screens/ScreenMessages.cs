using Clearround.Game.Ads;
using Clearround.Game.Audio;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>The named messages the overlay screens send: sound messages to the sound controller, "ShowAds" to the ads object.</summary>
internal static class ScreenMessages
{
    /// <summary>
    /// Sends a sound message to the controller found on start. A scene opened without the start-up scene has no
    /// controller: the message is logged and dropped.
    /// </summary>
    public static void Sound(Engine engine, StartUpSoundController_Script? controller, string operation)
    {
        if (controller is null || controller.IsDestroyed)
        {
            engine.Log.Write($"{operation} dropped: no sound controller");
            return;
        }
        controller.GameObject.SendMessage(operation);
    }

    /// <summary>A sound message sent only while the preference "IsMusicBtn" is 1 (read at the moment of sending).</summary>
    public static void GatedSound(Engine engine, StartUpSoundController_Script? controller, string operation)
    {
        if (engine.Prefs.GetInt("IsMusicBtn") == 1) Sound(engine, controller, operation);
    }

    /// <summary>"ShowAds" to the scene object "GameObjectAds", looked up by name each time.</summary>
    public static void ShowAds(Engine engine) => AdsObject.ShowAds(engine);
}
