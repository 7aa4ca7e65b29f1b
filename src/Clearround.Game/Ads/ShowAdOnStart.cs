using System.Collections;
using Clearround.Game.Run;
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

    /// <summary>
    /// Polls every half second of game time until an advertisement is ready, then shows it. One found ready at the
    /// press itself shows at once. In the run's scene one that becomes ready later is not shown, neither over the
    /// live run nor over the game-over or level-complete panel the run ended in (it would pop up by itself while the
    /// player reads the verdict and swallow the click meant for a button): the routine ends there, and the next
    /// press shows it.
    /// </summary>
    public IEnumerator ShowAds()
    {
        bool atThePress = true;
        while (true)
        {
            var ads = Service;
            if (ads.IsInitialized && ads.IsReady())
            {
                if (atThePress || !InRunScene) ads.Show();
                yield break;
            }
            atThePress = false;
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>This scene holds a run (live, paused or ended in its verdict).</summary>
    private bool InRunScene => FindObjectOfType<Horse_Run>() != null;
}
