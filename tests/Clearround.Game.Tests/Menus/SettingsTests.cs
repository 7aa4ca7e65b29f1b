/*
 * Checks how store page addresses are built and vetted, and how the settings file becomes a
 * GameSettings. The address tests work on settings made in memory and judge the answer of
 * CheckStoreAddress. The loader tests write JSON files into a temporary directory, load the
 * program file and then the user file through Load, and compare both the resulting settings and
 * the log lines. Two of them leave that directory: one reads the default locations, the other the
 * file kept with the desktop project's sources.
 */
using Clearround.Platform;
using Clearround.Game.Config;

namespace Clearround.Game.Tests.Menus;

/// <summary>
/// CheckStoreAddress answers null for an accepted address and a reason in words for a refused one,
/// so acceptance is asserted with Assert.Null.
/// </summary>
public sealed class StoreAddressTests
{
    /// <summary>
    /// One instance serves all cases of the class, which works because the tests only read it.
    /// </summary>
    private static readonly GameSettings Settings = MenuTestBed.TestSettings();

    [Fact]
    public void The_configured_pages_are_built_from_their_parts_and_pass_the_policy()
    {
        // The space in the name must arrive as %20, and only page A carries "hl=en".
        Assert.Equal("https://store.example.com/store/apps/developer?id=Clearround%20Games&hl=en", Settings.DeveloperPageA);
        Assert.Equal("https://store.example.com/store/apps/developer?id=Clearround%20Studio", Settings.DeveloperPageB);
        Assert.Equal("https://store.example.com/store/apps/details?id=com.example.clearround.paddock", Settings.OtherGamePage);
        // The builders and the check are separate code. This loop ties them together: if one
        // changed without the other, the game would refuse its own links.
        foreach (var page in new[] { Settings.DeveloperPageA!, Settings.DeveloperPageB!, Settings.OtherGamePage! })
            Assert.Null(Settings.CheckStoreAddress(page));
    }

    /// <summary>
    /// The id need not be one of the configured ones, and the second row puts "hl" before "id" to
    /// show that the order of the keys does not matter.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/store/apps/details?id=com.example.other")]
    [InlineData("https://store.example.com/store/apps/developer?hl=en&id=Someone")]
    public void Other_well_formed_store_pages_are_allowed(string address) => Assert.Null(Settings.CheckStoreAddress(address));

    /// <summary>
    /// Allowed keys depend on the page: "hl" passes on the developer page but is refused on the
    /// details page. The host must match as a whole, since a prefix test would accept
    /// store.example.com.evil.example.net. An upper-case host, an explicit :443 or a raw space
    /// would parse to the same page as the plain spelling, yet is refused because the text itself
    /// must be in plain form.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("store.example.com/store/apps/details?id=x", "absolute")]
    [InlineData("/store/apps/details?id=x", "")] // a rooted path: not absolute, or a file address, by platform
    [InlineData("http://store.example.com/store/apps/details?id=x", "https")]
    [InlineData("file:///etc/passwd", "https")]
    [InlineData("javascript:alert(1)", "https")]
    [InlineData("https://evil.example.net/store/apps/details?id=x", "store host")]
    [InlineData("https://store.example.com.evil.example.net/store/apps/details?id=x", "store host")]
    [InlineData("https://store.example.com@evil.example.net/store/apps/details?id=x", "user part")]
    [InlineData("https://user:pw@store.example.com/store/apps/details?id=x", "user part")]
    [InlineData("https://evil.example.net\\@store.example.com/store/apps/details?id=x", "")] // browsers read the host as evil
    [InlineData("https://store.example.com:8443/store/apps/details?id=x", "port")]
    [InlineData("https://store.example.com/store/apps/other?id=x", "not a store page")]
    [InlineData("https://store.example.com/store/apps/details/?id=x", "not a store page")]
    [InlineData("https://store.example.com/store/apps/x/../../../login?id=x", "not")]
    [InlineData("https://store.example.com/store/apps/details?id=x#frag", "fragment")]
    [InlineData("https://store.example.com/store/apps/details", "no \"id\"")]
    [InlineData("https://store.example.com/store/apps/details?id=x&next=https://evil.example.net", "'next' is not allowed")]
    [InlineData("https://store.example.com/store/apps/details?id=x&id=y", "once")]
    [InlineData("https://store.example.com/store/apps/details?id=x&hl=en", "'hl' is not allowed")]
    [InlineData("https://store.example.com/store/apps/developer?id=x&hl=en&hl=de", "more than once")]
    [InlineData("https://store.example.com/store/apps/details?id", "key=value")]
    [InlineData("https://STORE.example.com/store/apps/details?id=x", "plain form")]
    [InlineData("https://store.example.com:443/store/apps/details?id=x", "plain form")]
    [InlineData("https://store.example.com/store/apps/details?id=a b", "plain form")]
    public void Anything_else_is_refused_with_a_reason(string address, string reason)
    {
        // The reason is matched by a fragment, so the wording around it may change, but the
        // fragment itself is case-sensitive and must survive a rewording.
        var why = Settings.CheckStoreAddress(address);
        Assert.NotNull(why);
        Assert.Contains(reason, why);
    }

    /// <summary>
    /// The address is one that passes elsewhere in this class, so the refusal comes from the
    /// missing host and not from the address.
    /// </summary>
    [Fact]
    public void Without_a_store_host_every_address_is_refused() =>
        Assert.NotNull(GameSettings.None.CheckStoreAddress("https://store.example.com/store/apps/details?id=x"));

    /// <summary>
    /// Unescaped, the first name would split into three query parts (id=Evil, hl=de, id=com.evil),
    /// and in the second the "#" would start a fragment.
    /// </summary>
    [Theory]
    [InlineData("Evil&hl=de&id=com.evil")]
    [InlineData("A=B?c#d")]
    [InlineData("Ünïcödé Games / Ltd.")]
    public void A_name_that_tries_to_add_query_keys_stays_one_encoded_id(string name)
    {
        // Page B and the other game's page are used because their query holds the id alone. Page A
        // adds "hl=en" and would yield two parts below.
        var s = new GameSettings { StoreHost = "store.example.com", DeveloperNameB = name, OtherGamePackageId = name };
        foreach (var page in new[] { s.DeveloperPageB!, s.OtherGamePage! })
        {
            Assert.Null(s.CheckStoreAddress(page));
            // The range drops the leading "?", so that the first part starts with "id=".
            var query = new Uri(page).Query[1..].Split('&');
            Assert.Single(query);
            // Unescaping what follows "id=" must give back the exact name, which shows that
            // nothing was dropped or replaced to make it fit.
            Assert.Equal(name, Uri.UnescapeDataString(query[0]["id=".Length..]));
        }
    }
}

/// <summary>
/// xUnit makes a new instance for each case, so every case starts with an empty directory and an
/// empty log, and Dispose runs after a failed case too.
/// </summary>
public sealed class SettingsLoaderTests : IDisposable
{
    /// <summary>
    /// Tests edit this text line by line, so keep one key to a line, the braces on lines of their
    /// own, and "adsEnabled" away from the end. Dropping the last key leaves a trailing comma
    /// before the brace, which the loader accepts.
    /// </summary>
    private const string Full = """
        {
          "storeHost": "store.example.com",
          "developerNameA": "Clearround Games",
          "developerNameB": "Clearround Studio",
          "otherGamePackageId": "com.example.game",
          "videoAdGameId": "1000001",
          "bannerAdUnitId": "banner-1",
          "interstitialAdUnitId": "inter-1",
          "adsEnabled": true,
          "adFirstReadySeconds": 120,
          "adIntervalSeconds": 180
        }
        """;

    /// <summary>A well-formed DNS name of 254 characters, one more than DNS allows.</summary>
    private const string LongHost =
        "\"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa." +
        "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa.com\"";

    private readonly string dir = Directory.CreateTempSubdirectory("clearround-settings-").FullName;
    /// <summary>
    /// Holds the loader's messages in the order they were given; several tests depend on that order
    /// and on the exact count.
    /// </summary>
    private readonly List<string> log = new();

    /// <summary>
    /// The recursive delete removes a symbolic link itself and not its target, which matters for
    /// the case that links to /dev/zero.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Both files have the same name, so each gets a subdirectory of its own. Neither exists until
    /// a test writes it.
    /// </summary>
    private string Program => Path.Combine(dir, "program", GameSettings.FileName);
    private string User => Path.Combine(dir, "user", GameSettings.FileName);

    /// <summary>
    /// Creates the parent directory first, because File.WriteAllText fails when it is missing; an
    /// existing directory is left as it is.
    /// </summary>
    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The order matters: keys in the later path replace those of the earlier one, so the user file
    /// wins over the program file.
    /// </summary>
    private GameSettings Load() => SettingsLoader.Load([Program, User], log.Add);

    [Fact]
    public void A_complete_file_turns_every_feature_on()
    {
        Write(Program, Full);
        var s = Load();
        Assert.Equal("https://store.example.com/store/apps/details?id=com.example.game", s.OtherGamePage);
        Assert.True(s.AdvertisingOn);
        // The settings hold these times as floats and the advertising settings as doubles, hence
        // the two kinds of literals.
        Assert.Equal((120f, 180f), (s.AdFirstReadySeconds, s.AdIntervalSeconds));
        var ads = s.ToAdSettings();
        Assert.True(ads.Enabled);
        Assert.Equal((120.0, 180.0), (ads.FirstReadySeconds, ads.IntervalSeconds));
        Assert.Equal(("1000001", "banner-1", "inter-1"), (s.VideoAdGameId, s.BannerAdUnitId, s.InterstitialAdUnitId));
        // A load without any complaint still logs one line, which is why the tests with a refused
        // user file expect two.
        Assert.Single(log);
    }

    [Fact]
    public void No_file_at_all_logs_one_line_and_leaves_everything_off()
    {
        var s = Load();
        Assert.Null(s.DeveloperPageA);
        // Joined with "or" inside Assert.False, so both views of the advertising switch must be
        // off.
        Assert.False(s.AdvertisingOn || s.ToAdSettings().Enabled);
        Assert.NotNull(s.CheckStoreAddress("https://store.example.com/store/apps/details?id=x"));
        Assert.Contains("no clearround.settings.json", Assert.Single(log));
    }

    [Theory]
    [InlineData("{ \"storeHost\": ")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"storeHost\": \"store.example.com\", \"a\\ud800\": 1 }")] // half a surrogate pair in a name
    [InlineData("{ \"storeHost\": \"store\\udc00.example.com\" }")] // ... and in a value
    public void A_malformed_file_logs_one_line_and_is_gone_without(string text)
    {
        Write(Program, text);
        var s = Load();
        // The shared None instance itself is expected, not merely settings with the same values.
        Assert.Same(GameSettings.None, s);
        // The line must carry the path, so that a player with two settings files knows which one
        // to mend.
        Assert.Contains(Program, Assert.Single(log));
    }

    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("link to /dev/zero", "a character device")]
    [InlineData("over 1 MiB", "larger than 1 MiB")]
    [InlineData("directory", "a directory")]
    public async Task A_user_file_of_the_wrong_kind_or_size_is_refused_in_one_line_without_blocking(string kind, string reason)
    {
        // With a good program file in place, advertising staying on shows that only the user file
        // was dropped.
        Write(Program, Full);
        Directory.CreateDirectory(Path.GetDirectoryName(User)!);
        switch (kind)
        {
            case "fifo":
                // Opening a FIFO for reading normally blocks until a writer appears, and none does
                // here. Waiting for mkfifo to exit makes sure the pipe exists before the load.
                using (var p = System.Diagnostics.Process.Start("mkfifo", new[] { User })) p.WaitForExit();
                break;
            // /dev/zero never reaches an end, so a loader that simply read the whole file would
            // not finish.
            case "link to /dev/zero": File.CreateSymbolicLink(User, "/dev/zero"); break;
            // The 23 characters of JSON plus 1,048,576 spaces go just over the limit. The JSON is
            // valid and would switch advertising off, so the assertion below also proves that it
            // was not applied.
            case "over 1 MiB": File.WriteAllText(User, "{ \"adsEnabled\": false }" + new string(' ', 1 << 20)); break;
            default: Directory.CreateDirectory(User); break;
        }
        // a read that blocked would time out instead of holding the run
        var s = await Task.Run(Load).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(s.AdvertisingOn);
        // The refusal comes first, then the line that ends each load.
        Assert.Equal(2, log.Count);
        Assert.Contains(User, log[0]);
        Assert.Contains(reason, log[0]);
        Assert.Contains("going on without it", log[0]);
    }

    [Fact]
    public void The_store_host_is_taken_in_lower_case()
    {
        Write(Program, Full.Replace("store.example.com", "Store.EXAMPLE.com", StringComparison.Ordinal));
        var s = Load();
        // Lower-casing at load is needed because the check refuses an upper-case host as not in
        // plain form; the game's own pages would otherwise fail it.
        Assert.Equal("store.example.com", s.StoreHost);
        Assert.Equal("https://store.example.com/store/apps/details?id=com.example.game", s.OtherGamePage);
        Assert.Null(s.CheckStoreAddress(s.OtherGamePage!));
    }

    [Fact]
    public void A_malformed_user_file_leaves_the_program_file_in_force()
    {
        Write(Program, Full);
        Write(User, "{ oops");
        var s = Load();
        Assert.True(s.AdvertisingOn);
        Assert.Equal(2, log.Count);
        Assert.Contains(User, log[0]);
    }

    [Fact]
    public void The_user_file_replaces_the_keys_it_names()
    {
        Write(Program, Full);
        // The comma before the closing brace is deliberate: a hand-edited file may have one.
        Write(User, """{ "developerNameA": "Someone Else", "adsEnabled": false, }""");
        var s = Load();
        Assert.Equal("https://store.example.com/store/apps/developer?id=Someone%20Else&hl=en", s.DeveloperPageA);
        // A key the user file does not name keeps the program file's value.
        Assert.Equal("https://store.example.com/store/apps/developer?id=Clearround%20Studio", s.DeveloperPageB);
        Assert.False(s.AdvertisingOn || s.ToAdSettings().Enabled);
    }

    // key removed or spoiled, value (null: removed), what goes off
    [Theory]
    [InlineData("storeHost", null, "developer page A, developer page B, other game page")]
    [InlineData("storeHost", "\"store.example.com/evil?x=\"", "developer page A, developer page B, other game page")]
    [InlineData("storeHost", "\"user@store.example.com\"", "developer page A")]
    [InlineData("storeHost", LongHost, "developer page A")]
    [InlineData("developerNameB", "\"  \"", "developer page B")]
    [InlineData("otherGamePackageId", "42", "other game page")]
    [InlineData("videoAdGameId", "\"12ab\"", "advertising")]
    [InlineData("videoAdGameId", "1000001", "advertising")]
    [InlineData("bannerAdUnitId", null, "advertising")]
    [InlineData("adsEnabled", "\"yes\"", "advertising")]
    [InlineData("adFirstReadySeconds", "-1", "advertising")]
    [InlineData("adFirstReadySeconds", null, "advertising")]
    [InlineData("adIntervalSeconds", "\"3 minutes\"", "advertising")]
    public void A_missing_or_unusable_key_is_named_in_one_line_and_its_feature_goes_off(string key, string? value, string off)
    {
        // The search includes the quotation marks, so only the line that defines the key is
        // removed.
        var lines = Full.Split('\n').Where(l => !l.Contains($"\"{key}\"")).ToList();
        // Index 1 is just after the opening brace, where a line ending in a comma fits whichever
        // key was removed. The value goes in as raw JSON, so 1000001 without quotation marks is a
        // number and is refused as a videoAdGameId.
        if (value != null) lines.Insert(1, $"  \"{key}\": {value},");
        Write(Program, string.Join('\n', lines));

        var s = Load();

        // Still one line when several features go off: a missing storeHost takes all three pages
        // with it.
        var line = Assert.Single(log);
        Assert.Contains($"\"{key}\"", line);
        // Some rows give only the start of the list, such as "developer page A" for a bad host,
        // and match as a prefix.
        Assert.Contains("off: " + off, line);
        // Checked in both directions: page A must be gone when the row names it and present when
        // it does not, so a bad key cannot take unrelated features along.
        Assert.Equal(off.Contains("page A"), s.DeveloperPageA is null);
        Assert.Equal(off.Contains("advertising"), !s.AdvertisingOn);
    }

    // the keys about the pace of advertisements in a file; the first delay and the interval read from it
    [Theory]
    [InlineData("\"adReadyDelaySeconds\": 2.5", 2.5f, 2.5f)]
    [InlineData("\"adReadyDelaySeconds\": 2.5, \"adFirstReadySeconds\": 60, \"adIntervalSeconds\": 90", 60f, 90f)]
    public void An_older_single_ad_delay_is_read_as_the_first_delay_and_the_interval(string paceKeys, float first, float interval)
    {
        // Removes both pace keys of the complete file, so that only those given by the row remain.
        var lines = Full.Split('\n').Where(l => !l.Contains("ReadySeconds") && !l.Contains("IntervalSeconds")).ToList();
        // With the pace keys gone this is the last entry, so it is rewritten without a comma at
        // its end. The single delay of 2.5 then fills both values, while explicit 60 and 90 take
        // precedence over it.
        lines[lines.FindIndex(l => l.Contains("adsEnabled"))] = $"  \"adsEnabled\": true, {paceKeys}";
        Write(Program, string.Join('\n', lines));
        var s = Load();
        Assert.True(s.AdvertisingOn, string.Join("; ", log));
        Assert.Equal((first, interval), (s.AdFirstReadySeconds, s.AdIntervalSeconds));
    }

    // the graphics value as written (null: no key), the setting, whether a line says it is unusable
    [Theory]
    [InlineData(null, GraphicsSetting.Auto, false)]
    [InlineData("\"low\"", GraphicsSetting.Low, false)]
    [InlineData("\"Medium\"", GraphicsSetting.Medium, false)]
    [InlineData("\"high\"", GraphicsSetting.High, false)]
    [InlineData("\"ultra\"", GraphicsSetting.Auto, true)]
    [InlineData("3", GraphicsSetting.Auto, true)]
    public void The_graphics_key_picks_the_setting_and_anything_unusable_means_auto(string? value, GraphicsSetting expected, bool complains)
    {
        // "Medium" with a capital is accepted like the lower-case names, so letter case does not
        // matter.
        Write(Program, value is null ? Full : Full.Replace("\"adsEnabled\"", $"\"graphics\": {value},\n  \"adsEnabled\""));
        var s = Load();
        Assert.Equal(expected, s.Graphics);
        Assert.Equal(complains, log.Any(l => l.Contains("\"graphics\"")));
        // A bad graphics value earns a complaint but costs no feature; it only falls back to Auto.
        Assert.DoesNotContain(log, l => l.Contains("off:"));
    }

    [Fact]
    public void Settings_read_ahead_are_those_read_in_place_and_what_the_reading_said_is_said_when_they_are_taken()
    {
        var inPlace = SettingsLoader.LoadDefault(log.Add);
        // A copy is needed, because the log is cleared and used again below.
        var said = log.ToList();
        log.Clear();
        // No log is passed here, so whatever the reading has to say must be kept until the
        // settings are taken.
        SettingsLoader.StartLoadingDefault();
        var early = SettingsLoader.LoadDefaultOrTakeEarly(log.Add);
        Assert.Equal(said, log);
        Assert.Equal((inPlace.StoreHost, inPlace.AdsEnabled, inPlace.AdIntervalSeconds, inPlace.GhostEnabled, inPlace.Graphics),
            (early.StoreHost, early.AdsEnabled, early.AdIntervalSeconds, early.GhostEnabled, early.Graphics));
        // taken once: the next call reads the files again
        log.Clear();
        _ = SettingsLoader.LoadDefaultOrTakeEarly(log.Add);
        Assert.Equal(said, log);
    }

    [Fact]
    public void The_shipped_file_is_complete()
    {
        // Five steps up lead from the build output directory to the repository root, so moving
        // this project or changing its output layout breaks the path.
        var shipped = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Clearround.Desktop", GameSettings.FileName);
        var s = SettingsLoader.Load([shipped], log.Add);
        Assert.DoesNotContain(log, l => l.Contains("missing"));
        // Also catches a wrong path: with no file found, the pages would be null.
        Assert.True(s.DeveloperPageA != null && s.DeveloperPageB != null && s.OtherGamePage != null);
        Assert.True(s.AdvertisingOn);
        // none at launch, then at most one every three minutes
        Assert.Equal((120f, 180f), (s.AdFirstReadySeconds, s.AdIntervalSeconds));
        // The configured host must not be that of a public app store.
        Assert.DoesNotContain(s.StoreHost!, new[] { "play.google.com", "apps.apple.com" });
    }
}
