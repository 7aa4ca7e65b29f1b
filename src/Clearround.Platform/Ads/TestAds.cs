namespace Clearround.Platform;

/// <summary>How the desktop's own test advertisements behave (from the game's settings).</summary>
public sealed class AdSettings
{
    /// <summary>Off: both services report not supported and show nothing.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Seconds after the advertising starts until the first full-screen advertisement may show.</summary>
    public double FirstReadySeconds { get; set; } = 120;
    /// <summary>Seconds after a full-screen advertisement closed until the next one may show.</summary>
    public double IntervalSeconds { get; set; } = 180;
    /// <summary>A shown advertisement closes itself after this long.</summary>
    public double AutoCloseSeconds { get; set; } = 6;
    /// <summary>Seconds a banner or an interstitial takes to load.</summary>
    public double LoadSeconds { get; set; } = 1;
    public Texture2D? VideoPicture { get; set; }
    public Texture2D? InterstitialPicture { get; set; }
    public Texture2D? BannerPicture { get; set; }
    /// <summary>When the next full-screen advertisement, video or interstitial, may show (shared by both services).</summary>
    public AdPacing Pacing { get; } = new();
}

/// <summary>
/// The pace of full-screen advertisements: none at launch, the first a while after the advertising starts, and
/// each further one a while after the last closed, whichever service shows it.
/// </summary>
public sealed class AdPacing
{
    private double readyAt = double.PositiveInfinity;

    public bool Started => !double.IsPositiveInfinity(readyAt);

    /// <summary>The first call sets the clock going; later calls keep it.</summary>
    public void Start(double now, AdSettings settings)
    {
        if (!Started) readyAt = now + settings.FirstReadySeconds;
    }

    public bool Ready(double now) => now >= readyAt;

    /// <summary>An advertisement closed: the next waits the interval.</summary>
    public void Closed(double now, AdSettings settings) => readyAt = now + settings.IntervalSeconds;
}

/// <summary>
/// A full-screen test advertisement drawn by the host; the player closes it with a click or a key, or it closes
/// itself after a while.
/// </summary>
public sealed class TestAdvertisement : IModalOverlay
{
    private readonly double closesAt;
    private readonly double opensAt;

    public TestAdvertisement(string title, Texture2D? picture, double now, double autoClose)
    {
        Title = title;
        Picture = picture;
        opensAt = now;
        closesAt = now + autoClose;
    }

    public string Title { get; }
    public Texture2D? Picture { get; }

    public bool Update(IReadOnlyList<InputEvent> input, double realTime)
    {
        if (realTime >= closesAt) return true;
        // ignore what was still held from before it opened
        if (realTime - opensAt < 0.25) return false;
        foreach (var e in input)
            if (e.Kind is InputEventKind.PointerDown or InputEventKind.KeyDown or InputEventKind.TouchBegin) return true;
        return false;
    }

    public void Describe(List<GuiCommand> into, int w, int h)
    {
        var full = new Rect(0, 0, w, h);
        into.Add(new GuiCommand(GuiCommandKind.Box, full, Picture, false, false, Picture is null ? Title : "", h / 14f,
            Color.White, TextAnchor.MiddleCenter, RectOffset.Zero, true, true, GuiControlState.Normal, "advertisement", Color.White));
        if (Picture != null) return; // the picture says how to close it
        into.Add(new GuiCommand(GuiCommandKind.Label, new Rect(0, h * 0.9f, w, h * 0.08f), null, false, false,
            "Test advertisement - click or press any key to close", h / 32f, Color.White, TextAnchor.MiddleCenter,
            RectOffset.Zero, false, false, GuiControlState.Normal, "advertisement", Color.White));
    }
}

/// <summary>
/// The video-advertisement service of the desktop: test advertisements, ready at the pace of <see cref="AdPacing"/>.
/// </summary>
public sealed class TestVideoAdService : IVideoAdService
{
    private readonly Engine engine;
    private readonly AdSettings settings;

    public TestVideoAdService(Engine engine, AdSettings settings)
    {
        this.engine = engine;
        this.settings = settings;
    }

    public bool IsSupported => settings.Enabled;
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public int Shown { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (!settings.Enabled) return;
        if (IsInitialized) return; // a second initialisation keeps the first
        IsInitialized = true;
        GameId = gameId;
        settings.Pacing.Start(engine.Time.RealTimeSinceStartup, settings);
        engine.Log.Write($"Video ads initialised (game id {gameId}, test mode {(testMode ? "on" : "off")})");
    }

    public bool IsReady() => IsInitialized && engine.Overlays.Modal is null && settings.Pacing.Ready(engine.Time.RealTimeSinceStartup);

    public void Show()
    {
        if (!IsReady())
        {
            engine.Log.Write("Video ad not ready");
            return;
        }
        Shown++;
        var now = engine.Time.RealTimeSinceStartup;
        engine.ShowModal(new TestAdvertisement("Test advertisement", settings.VideoPicture, now, settings.AutoCloseSeconds),
            () => settings.Pacing.Closed(engine.Time.RealTimeSinceStartup, settings));
    }
}

/// <summary>
/// The banner-and-interstitial component of the desktop (on the scene object "Admob"): a test banner at the top of
/// the screen once loaded, and a test interstitial shown like a video advertisement.
/// </summary>
public sealed class TestBannerInterstitialAds : Behaviour, IBannerInterstitialAds
{
    private Banner? banner;
    private double interstitialReadyAt = double.PositiveInfinity;

    public AdSettings Settings { get; set; } = new();
    public string BannerUnitId { get; set; } = "";
    public string InterstitialUnitId { get; set; } = "";
    public bool BannerShown => banner is { Loaded: true };
    public bool InterstitialLoaded => Engine.Time.RealTimeSinceStartup >= interstitialReadyAt;
    /// <summary>Loaded, and the pace of full-screen advertisements lets one show now.</summary>
    public bool InterstitialReady => InterstitialLoaded && Settings.Pacing.Ready(Engine.Time.RealTimeSinceStartup);

    public void RequestBanner()
    {
        if (banner != null) Engine.Overlays.RemoveBanner(banner);
        banner = null;
        if (!Settings.Enabled) return;
        banner = new Banner(this, Engine.Time.RealTimeSinceStartup + Settings.LoadSeconds);
        Engine.Overlays.AddBanner(banner);
        Log.Write($"Banner requested ({BannerUnitId})");
    }

    public void RequestInterstitial()
    {
        interstitialReadyAt = Settings.Enabled ? Engine.Time.RealTimeSinceStartup + Settings.LoadSeconds : double.PositiveInfinity;
        if (Settings.Enabled) Settings.Pacing.Start(Engine.Time.RealTimeSinceStartup, Settings);
    }

    public void ShowInterstitial()
    {
        if (!InterstitialReady || Engine.Overlays.Modal != null)
        {
            Log.Write("Interstitial is not ready yet");
            return;
        }
        interstitialReadyAt = double.PositiveInfinity;
        var now = Engine.Time.RealTimeSinceStartup;
        Engine.ShowModal(new TestAdvertisement("Test interstitial", Settings.InterstitialPicture, now, Settings.AutoCloseSeconds),
            () => Settings.Pacing.Closed(Engine.Time.RealTimeSinceStartup, Settings));
    }

    /// <summary>The banner belongs to the screen that asked for it: it goes when that screen is left.</summary>
    public override void OnDestroy()
    {
        if (banner != null) Engine.Overlays.RemoveBanner(banner);
        banner = null;
    }

    private sealed class Banner : IHostOverlay
    {
        private readonly TestBannerInterstitialAds owner;
        private readonly double loadedAt;

        public Banner(TestBannerInterstitialAds owner, double loadedAt)
        {
            this.owner = owner;
            this.loadedAt = loadedAt;
        }

        public bool Loaded => owner.IsDestroyed ? true : owner.Engine.Time.RealTimeSinceStartup >= loadedAt;

        public void Describe(List<GuiCommand> into, int w, int h)
        {
            if (!Loaded) return;
            // the standard 320 x 50 banner at a window 720 high, scaled with the window's height (smaller in a smaller
            // window too, so it keeps clear of what the screen under it puts near its top), centred at the top
            float scale = h / 720f;
            float bw = 320 * scale, bh = 50 * scale;
            var r = new Rect((w - bw) / 2, 0, bw, bh);
            var pic = owner.Settings.BannerPicture;
            into.Add(new GuiCommand(GuiCommandKind.Box, r, pic, false, false, pic is null ? "Test banner" : "", bh * 0.4f,
                Color.White, TextAnchor.MiddleCenter, RectOffset.Zero, true, true, GuiControlState.Normal, "banner", Color.White));
        }
    }
}
