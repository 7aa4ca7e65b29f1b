using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Config;
using Clearround.Game.Menus;
using Clearround.Platform;

namespace Clearround.Game.Tests.Menus;

/// <summary>A video-ad service that records what it is asked and is ready when the test says so.</summary>
public sealed class FakeVideoAds(List<string> calls) : IVideoAdService
{
    public bool Ready { get; set; }
    public bool IsSupported => true;
    public bool IsInitialized { get; private set; }
    public int Shown { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        calls.Add($"video.Initialize({gameId},{testMode})");
    }

    public bool IsReady() => Ready;

    public void Show()
    {
        Shown++;
        calls.Add("video.Show");
    }
}

/// <summary>A banner-and-interstitial component that records what it is asked.</summary>
public sealed class FakeBannerAds : Behaviour, IBannerInterstitialAds
{
    public List<string> Calls { get; set; } = new();
    public void RequestBanner() => Calls.Add("banner.RequestBanner");
    public void RequestInterstitial() => Calls.Add("banner.RequestInterstitial");
    public void ShowInterstitial() => Calls.Add("banner.ShowInterstitial");
}

/// <summary>The sound controller, recording every named message it answers.</summary>
public sealed class RecordingSoundController : StartUpSoundController_Script
{
    public List<string> Messages { get; } = new();
    public override void setMenuBGMusic() { Messages.Add(nameof(setMenuBGMusic)); base.setMenuBGMusic(); }
    public override void setMenuGallery() { Messages.Add(nameof(setMenuGallery)); base.setMenuGallery(); }
    public override void setGamePlayBGMusic() { Messages.Add(nameof(setGamePlayBGMusic)); base.setGamePlayBGMusic(); }
    public override void setGamePlayBGMusicPause() { Messages.Add(nameof(setGamePlayBGMusicPause)); base.setGamePlayBGMusicPause(); }
    public override void soundVolumeInc() { Messages.Add(nameof(soundVolumeInc)); base.soundVolumeInc(); }
    public override void soundVolumeDec() { Messages.Add(nameof(soundVolumeDec)); base.soundVolumeDec(); }
    public override void FXVolumeInc() { Messages.Add(nameof(FXVolumeInc)); base.FXVolumeInc(); }
    public override void FXVolumeDec() { Messages.Add(nameof(FXVolumeDec)); base.FXVolumeDec(); }
    public override void playButtonSound() { Messages.Add(nameof(playButtonSound)); base.playButtonSound(); }
}

/// <summary>
/// The game on a headless engine with a recording sound controller (kept across loads, as the start-up scene's is),
/// fake ad services, test settings, and helpers to load a menu scene and press things in it.
/// </summary>
public sealed class MenuTestBed : IDisposable
{
    public static GameSettings TestSettings() => new()
    {
        StoreHost = "store.example.com",
        DeveloperNameA = "Clearround Games",
        DeveloperNameB = "Clearround Studio",
        OtherGamePackageId = "com.example.clearround.paddock",
        VideoAdGameId = "1234567",
        BannerAdUnitId = "banner-unit",
        InterstitialAdUnitId = "interstitial-unit",
        AdsEnabled = true,
        AdFirstReadySeconds = 1,
        AdIntervalSeconds = 1,
    };

    public MenuTestBed(GameSettings? settings = null, IPrefsStorage? storage = null, bool audioAvailable = true)
    {
        Game = new GameHarness(storage: storage, audioAvailable: audioAvailable);
        Settings = settings ?? TestSettings();
        Settings.Apply(Engine);
        Video = new FakeVideoAds(AdCalls);
        Engine.Services.Add<IVideoAdService>(Video);
        Engine.Services.Add(new AdmobSetup(go => go.AddComponent<FakeBannerAds>().Calls = AdCalls));
    }

    public GameHarness Game { get; }
    public Engine Engine => Game.Engine;
    public GameSettings Settings { get; }
    public FakeVideoAds Video { get; }
    public List<string> AdCalls { get; } = new();
    public RecordingSoundController? Sound { get; private set; }
    public IReadOnlyList<string> SoundMessages => Sound!.Messages;
    public IReadOnlyList<GuiCommand> LastGui => Game.Headless.Renderer.Last!.Gui;

    /// <summary>Puts a recording sound controller in place, kept across loads.</summary>
    public void AddSoundController()
    {
        var go = Engine.CreateObject("StartUpSoundController");
        Sound = go.AddComponent<RecordingSoundController>();
        Engine.Scenes.KeepAcrossLoads(go);
    }

    /// <summary>Loads a scene straight away (with the recording controller) and runs its first frame.</summary>
    public void Load(string scene)
    {
        if (Sound is null) AddSoundController();
        Game.Headless.Load(scene);
        Game.Step();
    }

    public T Get<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Clicks a point given in a 1024 x 768 GUI design space and runs the frames that judge the release.</summary>
    public void ClickDesign(float x, float y)
    {
        Game.Input.Click(x * Engine.Screen.Width / 1024f, y * Engine.Screen.Height / 768f);
        Game.Step(2);
    }

    public void ClickDesign(Rect r) => ClickDesign(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>Clicks the middle of a screen element and runs that frame.</summary>
    public void Click(ScreenTexture element)
    {
        var r = element.GetScreenRect(Engine.Screen);
        Game.Input.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
        Game.Step();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(string key)
    {
        Game.Input.KeyDown(key);
        Game.Step();
        Game.Input.KeyUp(key);
        Game.Step();
    }

    /// <summary>Whether the last frame's GUI drew a control of this style.</summary>
    public bool Drew(string styleName) => LastGui.Any(c => c.StyleName == styleName);

    public static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    public void Dispose() => Game.Dispose();
}
