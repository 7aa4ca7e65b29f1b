using System.Text.Json;
using Clearround.Platform;

namespace Clearround.Game.Config;

/// <summary>
/// Reads the settings file: the one beside the program, then the user's own copy in the config folder
/// ($XDG_CONFIG_HOME/clearround, else ~/.config/clearround), whose keys replace those of the first.
/// A missing file is skipped; a malformed one is reported in one line and skipped; a missing or unusable key is
/// reported (one line for all of them) and leaves its feature off.
/// </summary>
public static class SettingsLoader
{
    private const string StoreHostKey = "storeHost";
    private const string DeveloperNameAKey = "developerNameA";
    private const string DeveloperNameBKey = "developerNameB";
    private const string OtherGamePackageIdKey = "otherGamePackageId";
    private const string VideoAdGameIdKey = "videoAdGameId";
    private const string BannerAdUnitIdKey = "bannerAdUnitId";
    private const string InterstitialAdUnitIdKey = "interstitialAdUnitId";
    private const string AdsEnabledKey = "adsEnabled";
    private const string AdReadyDelayKey = "adReadyDelaySeconds";
    private const string GraphicsKey = "graphics";

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The user's config folder of the game.</summary>
    public static string UserConfigFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "clearround");
    }

    /// <summary>The files read, in order: beside the program, then the user's.</summary>
    public static string[] DefaultFiles() =>
    [
        Path.Combine(AppContext.BaseDirectory, GameSettings.FileName),
        Path.Combine(UserConfigFolder(), GameSettings.FileName),
    ];

    public static GameSettings LoadDefault(Action<string> log) => Load(DefaultFiles(), log);

    /// <summary>Reads the files in order (later keys win) and builds the settings.</summary>
    public static GameSettings Load(IReadOnlyList<string> files, Action<string> log)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var read = new List<string>();
        bool found = false;
        foreach (var file in files)
        {
            if (!File.Exists(file)) continue;
            found = true;
            if (ReadFile(file, values, log)) read.Add(file);
        }
        if (read.Count == 0)
        {
            // a malformed file has said so already
            if (!found) log($"Settings: no {GameSettings.FileName} ({string.Join(", ", files)}); store pages and advertising are off");
            return GameSettings.None;
        }

        var bad = new List<string>();
        var settings = new GameSettings
        {
            StoreHost = Text(values, StoreHostKey, bad, IsHostName),
            DeveloperNameA = Text(values, DeveloperNameAKey, bad, null),
            DeveloperNameB = Text(values, DeveloperNameBKey, bad, null),
            OtherGamePackageId = Text(values, OtherGamePackageIdKey, bad, null),
            VideoAdGameId = Text(values, VideoAdGameIdKey, bad, IsShortDecimal),
            BannerAdUnitId = Text(values, BannerAdUnitIdKey, bad, null),
            InterstitialAdUnitId = Text(values, InterstitialAdUnitIdKey, bad, null),
            AdsEnabled = Flag(values, AdsEnabledKey, bad),
            AdReadyDelaySeconds = Seconds(values, AdReadyDelayKey, bad),
            Graphics = Graphics(values, log),
        };
        if (bad.Count > 0)
            log($"Settings: missing or unusable {string.Join(", ", bad.Select(k => "\"" + k + "\""))} in {string.Join(" + ", read)}; " +
                $"off: {string.Join(", ", Off(settings))}");
        else
            log($"Settings: read {string.Join(" + ", read)}" + (settings.AdsEnabled ? "" : "; advertising is switched off"));
        return settings;
    }

    private static bool ReadFile(string file, Dictionary<string, JsonElement> into, Action<string> log)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), ParseOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log($"Settings: {file} is not a JSON object; going on without it");
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject()) into[p.Name] = p.Value.Clone();
            return true;
        }
        catch (JsonException e)
        {
            log($"Settings: {file} is not valid JSON ({e.Message}); going on without it");
        }
        catch (IOException e)
        {
            log($"Settings: {file} could not be read ({e.Message}); going on without it");
        }
        catch (UnauthorizedAccessException e)
        {
            log($"Settings: {file} could not be read ({e.Message}); going on without it");
        }
        return false;
    }

    private static string? Text(Dictionary<string, JsonElement> values, string key, List<string> bad, Func<string, bool>? valid)
    {
        if (values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!.Trim();
            if (s.Length > 0 && (valid is null || valid(s))) return s;
        }
        bad.Add(key);
        return null;
    }

    private static bool Flag(Dictionary<string, JsonElement> values, string key, List<string> bad)
    {
        if (values.TryGetValue(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        bad.Add(key);
        return false;
    }

    private static float? Seconds(Dictionary<string, JsonElement> values, string key, List<string> bad)
    {
        if (values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d)
            && double.IsFinite(d) && d >= 0 && d <= 3600)
            return (float)d;
        bad.Add(key);
        return null;
    }

    /// <summary>The graphics setting: "auto" when the key is missing; an unusable value is said once and means auto.</summary>
    private static GraphicsSetting Graphics(Dictionary<string, JsonElement> values, Action<string> log)
    {
        if (!values.TryGetValue(GraphicsKey, out var v)) return GraphicsSetting.Auto;
        if (v.ValueKind == JsonValueKind.String && GraphicsNames.Parse(v.GetString()) is { } setting) return setting;
        log($"Settings: \"{GraphicsKey}\" must be \"auto\", \"low\", \"medium\" or \"high\", not {v.GetRawText()}; using auto");
        return GraphicsSetting.Auto;
    }

    private static bool IsHostName(string s) => Uri.CheckHostName(s) == UriHostNameType.Dns && s.Contains('.');

    private static bool IsShortDecimal(string s) => s.Length <= 12 && s.All(c => c is >= '0' and <= '9');

    private static IEnumerable<string> Off(GameSettings s)
    {
        if (s.DeveloperPageA is null) yield return "developer page A";
        if (s.DeveloperPageB is null) yield return "developer page B";
        if (s.OtherGamePage is null) yield return "other game page";
        if (!s.AdvertisingOn) yield return "advertising";
    }
}
