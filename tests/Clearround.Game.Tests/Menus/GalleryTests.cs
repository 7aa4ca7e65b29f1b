/*
 * Tests the gallery screen from entry to leaving: browsing levels, buying them, starting a run and
 * going back. The constructor seeds preferences and statics and then loads the scene, so each test
 * begins just after the gallery's own reset. Tests act through clicks or keys and read the result
 * from the preferences, the static GallaryCar and Horse_Run fields, the recorded sound messages
 * and the scene loader. A small scene takes the place of the run when none is registered, so that
 * selecting a level has something to load.
 */
using System.Collections;
using Clearround.Game.Content;
using Clearround.Game.Menus;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Menus;

/// <summary>
/// GallaryCar.cur_car and the Horse_Run level flags are static and shared with other test classes,
/// which is why this class must stay in the collection.
/// </summary>
[Collection("GameStatics")]
public sealed class GalleryTests : IDisposable
{
    private readonly MenuTestBed bed = new();
    /// <summary>
    /// Gets an entry when the body of StandInGamePlay starts to run, so an empty list means that
    /// this scene was not built.
    /// </summary>
    private readonly List<string> gameplayBuilds = new();

    public GalleryTests()
    {
        if (!bed.Engine.Scenes.Exists(SceneNames.GamePlay))
            bed.Engine.Scenes.Register(SceneNames.GamePlay, StandInGamePlay);
        // The seeds differ from what entry leaves behind (5 coins become 20000, car_0 goes from 0
        // to 1, cur_car from 3 to 0), so a reset can be told from an untouched value. They must be
        // set before the load.
        bed.Engine.Prefs.SetInt("coins", 5);
        bed.Engine.Prefs.SetInt("car_0", 0);
        GallaryCar.cur_car = 3;
        bed.Load(SceneNames.Gallery);
    }

    /// <summary>
    /// As an iterator it does nothing when called; the entry is added once the loader takes the
    /// first step.
    /// </summary>
    private IEnumerable StandInGamePlay(SceneBuildContext ctx)
    {
        gameplayBuilds.Add("built");
        ctx.Create("GamePlayStandIn");
        yield return null;
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Searches the live objects on every call, so it still finds the right button after the scene
    /// is loaded again. First throws if no button of that kind is live.
    /// </summary>
    private GallaryCar Button(CAR_GALLARY kind) =>
        bed.Engine.LiveObjects().Select(o => o.GetComponent<GallaryCar>()).First(c => c != null && c.cargallary == kind)!;

    private void Press(CAR_GALLARY kind) => bed.Click(Button(kind).car_texture!);

    private int Pref(string key) => bed.Engine.Prefs.GetInt(key);

    private int Count(string message) => bed.SoundMessages.Count(m => m == message);

    [Fact]
    public void Entering_resets_the_coins_the_first_unlock_and_the_level_shown_and_starts_the_gallery_music()
    {
        Assert.Equal(20000, Pref("coins"));
        Assert.Equal(20000, GallaryCar.total_coins);
        Assert.Equal(1, Pref("car_0"));
        Assert.Equal(0, GallaryCar.cur_car);
        Assert.Equal(0, Pref("scene"));
        Assert.Equal(5, Count("setMenuGallery")); // one per button
        Assert.Same(Pictures.LevelPicture(0), Button(CAR_GALLARY.CAR_NEXT).car_gallery!.Texture);
    }

    // start index, button, index after, number of button sounds
    [Theory]
    [InlineData(0, CAR_GALLARY.CAR_PREV, 0)]
    [InlineData(3, CAR_GALLARY.CAR_NEXT, 3)]
    [InlineData(0, CAR_GALLARY.CAR_NEXT, 1)]
    [InlineData(3, CAR_GALLARY.CAR_PREV, 2)]
    public void Browsing_moves_one_level_and_stops_at_both_ends_with_the_sound_still_sent(int start, CAR_GALLARY button, int after)
    {
        // The index is static, so a case can start at any level without browsing there first.
        GallaryCar.cur_car = start;
        int sounds = Count("playButtonSound");
        Press(button);
        Assert.Equal(after, GallaryCar.cur_car);
        Assert.Equal(sounds + 1, Count("playButtonSound"));
        // At either end the index stays put, and the picture is compared only when the press has
        // moved it.
        if (after != start) Assert.Same(Pictures.LevelPicture(after), Button(button).car_gallery!.Texture);
    }

    [Fact]
    public void Browsing_onto_a_locked_level_keeps_car_and_onto_an_unlocked_one_saves_it()
    {
        // With only levels 0 and 2 open, the path is 0, 1, 2, 1: car stays 0 on locked level 1,
        // becomes 2 on level 2, and keeps 2 on the way back to 1.
        bed.Engine.Prefs.SetInt("car", 0);
        bed.Engine.Prefs.SetInt("car_2", 1);
        Press(CAR_GALLARY.CAR_NEXT);
        Assert.Equal((1, 0), (GallaryCar.cur_car, Pref("car")));
        Assert.Contains("p2 = 1", bed.Game.Log);
        Press(CAR_GALLARY.CAR_NEXT);
        Assert.Equal((2, 2), (GallaryCar.cur_car, Pref("car")));
        Press(CAR_GALLARY.CAR_PREV);
        Assert.Contains("p21", bed.Game.Log);
        Assert.Equal(2, Pref("car"));
    }

    [Fact]
    public void Twenty_thousand_coins_buy_levels_two_and_three_and_then_nothing_more()
    {
        // The purse goes 20000, 10000, 0, so the third purchase finds no coins: car_3 stays 0 and
        // car keeps the last level bought, 2.
        Press(CAR_GALLARY.CAR_NEXT);
        Press(CAR_GALLARY.CAR_BUY);
        Assert.Equal((10000, 1, 1), (Pref("coins"), Pref("car_1"), Pref("car")));
        Press(CAR_GALLARY.CAR_NEXT);
        Press(CAR_GALLARY.CAR_BUY);
        Assert.Equal((0, 1, 2), (Pref("coins"), Pref("car_2"), Pref("car")));
        Press(CAR_GALLARY.CAR_NEXT);
        Press(CAR_GALLARY.CAR_BUY);
        Assert.Equal((0, 0, 2), (Pref("coins"), Pref("car_3"), Pref("car")));
        Assert.Equal(3, Count("playButtonSound")); // the three steps; buying has no button sound
    }

    // index, coins after a purchase with the full 20000
    [Theory]
    [InlineData(0, 20000)]
    [InlineData(1, 10000)]
    [InlineData(2, 10000)]
    [InlineData(3, 20000)]
    [InlineData(4, 20000)]
    [InlineData(5, 20000)]
    public void A_purchase_with_a_full_purse_succeeds_only_for_the_affordable_priced_levels(int index, int coinsAfter)
    {
        GallaryCar.cur_car = index;
        Press(CAR_GALLARY.CAR_BUY);
        Assert.Equal(coinsAfter, Pref("coins"));
        // A drop in coins means that the level was bought and its key is 1. Index 0 costs nothing
        // here yet reads 1, because entry unlocks it; index 3 keeps 20000 coins and reads 0.
        Assert.Equal(coinsAfter < 20000 ? 1 : index == 0 ? 1 : 0, Pref(GallaryCar.UnlockKey(index)));
    }

    [Fact]
    public void Buy_on_a_level_already_unlocked_changes_nothing()
    {
        GallaryCar.cur_car = 1;
        Press(CAR_GALLARY.CAR_BUY);
        Assert.Equal((10000, 1, 1), (Pref("coins"), Pref("car_1"), Pref("car")));
        // The 10000 coins left would pay the same price again, so an unchanged purse shows that
        // the unlock, not a lack of coins, stops the purchase.
        Press(CAR_GALLARY.CAR_BUY);
        Press(CAR_GALLARY.CAR_BUY);
        Assert.Equal((10000, 1, 1), (Pref("coins"), Pref("car_1"), Pref("car")));
        // level 1 is open from the start and is not for sale either
        GallaryCar.cur_car = 0;
        Press(CAR_GALLARY.CAR_BUY);
        // Pressing buy on level 0 does not make it the saved level either: car still holds 1.
        Assert.Equal((10000, 1), (Pref("coins"), Pref("car")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Ride_on_a_locked_level_only_sounds_and_flashes_the_lock_and_price(int index)
    {
        var controls = bed.Get<GalleryControls>();
        GallaryCar.cur_car = index;
        // One flag is set and a video made ready beforehand, so that a refused ride can be seen to
        // change no flag and to show no advertisement.
        Horse_Run.isLevel1 = true;
        bed.Video.Ready = true;
        int before = bed.SoundMessages.Count;

        Press(CAR_GALLARY.CAR_SELECT);

        Assert.Equal(new[] { "playButtonSound" }, bed.SoundMessages.Skip(before));
        Assert.Equal((true, false, false, false), (Horse_Run.isLevel1, Horse_Run.isLevel2, Horse_Run.isLevel3, Horse_Run.isLevel4));
        Assert.False(bed.Engine.Scenes.IsLoading);
        Assert.Equal(0, bed.Video.Shown);
        // the lock and the price blink red for a moment, then look as before
        var tints = new List<Color>();
        for (int i = 0; i < 60; i++)
        {
            bed.Game.Step();
            tints.Add(controls.lockOverlay!.Tint);
        }
        // Both a tinted and a white frame must occur within the first 30 steps, which tells
        // blinking from a steady tint. From the 41st step on the tint has to stay white.
        Assert.Contains(tints.Take(30), t => t != Color.White);
        Assert.Contains(tints.Take(30), t => t == Color.White);
        Assert.All(tints.Skip(40), t => Assert.Equal(Color.White, t));
        Assert.Equal(Color.White, controls.priceText!.Color);
        Assert.True(controls.lockOverlay!.Enabled);
        Assert.Equal(SceneNames.Gallery, bed.Engine.Scenes.ActiveName);
        Assert.Empty(gameplayBuilds);
    }

    // index shown, level flags after select (an index above 3 leaves them as they were: all false here but isLevel2)
    [Theory]
    [InlineData(0, true, false, false, false)]
    [InlineData(1, false, true, false, false)]
    [InlineData(2, false, false, true, false)]
    [InlineData(3, false, false, false, true)]
    [InlineData(4, false, true, false, false)]
    public void Select_sets_exactly_the_shown_level_flag_and_loads_the_run_in_the_background(int index, bool l1, bool l2, bool l3, bool l4)
    {
        // Starting with isLevel2 set shows two things: indexes 0, 2 and 3 must clear it, while
        // index 4 must leave it alone.
        Horse_Run.isLevel2 = true;
        GallaryCar.cur_car = index;
        // Unlocks the level directly in the preferences, after the entry reset, so that selecting
        // it is not refused.
        bed.Engine.Prefs.SetInt(GallaryCar.UnlockKey(index), 1);
        bed.Video.Ready = true;
        int before = bed.SoundMessages.Count;

        Press(CAR_GALLARY.CAR_SELECT);

        Assert.Equal((l1, l2, l3, l4), (Horse_Run.isLevel1, Horse_Run.isLevel2, Horse_Run.isLevel3, Horse_Run.isLevel4));
        Assert.Equal(new[] { "setGamePlayBGMusicPause", "playButtonSound" }, bed.SoundMessages.Skip(before));
        Assert.Equal(1, bed.Video.Shown);
        Assert.True(bed.Engine.Scenes.IsLoading);
        // The load runs over several frames, so the test steps on until the run is active, up to
        // the given limit.
        Assert.True(bed.Game.Headless.RunUntil(() => bed.Engine.Scenes.ActiveName == SceneNames.GamePlay, 600));
    }

    [Fact]
    public void Back_sends_the_sound_and_returns_to_the_main_menu()
    {
        Press(CAR_GALLARY.CAR_Back);
        Assert.Equal("playButtonSound", bed.SoundMessages[^1]);
        bed.Game.Step();
        Assert.Equal(SceneNames.MainMenu, bed.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_pointer_shows_the_pressed_look_until_release_or_leaving()
    {
        var next = Button(CAR_GALLARY.CAR_NEXT);
        var r = next.car_texture!.GetScreenRect(bed.Engine.Screen);
        bed.Game.Input.PointerMove(r.X + 5, r.Y + 5);
        bed.Game.Input.PointerDown(r.X + 5, r.Y + 5);
        bed.Game.Step();
        Assert.Same(next.car_tex2d[1], next.car_texture.Texture);
        // The pointer moves to a corner without a release, so the normal look must come from
        // leaving the button. The index checked below also stays 0, as no press was completed.
        bed.Game.Input.PointerMove(1, bed.Engine.Screen.Height - 1);
        bed.Game.Step();
        Assert.Same(next.car_tex2d[0], next.car_texture.Texture);
        Assert.Equal(0, GallaryCar.cur_car);
    }

    // platform, whether Escape leads back, whether it sounds the back button
    [Theory]
    [InlineData(RuntimePlatform.Desktop, true)]
    [InlineData(RuntimePlatform.Android, false)]
    public void Escape_goes_back_by_the_back_button_on_desktop_and_by_every_button_on_Android(RuntimePlatform platform, bool sounds)
    {
        bed.Engine.Application.Platform = platform;
        int before = Count("playButtonSound");
        bed.Tap("escape");
        bed.Game.Step();
        Assert.Equal(SceneNames.MainMenu, bed.Engine.Scenes.ActiveName);
        // Counted from before the key press: on Desktop the total rises by one, on Android it
        // stays the same although the menu is reached as well.
        Assert.Equal(sounds ? before + 1 : before, Count("playButtonSound"));
    }

    [Theory]
    [InlineData("right", "b", "left", "enter", "escape")]
    [InlineData("right", "b", "left", "space", "escape")]
    // a gamepad alone gets through the gallery as well
    [InlineData("pad_right", "pad_x", "pad_left", "pad_a", "pad_b")]
    public void The_keys_browse_buy_and_select_through_the_buttons(string next, string buy, string previous, string select, string back)
    {
        // Back is tried first because select ends the test with a run loading. The gallery is then
        // loaded afresh, which puts the index at 0 and the purse at 20000 for the steps that
        // follow.
        bed.Tap(back);
        bed.Game.Step();
        Assert.Equal(SceneNames.MainMenu, bed.Engine.Scenes.ActiveName);

        bed.Load(SceneNames.Gallery);
        bed.Tap(next);
        Assert.Equal(1, GallaryCar.cur_car);
        bed.Tap(buy);
        Assert.Equal(10000, Pref("coins"));
        bed.Tap(next);
        bed.Tap(previous);
        Assert.Equal(1, GallaryCar.cur_car);
        bed.Tap(select);
        Assert.True(Horse_Run.isLevel2);
        Assert.True(bed.Engine.Scenes.IsLoading);
    }

    [Fact]
    public void A_key_released_here_after_a_press_on_the_screen_before_does_nothing()
    {
        // Only a release is sent. Level 0 is open on entry, so if the release alone counted as a
        // press, a run would start loading.
        bed.Game.Input.KeyUp("enter");
        bed.Game.Step();
        Assert.False(bed.Engine.Scenes.IsLoading);
    }

    [Fact]
    public void The_read_outs_show_the_coins_the_level_its_price_and_its_lock()
    {
        var controls = bed.Get<GalleryControls>();
        bed.Game.Step();
        Assert.Equal(("20,000", "Level 1 of 4", "Unlocked", false),
            (controls.coinText!.Text, controls.titleText!.Text, controls.priceText!.Text, controls.lockOverlay!.Enabled));
        // The title counts from one: index 1 reads as level 2.
        bed.Tap("right");
        Assert.Equal(("Level 2 of 4", "Locked - buy for 10,000 coins", true),
            (controls.titleText.Text, controls.priceText.Text, controls.lockOverlay.Enabled));
        bed.Tap("b");
        Assert.Equal(("10,000", "Unlocked", false), (controls.coinText.Text, controls.priceText.Text, controls.lockOverlay.Enabled));
    }
}
