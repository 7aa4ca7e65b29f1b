using System.Collections;
using Clearround.Game.Audio;
using Clearround.Game.Menus;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Menus;

/// <summary>The player's way from start-up through the menus to a run and home again, driven by input only.</summary>
[Collection("GameStatics")]
public sealed class PlayerPathTests : IDisposable
{
    private readonly MenuTestBed bed = new();

    public void Dispose() => bed.Dispose();

    private static IEnumerable StandInGamePlay(SceneBuildContext ctx)
    {
        ctx.Create("GamePlayStandIn");
        yield return null;
    }

    private string Active => bed.Engine.Scenes.ActiveName!;

    private void Click(string elementName)
    {
        var el = bed.Engine.Find(elementName)!.GetComponent<ScreenTexture>()!;
        bed.Click(el);
    }

    [Fact]
    public void From_start_up_through_horse_choice_and_gallery_to_a_run_on_the_chosen_level_and_home()
    {
        if (!bed.Engine.Scenes.Exists(SceneNames.GamePlay)) bed.Engine.Scenes.Register(SceneNames.GamePlay, StandInGamePlay);
        var g = bed.Game;
        g.Boot();
        Assert.Equal(SceneNames.MainMenu, Active);
        var sound = bed.Engine.FindObjectOfType<StartUpSoundController_Script>()!;
        sound.bgMusic_MenuClip ??= new AudioClip("menu", new float[44100]);
        sound.bgMusic_MenuGalleryClip ??= new AudioClip("gallery", new float[44100]);

        // main menu: "Play"
        Assert.Equal(new[] { "video.Initialize(1234567,True)" }, bed.AdCalls); // the ads object
        bed.ClickDesign(505, 670);
        g.Step();
        Assert.Equal(SceneNames.HorseChoice, Active);
        Assert.Equal(new[] { "video.Initialize(1234567,False)", "banner.RequestBanner", "banner.RequestInterstitial" }, bed.AdCalls.Skip(1));

        // horse choice: swap to the royal horse, proceed with Enter
        bed.Tap("right");
        Assert.True(bed.Get<horsingposition>().Horse1!.ActiveSelf);
        int calls = bed.AdCalls.Count;
        bed.Tap("enter");
        Assert.Equal(SceneNames.Gallery, Active);
        // no video advertisement was ready: the interstitial, a fresh one, then the gallery's ads object starts
        Assert.Equal(new[] { "banner.ShowInterstitial", "banner.RequestInterstitial", "video.Initialize(1234567,True)" },
            bed.AdCalls.Skip(calls));
        Assert.Same(sound.bgMusic_MenuGalleryClip, sound.bgMusic!.Clip);
        Assert.True(sound.bgMusic.IsPlaying);

        // gallery: next, buy, select
        Click("GalleryNext");
        Click("GalleryBuy");
        Click("GallerySelect");
        Assert.True(g.Headless.RunUntil(() => Active == SceneNames.GamePlay && !bed.Engine.Scenes.IsLoading, 600));
        Assert.Equal((false, true, false, false), (Horse_Run.isLevel1, Horse_Run.isLevel2, Horse_Run.isLevel3, Horse_Run.isLevel4));
        Assert.False(sound.bgMusic.IsPlaying);

        // home, by the name the run's back key uses
        bed.Engine.Scenes.Load("MainMenuScene");
        g.Step(2);
        Assert.Equal(SceneNames.MainMenu, Active);
        Assert.Equal(0, MenuScene.sceneChange);
        Assert.True(sound.bgMusic.IsPlaying);
        Assert.Same(sound.bgMusic_MenuClip, sound.bgMusic.Clip);

        // what was saved on the way, read back from storage as the next launch would
        var saved = new PreferenceStore(g.Headless.Storage, _ => { });
        var expected = new Dictionary<string, int>
        {
            ["Horse"] = 1, ["coins"] = 10000, ["car_0"] = 1, ["car_1"] = 1, ["car"] = 1, ["scene"] = 0,
            ["IsMusicBtn"] = 1, ["IsSound"] = 1, ["GameRunFirstTime"] = 1,
        };
        foreach (var (key, value) in expected) Assert.True(saved.GetInt(key) == value, $"{key} = {saved.GetInt(key)}, not {value}");
        Assert.False(saved.HasKey("car_2"));
    }
}
