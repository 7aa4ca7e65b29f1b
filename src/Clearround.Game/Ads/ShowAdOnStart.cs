using System.Collections;
using Clearround.Platform;

namespace Clearround.Game.Ads;

/// <summary>The ads object: initialises the video-ad service on start and shows an advertisement on "ShowAds" once one is ready.</summary>
public class ShowAdOnStart : Behaviour
{
    public string gameId = "";
    public bool enableTestMode = true;

    private IVideoAdService Service => Engine.Services.Require<IVideoAdService>();

    public override void Start()
    {
        var ads = Service;
        if (ads.IsSupported) ads.Initialize(gameId, enableTestMode);
    }

    /// <summary>Polls every half second of game time until an advertisement is ready, then shows it.</summary>
    public IEnumerator ShowAds()
    {
        while (true)
        {
            var ads = Service;
            if (ads.IsInitialized && ads.IsReady())
            {
                ads.Show();
                yield break;
            }
            yield return new WaitForSeconds(0.5f);
        }
    }
}
