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
    private const string AdFirstReadyKey = "adFirstReadySeconds";
    private const string AdIntervalKey = "adIntervalSeconds";
    // the one delay of older files, before and between advertisements alike
    private const string OldAdReadyDelayKey = "adReadyDelaySeconds";
    private const string GhostEnabledKey = "ghostEnabled";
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

    private static Task<(GameSettings Settings, List<string> Said)>? early;

    /// <summary>Starts reading the default files on a worker thread (the launcher does, before the engine is made).</summary>
    public static void StartLoadingDefault()
    {
        var said = new List<string>();
        Interlocked.Exchange(ref early, Task.Run(() => (LoadDefault(said.Add), said)));
    }

    /// <summary>The default files' settings: those read ahead, with what their reading said, or read now.</summary>
    public static GameSettings LoadDefaultOrTakeEarly(Action<string> log)
    {
        if (Interlocked.Exchange(ref early, null) is not { } started) return LoadDefault(log);
        var (settings, said) = started.GetAwaiter().GetResult();
        foreach (var line in said) log(line);
        return settings;
    }

    /// <summary>Reads the files in order (later keys win) and builds the settings.</summary>
    public static GameSettings Load(IReadOnlyList<string> files, Action<string> log)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var read = new List<string>();
        bool found = false;
        foreach (var file in files)
        {
            switch (ReadFile(file, values, log))
            {
                case FileRead.Missing: break;
                case FileRead.Read: found = true; read.Add(file); break;
                default: found = true; break;
            }
        }
        if (read.Count == 0)
        {
            // a malformed file has said so already
            if (!found) log($"Settings: no {GameSettings.FileName} ({string.Join(", ", files)}); store pages and advertising are off");
            return GameSettings.None;
        }

        var bad = new List<string>();
        // an older file's single delay stands for both the first delay and the interval
        bool oldPace = !values.ContainsKey(AdFirstReadyKey) && !values.ContainsKey(AdIntervalKey) && values.ContainsKey(OldAdReadyDelayKey);
        var settings = new GameSettings
        {
            StoreHost = Text(values, StoreHostKey, bad, IsHostName)?.ToLowerInvariant(),
            DeveloperNameA = Text(values, DeveloperNameAKey, bad, null),
            DeveloperNameB = Text(values, DeveloperNameBKey, bad, null),
            OtherGamePackageId = Text(values, OtherGamePackageIdKey, bad, null),
            VideoAdGameId = Text(values, VideoAdGameIdKey, bad, IsShortDecimal),
            BannerAdUnitId = Text(values, BannerAdUnitIdKey, bad, null),
            InterstitialAdUnitId = Text(values, InterstitialAdUnitIdKey, bad, null),
            AdsEnabled = Flag(values, AdsEnabledKey, bad),
            AdFirstReadySeconds = Seconds(values, oldPace ? OldAdReadyDelayKey : AdFirstReadyKey, bad),
            AdIntervalSeconds = oldPace ? Seconds(values, OldAdReadyDelayKey, new List<string>()) : Seconds(values, AdIntervalKey, bad),
            GhostEnabled = OptionalFlag(values, GhostEnabledKey, true, bad),
            Graphics = Graphics(values, log),
        };
        if (bad.Count > 0)
            log($"Settings: missing or unusable {string.Join(", ", bad.Select(k => "\"" + k + "\""))} in {string.Join(" + ", read)}; " +
                $"off: {string.Join(", ", Off(settings))}");
        else
            log($"Settings: read {string.Join(" + ", read)}" + (settings.AdsEnabled ? "" : "; advertising is switched off"));
        return settings;
    }

    private enum FileRead { Missing, Read, Unusable }

    /// <summary>
    /// Adds the file's keys to <paramref name="into"/> only when the whole file is usable: a regular file of at most
    /// a mebibyte, a JSON object whose names and strings all decode (half of a surrogate pair does not).
    /// </summary>
    private static FileRead ReadFile(string file, Dictionary<string, JsonElement> into, Action<string> log)
    {
        string? text;
        try
        {
            text = OutsideFile.ReadText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Settings: {file} could not be read ({e.Message}); going on without it");
            return FileRead.Unusable;
        }
        if (text is null) return FileRead.Missing;
        var found = new List<KeyValuePair<string, JsonElement>>();
        try
        {
            using var doc = JsonDocument.Parse(text, ParseOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log($"Settings: {file} is not a JSON object; going on without it");
                return FileRead.Unusable;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // names and strings are decoded only when read: read them all now, while a failure is the file's
                var value = p.Value.Clone();
                if (value.ValueKind == JsonValueKind.String) _ = value.GetString();
                found.Add(new(p.Name, value));
            }
        }
        catch (JsonException e)
        {
            log($"Settings: {file} is not valid JSON ({e.Message}); going on without it");
            return FileRead.Unusable;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log($"Settings: {file} holds text that cannot be decoded ({e.Message}); going on without it");
            return FileRead.Unusable;
        }
        foreach (var (name, value) in found) into[name] = value;
        return FileRead.Read;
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

    /// <summary>A switch that may be left out (it then keeps its default); any other value than true or false is reported.</summary>
    private static bool OptionalFlag(Dictionary<string, JsonElement> values, string key, bool missing, List<string> bad)
    {
        if (!values.TryGetValue(key, out var v)) return missing;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        bad.Add(key);
        return missing;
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

    /// <summary>A plain DNS name with a dot, no longer than DNS allows (253 characters).</summary>
    private static bool IsHostName(string s) => s.Length <= 253 && Uri.CheckHostName(s) == UriHostNameType.Dns && s.Contains('.');

    private static bool IsShortDecimal(string s) => s.Length <= 12 && s.All(c => c is >= '0' and <= '9');

    private static IEnumerable<string> Off(GameSettings s)
    {
        if (s.DeveloperPageA is null) yield return "developer page A";
        if (s.DeveloperPageB is null) yield return "developer page B";
        if (s.OtherGamePage is null) yield return "other game page";
        if (!s.AdvertisingOn) yield return "advertising";
    }
}
