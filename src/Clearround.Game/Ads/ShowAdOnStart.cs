using System.Collections;
using Clearround.Game.Run;
using Clearround.Game.Screens;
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
    /// press itself shows at once; one that becomes ready later while a run is live is not shown over the run: the
    /// routine ends there.
    /// </summary>
    public IEnumerator ShowAds()
    {
        bool atThePress = true;
        while (true)
        {
            var ads = Service;
            if (ads.IsInitialized && ads.IsReady())
            {
                if (atThePress || !RunIsLive) ads.Show();
                yield break;
            }
            atThePress = false;
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>A run is under way in this scene: the horse moving, game time at scale 1, no verdict yet.</summary>
    private bool RunIsLive =>
        Horse_Run.gameStart && !PauseController_Script.paused && Time.TimeScale == 1f && !Horse_Run.RunEnded
        && !Horse_Run.GameOverGUI && FindObjectOfType<Horse_Run>() != null;
}
