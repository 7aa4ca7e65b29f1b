using Clearround.Platform;

namespace Clearround.Game.Ads;

/// <summary>The scene object "GameObjectAds" that screens ask for full-screen advertisements.</summary>
public static class AdsObject
{
    public const string Name = "GameObjectAds";

    /// <summary>Adds the ads object to a scene under construction.</summary>
    public static GameObject Create(SceneBuildContext ctx)
    {
        var go = ctx.Create(Name);
        AdsObjectSetup?.Invoke(go);
        return go;
    }

    /// <summary>Gives a new ads object its behaviour (set by the advertising layer when it is installed).</summary>
    public static Action<GameObject>? AdsObjectSetup { get; set; }

    /// <summary>Sends "ShowAds" to the scene's ads object; without one the request is logged and dropped.</summary>
    public static void ShowAds(Engine engine)
    {
        var ads = engine.Find(Name);
        if (ads is null)
        {
            engine.Log.Write("ShowAds dropped: this scene has no " + Name);
            return;
        }
        ads.SendMessage("ShowAds");
    }
}
