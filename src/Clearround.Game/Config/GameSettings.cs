using Clearround.Game.Ads;
using Clearround.Platform;

namespace Clearround.Game.Config;

/// <summary>
/// The game's configuration: where the store pages are and the advertising identifiers. Read from
/// "clearround.settings.json" (see <see cref="SettingsLoader"/>); a value that is missing or unusable is null here,
/// and the feature that needs it is off. Nothing here has a built-in value.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "clearround.settings.json";
    public const string DeveloperPath = "/store/apps/developer";
    public const string DetailsPath = "/store/apps/details";

    /// <summary>Host name of the store's web site (a plain DNS name).</summary>
    public string? StoreHost { get; init; }
    /// <summary>Developer name of the main menu's "More" page.</summary>
    public string? DeveloperNameA { get; init; }
    /// <summary>Developer name of the horse choice panel's "More" page.</summary>
    public string? DeveloperNameB { get; init; }
    /// <summary>Package identifier of the game the "Try it" button shows.</summary>
    public string? OtherGamePackageId { get; init; }
    /// <summary>Game identifier of the video-ad service (a short decimal string).</summary>
    public string? VideoAdGameId { get; init; }
    public string? BannerAdUnitId { get; init; }
    public string? InterstitialAdUnitId { get; init; }
    /// <summary>The advertising switch of the file (false when missing).</summary>
    public bool AdsEnabled { get; init; }
    /// <summary>Seconds from the start of the advertising to the first full-screen advertisement (null when missing).</summary>
    public float? AdFirstReadySeconds { get; init; }
    /// <summary>Seconds from the close of one full-screen advertisement to the next (null when missing).</summary>
    public float? AdIntervalSeconds { get; init; }

    /// <summary>The ghost of a level's best round rides beside the player (on unless the file says "ghostEnabled": false).</summary>
    public bool GhostEnabled { get; init; } = true;

    /// <summary>The graphics setting ("auto" when the file does not say).</summary>
    public GraphicsSetting Graphics { get; init; }

    /// <summary>Settings with nothing configured: store pages refuse, advertising is off.</summary>
    public static GameSettings None { get; } = new();

    /// <summary>Advertising is on: switched on, with its pace and all three identifiers.</summary>
    public bool AdvertisingOn => AdsEnabled && AdFirstReadySeconds is not null && AdIntervalSeconds is not null
        && VideoAdGameId is not null && BannerAdUnitId is not null && InterstitialAdUnitId is not null;

    /// <summary>Developer page A: the developer page with the English interface ("hl=en"); null when not configured.</summary>
    public string? DeveloperPageA => StoreHost is null || DeveloperNameA is null ? null
        : $"https://{StoreHost}{DeveloperPath}?id={Uri.EscapeDataString(DeveloperNameA)}&hl=en";

    /// <summary>Developer page B: the developer page of the second name; null when not configured.</summary>
    public string? DeveloperPageB => StoreHost is null || DeveloperNameB is null ? null
        : $"https://{StoreHost}{DeveloperPath}?id={Uri.EscapeDataString(DeveloperNameB)}";

    /// <summary>The store page of the other game; null when not configured.</summary>
    public string? OtherGamePage => StoreHost is null || OtherGamePackageId is null ? null
        : $"https://{StoreHost}{DetailsPath}?id={Uri.EscapeDataString(OtherGamePackageId)}";

    /// <summary>
    /// The address policy of the store pages: null when <paramref name="address"/> may be opened, otherwise why not.
    /// Allowed: an absolute https address in its canonical spelling, on the configured store host (default port,
    /// no user part, no fragment), whose path is one of the two store paths and whose query holds "id" once
    /// (and, on the developer path, "hl" at most once) and nothing else.
    /// </summary>
    public string? CheckStoreAddress(string address)
    {
        if (StoreHost is null) return "no store host is configured";
        if (string.IsNullOrEmpty(address)) return "the address is empty";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return $"'{address}' is not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttps) return $"'{address}' is not an https address";
        if (uri.UserInfo.Length > 0) return $"'{address}' carries a user part";
        if (!string.Equals(uri.Host, StoreHost, StringComparison.OrdinalIgnoreCase)) return $"'{address}' is not on the store host";
        if (!uri.IsDefaultPort) return $"'{address}' names a port";
        if (uri.Fragment.Length > 0) return $"'{address}' carries a fragment";
        if (!string.Equals(uri.OriginalString, uri.AbsoluteUri, StringComparison.Ordinal))
            return $"'{address}' is not in its plain form";
        bool developer = uri.AbsolutePath == DeveloperPath;
        if (!developer && uri.AbsolutePath != DetailsPath) return $"'{address}' is not a store page";
        return CheckQuery(uri.Query, developer) is { } why ? $"'{address}': {why}" : null;
    }

    private static string? CheckQuery(string query, bool developer)
    {
        if (query.Length <= 1) return "the query has no \"id\"";
        int ids = 0, languages = 0;
        foreach (var pair in query[1..].Split('&'))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0 || eq == pair.Length - 1) return $"the query part '{pair}' is not key=value";
            var key = pair[..eq];
            if (key == "id") ids++;
            else if (key == "hl" && developer) languages++;
            else return $"the query key '{key}' is not allowed";
        }
        if (ids != 1) return "the query must hold \"id\" once";
        return languages > 1 ? "the query holds \"hl\" more than once" : null;
    }

    /// <summary>
    /// Makes these settings the engine's: a service for the scripts, the address policy of the store pages, and the
    /// advertising identifiers (when advertising is on).
    /// </summary>
    public void Apply(Engine engine)
    {
        engine.Services.Add(this);
        engine.Application.UrlPolicy = CheckStoreAddress;
        engine.Graphics.Setting = GraphicsChoice.Saved(engine.Prefs) ?? Graphics;
        if (AdvertisingOn) engine.Services.Add(new AdIdentifiers(VideoAdGameId!, BannerAdUnitId!, InterstitialAdUnitId!));
    }

    /// <summary>How the desktop's test advertisements behave under these settings (off unless advertising is on).</summary>
    public AdSettings ToAdSettings()
    {
        var ads = new AdSettings { Enabled = AdvertisingOn };
        if (AdFirstReadySeconds is float first) ads.FirstReadySeconds = first;
        if (AdIntervalSeconds is float interval) ads.IntervalSeconds = interval;
        return ads;
    }
}
