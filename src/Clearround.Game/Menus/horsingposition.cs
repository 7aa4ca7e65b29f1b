/*
 * Runs the horse choice screen on the active flags of two horse objects, with no separate
 * selection field. Start prepares the ads, RightLeft swaps the flags, and Proceed turns them into
 * the saved "Horse" value before loading the gallery. Back returns to the main menu without
 * saving.
 */
using System.Collections;
using Clearround.Game.Config;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// The horse choice screen: one of two horses is shown; the swap shows the other, proceeding saves "Horse"
/// (1 for <see cref="Horse1"/>, 0 for <see cref="Horse2"/>) and goes on to the level gallery.
/// </summary>
#pragma warning disable CS8981 // the script keeps its all-lower-case name
public class horsingposition : Behaviour
#pragma warning restore CS8981
{
    public GameObject? Horse1;
    public GameObject? Horse2;

    private IVideoAdService VideoAds => Engine.Services.Require<IVideoAdService>();

    private IBannerInterstitialAds Admob => Find("Admob")!.GetComponent<IBannerInterstitialAds>()!;

    public override void Start()
    {
        VideoAds.Initialize(Engine.Services.Require<GameSettings>().VideoAdGameId ?? "", false);
        Admob.RequestBanner();
        Admob.RequestInterstitial();
    }

    public void RightLeft()
    {
        // Horse2 is tested first here and in Proceed, so it wins if both are active; with neither
        // active, nothing is swapped or saved.
        if (Horse2!.ActiveSelf)
        {
            Horse2.SetActive(false);
            Horse1!.SetActive(true);
        }
        else if (Horse1!.ActiveSelf)
        {
            Horse1.SetActive(false);
            Horse2.SetActive(true);
        }
    }

    public void Back()
    {
        Scenes.Load(SceneNames.MainMenu);
        StartRoutine(ShowAdWhenReady());
    }

    public void Proceed()
    {
        // A ready video takes precedence; otherwise an interstitial is shown and the next one
        // requested.
        if (VideoAds.IsReady()) StartRoutine(ShowAdWhenReady());
        else
        {
            Admob.ShowInterstitial();
            Admob.RequestInterstitial();
        }

        if (Horse2!.ActiveSelf) Prefs.SetInt("Horse", 0);
        else if (Horse1!.ActiveSelf) Prefs.SetInt("Horse", 1);

        Scenes.Load(SceneNames.Gallery);
    }

    public IEnumerator ShowAdWhenReady()
    {
        while (!VideoAds.IsReady()) yield return null;
        VideoAds.Show();
    }
}
