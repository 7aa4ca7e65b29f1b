namespace Clearround.Platform;

/// <summary>The video-advertisement service as scripts use it: supported, initialise, initialised, ready, show.</summary>
public interface IVideoAdService
{
    bool IsSupported { get; }
    void Initialize(string gameId, bool testMode);
    bool IsInitialized { get; }
    /// <summary>An advertisement of the default placement is ready to show.</summary>
    bool IsReady();
    /// <summary>Shows the default placement's advertisement.</summary>
    void Show();
}

/// <summary>The banner-and-interstitial service as the scripts use it, reached through a component on "Admob".</summary>
public interface IBannerInterstitialAds
{
    /// <summary>Discards any earlier banner and loads a new one (standard size, top of the screen), shown once loaded.</summary>
    void RequestBanner();
    /// <summary>Discards any earlier interstitial and loads a new one.</summary>
    void RequestInterstitial();
    /// <summary>Shows the interstitial if it has loaded; otherwise logs "Interstitial is not ready yet".</summary>
    void ShowInterstitial();
}
