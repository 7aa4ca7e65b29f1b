/*
 * Tests the settings screen and the two sound toggles in small scenes built by hand, with
 * one-pixel pictures in place of the real art. xUnit makes a new instance of the class for each
 * test, so each has its own harness and preferences. The settings tests boot in their constructor,
 * while the toggle tests only register their scene there and load it themselves, since some must
 * change preferences or the platform first. Input goes through the harness, and results are read
 * from components, saved preferences, draw commands and audio requests.
 */
using System.Collections;
using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Platform;

namespace Clearround.Game.Tests.Audio;

/// <summary>
/// The screen is 768 x 1024, the size of the design space, so click positions and drawn rectangles
/// can be compared without scaling.
/// </summary>
[Collection("GameStatics")]
public sealed class SettingsScreenTests : IDisposable
{
    private readonly GameHarness game;
    /// <summary>
    /// Filled in by Build while the constructor boots the scene, so it is set before a test body
    /// runs.
    /// </summary>
    private settingSoundVolumeController_Script screen = null!;
    /// <summary>
    /// Kept in memory and new for each test, so every test meets the screen as on a first start.
    /// </summary>
    private readonly MemoryPrefsStorage storage = new();

    public SettingsScreenTests()
    {
        game = new GameHarness(storage: storage, width: 768, height: 1024);
        game.Engine.Scenes.Register("SettingsTest", Build);
        game.Boot("SettingsTest");
    }

    private IEnumerable Build(SceneBuildContext ctx)
    {
        screen = CreateScreen(ctx);
        yield break;
    }

    /// <summary>The settings screen on an object of its own, its styles and bars plain one-pixel pictures.</summary>
    internal static settingSoundVolumeController_Script CreateScreen(SceneBuildContext ctx)
    {
        // The styles are set by field name through reflection, which finds public fields only:
        // renaming one compiles but makes GetField return null and this setup throw.
        var screen = ctx.Create("settings").AddComponent<settingSoundVolumeController_Script>();
        var tex = new Texture2D("t", 1, 1);
        foreach (var f in new[] { "bgLayerStyle", "plusButtonStyle", "minusButtonStyle", "backButtonStyle", "ButtonTouchStyle", "SwiptoogleStyle" })
            typeof(settingSoundVolumeController_Script).GetField(f)!.SetValue(screen, GuiStyle.FromPictures(f, tex));
        // Fill and background share one picture here; a test that must tell them apart has to
        // replace progressBarTexture.
        screen.progressBarTexture = screen.progressBarBGTexture = tex;
        return screen;
    }

    public void Dispose() => game.Dispose();

    /// <summary>A click at a design-space point (the screen is 768 x 1024, so design units are pixels).</summary>
    private void Click(float x, float y)
    {
        game.Input.Click(x, y);
        game.Step(2);
    }

    /// <summary>
    /// The minus buttons lie at x 110 and the plus buttons at x 650, on either side of the bars;
    /// music is the row at y 350 and effects the row at y 495.
    /// </summary>
    private void MusicPlus() => Click(650, 350);
    private void MusicMinus() => Click(110, 350);
    private void FxPlus() => Click(650, 495);
    private void FxMinus() => Click(110, 495);

    [Fact]
    public void First_start_shows_the_music_bar_at_30_the_effects_bar_at_443_and_the_button_style_chosen()
    {
        Assert.Equal(30, screen.progressBarWidth_Sound);
        Assert.Equal(443, screen.progressBarWidth_FX);
        Assert.True(screen.btnControl);
        Assert.False(screen.swipControl);
    }

    [Fact]
    public void Bar_steps_go_past_the_ends_once_and_then_stop()
    {
        // Steps are 30 units: 14 presses take 30 to 450, just past the bar's 443, and the last two
        // change nothing.
        for (int i = 0; i < 16; i++) MusicPlus();
        Assert.Equal(450, screen.progressBarWidth_Sound);
        // Fifteen presses take 443 down to -7 (443 - 450), and the sixteenth is ignored.
        for (int i = 0; i < 16; i++) FxMinus();
        Assert.Equal(-7, screen.progressBarWidth_FX);
        FxPlus();
        // The step starts from the stored -7, not from zero: -7 + 30 = 23.
        Assert.Equal(23, screen.progressBarWidth_FX);
        Assert.Equal(450, game.Engine.Prefs.GetInt("progressBarWidth_Sound"));
        Assert.Equal(23, game.Engine.Prefs.GetInt("progressBarWidth_FX"));
    }

    /// <summary>
    /// The widths go one step past the bar at either end (450 and -7 are saved as they are), but the fill is drawn
    /// inside its bar: not 7 units past the right end, and not as a mirrored stub left of an empty bar.
    /// </summary>
    [Fact]
    public void The_fill_stays_inside_its_bar_when_the_width_has_gone_past_an_end()
    {
        // A texture of its own picks the fills out of the draw commands, where the background
        // would otherwise match too.
        var fill = new Texture2D("fill", 1, 1);
        screen.progressBarTexture = fill;
        for (int i = 0; i < 16; i++) MusicPlus();
        for (int i = 0; i < 16; i++) FxMinus();
        Assert.Equal((450, -7), (screen.progressBarWidth_Sound, screen.progressBarWidth_FX));
        game.Step();

        var fills = game.Engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Texture && c.Texture == fill).ToList();
        Assert.All(fills, c => Assert.False(c.FlipX));
        // The bar runs from x 160 to 603, which is 443 units wide.
        Assert.All(fills, c => Assert.InRange(c.Rect.X, 160f, 603f));
        Assert.All(fills, c => Assert.InRange(c.Rect.X + c.Rect.Width, 160f, 603f));
        // Assert.All passes on an empty list, so this match also proves that a fill was drawn. The
        // music bar is at y 335 and the effects bar at y 475.
        var music = Assert.Single(fills, c => c.Rect.Y == 335f);
        Assert.Equal(443f, music.Rect.Width);
        // A fill of zero width is accepted for the empty bar; only a visible one fails.
        Assert.DoesNotContain(fills, c => c.Rect.Y == 475f && c.Rect.Width > 0);
    }

    [Fact]
    public void One_minus_press_silences_its_class_at_once_and_one_plus_restores_it()
    {
        var sc = game.Engine.FindObjectOfType<StartUpSoundController_Script>()!;
        MusicMinus();
        Assert.Equal(0, screen.progressBarWidth_Sound);
        Assert.Equal(0f, sc.bgMusic!.Volume);
        FxMinus();
        // The bar is still nearly full at 413, yet the volume is 0: a minus press mutes the
        // effects whatever width remains, and one plus press brings back the whole 0.5.
        Assert.Equal(413, screen.progressBarWidth_FX);
        Assert.Equal(0f, StartUpSoundController_Script.buttonSound!.Volume);
        FxPlus();
        Assert.Equal(0.5f, StartUpSoundController_Script.buttonSound.Volume);
    }

    [Fact]
    public void The_radio_pair_switches_only_when_the_other_toggle_is_pressed()
    {
        // The default choice is expected in the preferences after this frame, before any toggle is
        // pressed.
        game.Step();
        Assert.Equal(1, game.Engine.Prefs.GetInt("btnControl"));
        Click(300, 650);                      // swipe toggle (its rectangle ends where the button toggle starts)
        Assert.True(screen.swipControl);
        // Both keys are saved on a switch, so exactly one of the pair is 1 at each check.
        Assert.Equal((1, 0), (game.Engine.Prefs.GetInt("swipControl"), game.Engine.Prefs.GetInt("btnControl")));
        Click(300, 650);                      // the chosen one again: nothing changes
        Assert.True(screen.swipControl);
        Click(300, 850);                      // the button toggle
        Assert.True(screen.btnControl);
        Assert.Equal((0, 1), (game.Engine.Prefs.GetInt("swipControl"), game.Engine.Prefs.GetInt("btnControl")));
    }

    [Fact]
    public void The_screen_opens_with_back_in_focus_and_the_arrow_keys_alone_reach_and_press_the_bars()
    {
        // Finds the focused control by drawing order: the focus ring comes directly after the
        // control it surrounds, so the command before it carries the style name. Returns null when
        // no ring is drawn.
        string? Focused()
        {
            var gui = game.Engine.Gui.Commands;
            for (int i = 1; i < gui.Count; i++)
                if (gui[i].Kind == GuiCommandKind.FocusRing) return gui[i - 1].StyleName;
            return null;
        }
        // Press and release fall in separate frames, so the screen sees the key go down and then
        // up.
        void Tap(string key)
        {
            game.Input.KeyDown(key);
            game.Step();
            game.Input.KeyUp(key);
            game.Step();
        }

        game.Step();
        Assert.Equal("backButtonStyle", Focused());
        Tap("down"); // round to the first row: the music bar's minus
        Assert.Equal("minusButtonStyle", Focused());
        Tap("right");
        Assert.Equal("plusButtonStyle", Focused());
        Tap("space");
        // Both plus buttons share one style name, so the style cannot tell the rows apart; the
        // music width going from 30 to 60 shows which was pressed.
        Assert.Equal(60, screen.progressBarWidth_Sound);
    }

    [Fact]
    public void Back_loads_the_main_menu()
    {
        Click(120, 880);
        game.Step(2);
        Assert.Equal("MainMenu_3D_Scene", game.Engine.Scenes.ActiveName);
    }
}

/// <summary>
/// Covers the music and sound elements on their own, at the harness's default screen size; both are
/// built by Make and driven by pointer or touch.
/// </summary>
[Collection("GameStatics")]
public sealed class TogglesTests : IDisposable
{
    private readonly GameHarness game;
    private MenuMusic music = null!;
    private MenuSound sound = null!;
    private readonly Texture2D on = new("on", 1, 1), off = new("off", 1, 1);

    public TogglesTests()
    {
        game = new GameHarness();
        // Only registered here: each test loads the scene itself, after any preferences or
        // platform it needs are in place.
        game.Engine.Scenes.Register("TogglesTest", Build);
    }

    private IEnumerable Build(SceneBuildContext ctx)
    {
        music = Make<MenuMusic>(ctx, "music", 0.2f);
        sound = Make<MenuSound>(ctx, "sound", 0.6f);
        yield break;
    }

    /// <summary>
    /// Builds either toggle with its own screen element and audio source. The object's name
    /// matters, because audio requests are later matched by source name, and the differing x values
    /// keep the two elements apart for clicks.
    /// </summary>
    private T Make<T>(SceneBuildContext ctx, string name, float x) where T : Behaviour, new()
    {
        var go = ctx.Create(name);
        var el = go.AddComponent<ScreenTexture>();
        el.Placement = new ScreenPlacement(new Vector2(x, 0.5f), Vector2.Zero, new Vector2(0.2f, 0.2f), new Vector2(0.5f, 0.5f));
        go.AddComponent<AudioSource>();
        var t = go.AddComponent<T>();
        // MenuMusic and MenuSound have members of the same names that T's constraint does not
        // expose, so they are bound at run time; a renamed member fails when the test runs, not
        // when it compiles.
        dynamic d = t;
        d.menuSound = el;
        d.Sound_tex_on = new[] { on };
        d.Sound_tex_off = new[] { off };
        d.click = new AudioClip("click", new float[100]);
        return t;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Derived from the element's placement on the current screen, so the tests hold no pixel
    /// positions that a change of layout would break.
    /// </summary>
    private Vector2 Centre(Behaviour b) => b.GetComponent<ScreenTexture>()!.GetScreenRect(game.Engine.Screen).Center;

    [Fact]
    public void The_first_start_comes_up_on_with_both_preferences_saved()
    {
        game.Boot("TogglesTest");
        Assert.True(MenuMusic.is_Music_On && MenuSound.is_Sound_On);
        Assert.Equal(1, game.Engine.Prefs.GetInt("music"));
        Assert.Equal(1, game.Engine.Prefs.GetInt("sound"));
        Assert.Same(on, music.menuSound!.Texture);
        Assert.Contains("music on", game.Log);
        Assert.Contains("sound on", game.Log);
    }

    [Fact]
    public void A_later_start_with_music_off_silences_the_music()
    {
        // Marks the first start as already done, so the saved 0 is used instead of the first-start
        // default of on. Both values must be in place before Boot, when the toggle reads them.
        game.Engine.Prefs.SetInt("is_first_music", 1);
        game.Engine.Prefs.SetInt("music", 0);
        game.Boot("TogglesTest");
        Assert.False(MenuMusic.is_Music_On);
        Assert.Equal(0f, game.Engine.FindObjectOfType<StartUpSoundController_Script>()!.bgMusic!.Volume);
        Assert.Same(off, music.menuSound!.Texture);
    }

    [Fact]
    public void Pointer_toggles_on_release_and_clicks_only_when_switching_off()
    {
        game.Boot("TogglesTest");
        var c = Centre(music);
        // Counts since the start of the test, and only one-shots from this element's own source,
        // so an unchanged count means that no new click was played.
        int clicks() => game.Engine.AudioRequests.Count(r => r.Kind == AudioRequestKind.OneShot && r.Clip == "click" && r.Source == "music");
        game.Input.Click(c.X, c.Y);
        game.Step();
        Assert.False(MenuMusic.is_Music_On);
        Assert.Equal(0, game.Engine.Prefs.GetInt("music"));
        Assert.Equal(1, clicks());
        game.Input.Click(c.X, c.Y);
        game.Step();
        Assert.True(MenuMusic.is_Music_On);
        // Still 1: switching back on added no click.
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Each_touch_beginning_on_the_element_toggles_it_and_two_in_one_frame_cancel_out()
    {
        game.Boot("TogglesTest");
        var c = Centre(sound);
        game.Input.TouchBegin(0, c.X, c.Y);
        game.Step();
        game.Input.TouchEnd(0, c.X, c.Y);
        game.Step();
        // The touch toggled once as it began; lifting the finger did not toggle it back.
        Assert.False(MenuSound.is_Sound_On);
        Assert.Same(off, sound.menuSound!.Texture);
        game.Input.TouchBegin(1, c.X, c.Y);
        game.Input.TouchBegin(2, c.X, c.Y);
        game.Step();
        // Off before the frame, the first touch turns it on and the second off again, so the
        // result is the starting state.
        Assert.False(MenuSound.is_Sound_On);
        // The sound was switched off by touch here without a click, unlike a switch-off by
        // pointer.
        Assert.DoesNotContain(game.Engine.AudioRequests, r => r.Clip == "click");
    }

    [Fact]
    public void On_a_phone_the_pointer_release_does_nothing()
    {
        // The same click on the default platform switches the music off, so the platform alone
        // makes the difference.
        game.Engine.Application.Platform = RuntimePlatform.Android;
        game.Boot("TogglesTest");
        var c = Centre(music);
        game.Input.Click(c.X, c.Y);
        game.Step();
        Assert.True(MenuMusic.is_Music_On);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("touch")]
    public void Without_the_start_up_sound_controller_the_music_element_still_switches(string how)
    {
        // Headless.Load goes straight to the scene, whereas Boot brings in the start-up sound
        // controller that must be absent here.
        game.Headless.Load("TogglesTest");
        game.Step();
        Assert.Null(game.Engine.FindObjectOfType<StartUpSoundController_Script>());
        Assert.True(MenuMusic.is_Music_On);
        var c = Centre(music);
        for (int i = 0; i < 2; i++)
        {
            if (how == "pointer") game.Input.Click(c.X, c.Y);
            else game.Input.TouchBegin(i, c.X, c.Y);
            game.Step();
            if (how == "touch") game.Input.TouchEnd(i, c.X, c.Y);
            game.Step();
            // The first pass switches off and saves 0, the second switches on and saves 1. For
            // touch the check comes after the finger is lifted, so a second toggle on release
            // would fail it.
            Assert.Equal(i == 0 ? 0 : 1, game.Engine.Prefs.GetInt("music"));
        }
        Assert.True(MenuMusic.is_Music_On);
    }
}
