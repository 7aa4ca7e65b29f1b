using Clearround.Platform;

namespace Clearround.Game.Ads;

/// <summary>The scene object "GameObjectAds" that screens ask for full-screen advertisements.</summary>
public static class AdsObject
{
    public const string Name = "GameObjectAds";

    /// <summary>Adds the ads object, with its game identifier from the settings, to a scene under construction.</summary>
    public static GameObject Create(SceneBuildContext ctx)
    {
        var go = ctx.Create(Name);
        var show = go.AddComponent<ShowAdOnStart>();
        show.gameId = ctx.Engine.Services.Get<AdIdentifiers>()?.VideoGameId ?? "";
        return go;
    }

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
