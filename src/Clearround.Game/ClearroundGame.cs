using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game;

/// <summary>The game as the launcher runs it.</summary>
public sealed class ClearroundGame : IGameModule
{
    /// <summary>The game with its own scenes, or with another table (tests add scenes to it).</summary>
    public ClearroundGame(SceneTable? scenes = null) => Scenes = scenes ?? SceneCatalog.Game;

    public SceneTable Scenes { get; }

    /// <summary>Hands the host's free native heap back to the system (the desktop sets it); run at scene switches.</summary>
    public Action? TrimNativeHeap { get; init; }

    /// <summary>
    /// False when the window will not even try to open a sound device (the desktop knows before it opens):
    /// warm-up then makes no sounds from the start, instead of until the engine is configured.
    /// </summary>
    public bool SoundDeviceExpected { get; init; } = true;

    public string Title => "Clearround";
    public string StartupScene => SceneNames.StartUp;
    public IReadOnlyList<OptionSpec> Options => GameOptions.Specs;
    public string SceneHelp => Scenes.Describe();

    public string? Validate(LaunchOptions options) => GameOptions.Validate(options, Scenes);

    /// <summary>
    /// A headless run draws and plays nothing, so it makes no pictures or sounds; the window keeps what it makes
    /// in the cache folder and starts making the main menu's content at once, while the window opens.
    /// </summary>
    public void Starting(LaunchOptions options)
    {
        // the settings file is read, and a run that starts in the gameplay scene has its models and its level's
        // scenery made, while the engine starts
        // (the scenery first: it is the longest piece of work the start waits for)
        // (a command-line headless run draws no scene, so it paints no scenery)
        if (options.Scene == SceneNames.GamePlay)
            GamePlayScene.Prepare(window: !options.Headless,
                options.Headless ? GamePlayScene.NoArt : GameOptions.From(options).Level ?? GamePlayScene.RiddenLevel());
        Config.SettingsLoader.StartLoadingDefault();
        if (options.Headless)
        {
            // the start-up scene's sound controller is given every clip: their lengths are worked out meanwhile
            ThreadPool.QueueUserWorkItem(_ => Audio.SoundContent.Describe());
            return;
        }
        var cache = new Content.ContentCache(Content.ContentCache.DefaultFolder());
        Content.ContentCache.Shared = cache;
        ThreadPool.QueueUserWorkItem(_ => cache.RemoveOtherKeys());
        if (!SoundDeviceExpected) Content.ContentWarmUp.NoSound();
        Content.ContentWarmUp.Start(menusFirst: !SceneNames.IsCourse(options.Scene));
    }

    public void Configure(Engine engine, LaunchOptions options)
    {
        if (!options.Headless)
        {
            var collector = Content.SwitchCollector.Install(engine, TrimNativeHeap);
            if (!engine.Backends.Audio.Available) Content.ContentWarmUp.NoSound();
            engine.Scenes.Switched += name =>
            {
                if (ForgetCourseArt(name)) collector.CollectAtThisSwitch();
            };
        }
        Install(engine, GameOptions.From(options), Scenes);
    }

    /// <summary>
    /// At a switch to <paramref name="scene"/>: back in the menus, the courses' art goes; on the courses (the loading
    /// scene before a run, the run), so does the art of every level but the one to be ridden (a run going on to the
    /// next level leaves the last one's behind before the next is built). The level gallery keeps the art of the
    /// level last ridden: a ride of it again from there builds on the same meshes, which the GPU still holds, and a
    /// ride of another level lets it go as its build starts (<see cref="GamePlayScene"/>). True when art was let go:
    /// the switch then collects it, and the GPU's copies go with it.
    /// </summary>
    internal static bool ForgetCourseArt(string scene) => SceneNames.IsCourse(scene) || scene == SceneNames.Gallery
        ? Content.Courses.CourseScenery.ForgetAllBut(Content.Courses.CourseLevels.Get(GamePlayScene.RiddenLevel()))
        : Content.Courses.CourseScenery.Forget();

    /// <summary>Tools say how their run went; a soak whose loads did not all arrive fails the run.</summary>
    public int ExitCode(Engine engine)
    {
        if (engine.Services.Get<Tools.Monkey>() is { } monkey) engine.Log.Write(monkey.Summary());
        if (engine.Services.Get<Tools.Soak>() is { } soak)
        {
            if (!soak.Done) engine.Log.Write($"Soak ended after {soak.Loads} loads, before it was done");
            if (soak.Failures > 0) return 1;
        }
        return 0;
    }

    public void Failed(Engine engine, Exception e)
    {
        if (engine.Services.Get<Tools.Monkey>() is { } monkey)
        {
            monkey.ReportFailure(e);
            engine.Log.Write(monkey.Summary());
        }
    }

    /// <summary>Registers the game's scenes (or those of <paramref name="scenes"/>) and services on an engine (the launcher and the tests share this).</summary>
    public static void Install(Engine engine, GameOptions options, SceneTable? scenes = null)
    {
        engine.Services.Add(options);
        var settings = Config.SettingsLoader.LoadDefaultOrTakeEarly(engine.Log.Write);
        settings.Apply(engine);
        if (options.Graphics is { } graphics) engine.Graphics.Setting = graphics;
        var adSettings = engine.Services.Get<AdSettings>() ?? settings.ToAdSettings();
        adSettings.VideoPicture ??= Content.Pictures.TestAdvertisement;
        adSettings.InterstitialPicture ??= Content.Pictures.TestAdvertisement;
        adSettings.BannerPicture ??= Content.Pictures.TestBanner;
        engine.Services.Add(adSettings);
        engine.Services.Add<IVideoAdService>(new TestVideoAdService(engine, adSettings));
        engine.Services.Add(new Menus.AdmobSetup(go =>
        {
            var ads = go.AddComponent<TestBannerInterstitialAds>();
            ads.Settings = adSettings;
            ads.BannerUnitId = settings.BannerAdUnitId ?? "";
            ads.InterstitialUnitId = settings.InterstitialAdUnitId ?? "";
        }));
        engine.Services.Add(GhostStore.For(engine.Backends.Storage, engine.Prefs));
        (scenes ?? SceneCatalog.Game).RegisterOn(engine.Scenes);
        engine.ShowGizmos = options.Gizmos;
        // a run started straight from the command line without a level rides the first, as the gallery's first pick
        // would (the flags all down lay out a course with no hurdles)
        int? chosen = options.Level ?? (options.FirstScene == SceneNames.GamePlay && Horse_Run.SelectedLevel == 0 ? 1 : null);
        if (chosen is int level)
        {
            Horse_Run.isLevel1 = level == 1;
            Horse_Run.isLevel2 = level == 2;
            Horse_Run.isLevel3 = level == 3;
            Horse_Run.isLevel4 = level == 4;
        }
        if (options.Horse is int horse) engine.Prefs.SetInt("Horse", horse);
        if (options.MonkeySeed is int seed) Tools.Monkey.Install(engine, seed);
        if (options.SoakLoads is int loads) Tools.Soak.Install(engine, loads);
    }
}
