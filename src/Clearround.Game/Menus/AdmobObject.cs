using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>The scene object "Admob" whose banner-and-interstitial component the horse choice screen uses.</summary>
public static class AdmobObject
{
    public const string Name = "Admob";

    /// <summary>Adds "Admob" to a scene; the advertising layer, when installed, gives it its component.</summary>
    public static GameObject Create(SceneBuildContext ctx)
    {
        var go = ctx.Create(Name);
        ctx.Engine.Services.Get<AdmobSetup>()?.Apply(go);
        return go;
    }
}

/// <summary>
/// Registered by the advertising layer (engine.Services.Add(new AdmobSetup(...))): puts the
/// <see cref="IBannerInterstitialAds"/> component on each new "Admob" object.
/// </summary>
public sealed class AdmobSetup
{
    private readonly Action<GameObject> apply;

    public AdmobSetup(Action<GameObject> apply) => this.apply = apply;

    public void Apply(GameObject admob) => apply(admob);
}
