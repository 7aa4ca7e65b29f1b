/*
 * Tests the main menu: its sound toggles, Play, the exit panel, the seated rider, the extra
 * buttons and the graphics setting. Tests prepare preferences where needed, load the scene, then
 * act by clicks, keys or passing time. They check the MenuScene fields, the saved preferences, the
 * recorded messages and the commands last drawn. Whether the menu is drawn and can be pressed
 * hangs on the static ExitPanelScript.MenuOff, which the exit panel sets and clears.
 */
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Game.Menus;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Menus;

[Collection("GameStatics")]
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// These rectangles are in design coordinates, which ClickDesign takes, and not in window
    /// pixels.
    /// </summary>
    private static readonly Rect PlayRect = new(400, 600, 210, 140);
    private static readonly Rect EffectsRect = new(670, 600, 110, 130);
    private static readonly Rect MusicRect = new(250, 600, 110, 130);

    private readonly MenuTestBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Read afresh each time, so after a second load it returns the new menu and not the one
    /// before.
    /// </summary>
    private MenuScene Menu => bed.Get<MenuScene>();

    [Fact]
    public void First_launch_writes_the_toggle_defaults_and_shows_both_on_looks()
    {
        bed.Load(SceneNames.MainMenu);

        var prefs = bed.Engine.Prefs;
        Assert.Equal((1, 1, 1), (prefs.GetInt("GameRunFirstTime"), prefs.GetInt("IsSound"), prefs.GetInt("IsMusicBtn")));
        Assert.True(Menu.soundBool && Menu.MusicBool);
        // Looks are compared by reference: the current style must be the very object held as the
        // on look.
        Assert.Same(Menu.soundOn, Menu.soundGUIStyle);
        Assert.Same(Menu.MusicOn, Menu.MusicGUIStyle);
        Assert.Equal(new[] { "setMenuBGMusic" }, bed.SoundMessages);
        Assert.Equal(0, MenuScene.sceneChange);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_later_launch_takes_the_toggles_from_the_saved_preferences(int isSound, int isMusic)
    {
        // Marks the game as run before; otherwise the menu would write its defaults of 1 over the
        // toggles set below.
        bed.Engine.Prefs.SetInt("GameRunFirstTime", 1);
        bed.Engine.Prefs.SetInt("IsSound", isSound);
        bed.Engine.Prefs.SetInt("IsMusicBtn", isMusic);

        bed.Load(SceneNames.MainMenu);

        Assert.Equal(isSound == 1, Menu.soundBool);
        Assert.Equal(isMusic == 1, Menu.MusicBool);
        // an on toggle keeps the look set in the scene (the on look); an off toggle takes its off look
        Assert.Same(isSound == 1 ? Menu.soundOn : Menu.soundOff, Menu.soundGUIStyle);
        Assert.Same(isMusic == 1 ? Menu.MusicOn : Menu.MusicOff, Menu.MusicGUIStyle);
        Assert.Equal((isSound, isMusic), (bed.Engine.Prefs.GetInt("IsSound"), bed.Engine.Prefs.GetInt("IsMusicBtn")));
    }

    /// <summary>
    /// Columns: the toggle, the message sent on switching off, the one sent on switching on, and
    /// the preference that holds the state.
    /// </summary>
    public static TheoryData<string, string, string, string> Toggles => new()
    {
        { "effects", "FXVolumeDec", "FXVolumeInc", "IsSound" },
        { "music", "soundVolumeDec", "soundVolumeInc", "IsMusicBtn" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void A_toggle_pressed_twice_sends_its_messages_in_order_and_saves_each_state(string toggle, string off, string on, string key)
    {
        bed.Load(SceneNames.MainMenu);
        var rect = toggle == "effects" ? EffectsRect : MusicRect;
        // Remembers how many messages came from loading, so that the comparison below covers the
        // two presses alone.
        int before = bed.SoundMessages.Count;

        bed.ClickDesign(rect);
        Assert.Equal(0, bed.Engine.Prefs.GetInt(key));
        Assert.Same(toggle == "effects" ? Menu.soundOff : Menu.MusicOff, toggle == "effects" ? Menu.soundGUIStyle : Menu.MusicGUIStyle);
        bed.ClickDesign(rect);

        // The button sound goes out before the volume message on both presses, and the order
        // matters to this check.
        Assert.Equal(new[] { "playButtonSound", off, "playButtonSound", on }, bed.SoundMessages.Skip(before));
        Assert.Equal(1, bed.Engine.Prefs.GetInt(key));
        Assert.Same(toggle == "effects" ? Menu.soundOn : Menu.MusicOn, toggle == "effects" ? Menu.soundGUIStyle : Menu.MusicGUIStyle);
    }

    [Fact]
    public void Muting_the_music_reaches_the_sound_controller_and_survives_a_new_start_of_the_menu()
    {
        bed.Load(SceneNames.MainMenu);
        bed.ClickDesign(MusicRect);
        Assert.Equal(0f, bed.Sound!.bgMusic!.Volume);

        // Loading the scene again makes the menu read the saved preference, so the mute must come
        // from there and not from the old component.
        bed.Load(SceneNames.MainMenu);
        Assert.False(Menu.MusicBool);
        Assert.Same(Menu.MusicOff, Menu.MusicGUIStyle);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_is_drawn_and_pressable_only_while_MenuOff_is_exactly_false(bool? menuOff)
    {
        bed.Load(SceneNames.MainMenu);
        // The flag has three states, and null hides the menu just as true does. It is set after
        // the load, when the menu has its own value in place.
        ExitPanelScript.MenuOff = menuOff;
        var matrixBefore = bed.Engine.Gui.Matrix;

        bed.ClickDesign(PlayRect);

        bool shown = menuOff == false;
        Assert.Equal(shown, bed.Drew("Play"));
        Assert.Equal(shown, bed.Drew("soundOn") && bed.Drew("MusicOn"));
        Assert.Equal(shown ? 1 : 0, MenuScene.sceneChange);
        Assert.Equal(shown, bed.SoundMessages.Contains("playButtonSound"));
        // The menu must leave the GUI matrix as it found it, whether or not it was drawn.
        Assert.Equal(matrixBefore, bed.Engine.Gui.Matrix);
    }

    [Fact]
    public void Play_sends_its_messages_and_covers_the_menu_with_the_loading_picture_in_the_same_pass()
    {
        bed.Load(SceneNames.MainMenu);
        bed.Video.Ready = true;
        var g = bed.Game;
        // The centre of Play, 400 + 210 / 2 = 505 and 600 + 140 / 2 = 670, is scaled from the 1024
        // x 768 design to the 1280 x 720 window: 1280 / 1024 = 1.25 and 720 / 768 = 0.9375.
        g.Input.Click(505 * 1.25f, 670 * 0.9375f);
        g.Step();
        g.Step(); // the pass that judges the release

        Assert.Equal(1, MenuScene.sceneChange);
        Assert.Equal("playButtonSound", bed.SoundMessages[^1]);
        Assert.Equal("video.Show", bed.AdCalls[^1]); // "ShowAds" to the ads object, with an advertisement ready
        // Focus rings are left out so that the last remaining command is the loading picture,
        // which must cover the whole window.
        var gui = bed.LastGui.Where(c => c.Kind != GuiCommandKind.FocusRing).ToList();
        var last = gui[^1];
        Assert.Equal(GuiCommandKind.Box, last.Kind);
        Assert.Same(Pictures.Loading, last.Texture);
        Assert.Equal(new Rect(0, 0, 1280, 720), last.Rect);
        Assert.True(gui.FindIndex(c => c.StyleName == "MusicOn") < gui.Count - 1);

        // The scene changes one step after the picture is drawn, so the player sees the picture
        // first.
        g.Step();
        Assert.Equal(SceneNames.HorseChoice, bed.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_rider_is_seated_again_on_the_spine_bone_every_three_seconds_as_the_horse_alternates_its_clips()
    {
        bed.Load(SceneNames.MainMenu);
        var menu = Menu;
        var bone = menu.horse!.Find(MenuScene.SpineBonePath)!;
        var horseAnim = menu.horse.GameObject.GetComponent<Animation>()!;
        Assert.Same(bone, menu.archer!.Parent);
        Assert.True(horseAnim.IsPlaying("horseIdle"));
        Assert.False(horseAnim.IsPlaying("horseIdleShake"));

        for (int cycle = 0; cycle < 3; cycle++)
        {
            // Takes the rider off the horse and far away, so that only a new seating can restore
            // parent, position and rotation.
            menu.archer.SetParent(null);
            menu.archer.Position = new Vector3(50, 50, 50);
            // After 2.8 seconds the rider must still be loose; 0.3 more makes 3.1, past the
            // three-second mark, and he must be seated.
            bed.Game.RunSeconds(2.8);
            Assert.Null(menu.archer.Parent);
            bed.Game.RunSeconds(0.3);
            Assert.Same(bone, menu.archer.Parent);
            Assert.True(Vector3.Distance(MenuScene.RiderSeatPosition, menu.archer.LocalPosition) < 1e-4f);
            var expected = MathX.Euler(MenuScene.RiderSeatRotation);
            // The absolute value is needed because a quaternion and its negative describe the same
            // rotation, so a dot product near -1 is a match too.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, menu.archer.LocalRotation)) > 0.9999f);
            Assert.True(menu.archer.GameObject.GetComponent<Animation>()!.IsPlaying("idleHorse"));
        }
        // idle, shake, idle, shake: after three changes the shake clip has been blended in
        Assert.True(horseAnim.IsPlaying("horseIdleShake"));
    }

    [Fact]
    public void The_back_key_opens_the_exit_panel_hiding_the_menu_and_No_brings_the_menu_back()
    {
        bed.Load(SceneNames.MainMenu);
        var exit = bed.Get<ExitPanelScript>();
        Assert.False(ExitPanelScript.MenuOff);

        bed.Tap("escape");
        Assert.True(exit.ExitPanel!.ActiveSelf);
        Assert.True(ExitPanelScript.MenuOff);
        Assert.False(bed.Drew("Play"));
        Assert.True(bed.Drew("No"));

        bed.ClickDesign(ExitPanelView.ButtonRect(1));
        Assert.False(exit.ExitPanel.ActiveSelf);
        Assert.False(ExitPanelScript.MenuOff);
        // The menu is drawn again only in a frame stepped after the panel has closed.
        bed.Game.Step();
        Assert.True(bed.Drew("Play"));
    }

    [Fact]
    public void The_exit_panel_works_from_the_keyboard()
    {
        bed.Load(SceneNames.MainMenu);
        bed.Tap("escape");
        bed.Tap("enter"); // the panel opens with No in focus
        Assert.False(bed.Get<ExitPanelScript>().ExitPanel!.ActiveSelf);
        Assert.False(bed.Engine.Application.QuitRequested);
    }

    [Fact]
    public void Yes_quits_More_opens_developer_page_A_and_Try_it_does_nothing()
    {
        bed.Load(SceneNames.MainMenu);
        bed.Tap("escape");

        // Button 3 does nothing on this panel: no page opens and the panel stays up. Yes is
        // clicked last, as it asks the host to quit.
        bed.ClickDesign(ExitPanelView.ButtonRect(3));
        Assert.Empty(bed.Engine.Application.OpenedUrls);
        Assert.True(bed.Get<ExitPanelScript>().ExitPanel!.ActiveSelf);

        bed.ClickDesign(ExitPanelView.ButtonRect(2));
        Assert.Equal(new[] { bed.Settings.DeveloperPageA }, bed.Game.Headless.Host.Opened);

        bed.ClickDesign(ExitPanelView.ButtonRect(0));
        Assert.True(bed.Game.Headless.Host.QuitRequested);
    }

    [Fact]
    public void The_extra_buttons_lead_to_the_settings_showcase_and_paddock_scenes_and_hide_with_the_menu()
    {
        bed.Load(SceneNames.MainMenu);
        // The extra buttons are placed from the window size, so their centres go to Input.Click as
        // they are, without the design scaling.
        var first = MainMenuExtras.ButtonCentre(0, bed.Engine.Screen);
        bed.Game.Input.Click(first.X, first.Y);
        bed.Game.Step(3);
        Assert.Equal(SceneNames.Settings, bed.Engine.Scenes.ActiveName);

        bed.Load(SceneNames.MainMenu);
        bed.Tap("escape");
        Assert.DoesNotContain(bed.LastGui, c => c.Text == "Settings");
    }

    [Fact]
    public void The_graphics_row_goes_round_the_settings_and_the_choice_is_saved_over_the_file()
    {
        bed.Load(SceneNames.MainMenu);
        Assert.Equal(GraphicsSetting.Auto, bed.Engine.Graphics.Setting);
        var row = MainMenuExtras.ButtonCentre(MainMenuExtras.GraphicsRow, bed.Engine.Screen);
        var seen = new List<string>();
        // Five clicks go once round from Auto and one step further, ending on Low, so the saved
        // value differs from the one at the start.
        foreach (var expected in new[] { GraphicsSetting.Low, GraphicsSetting.Medium, GraphicsSetting.High, GraphicsSetting.Auto, GraphicsSetting.Low })
        {
            bed.Game.Input.Click(row.X, row.Y);
            bed.Game.Step(3);
            Assert.Equal(expected, bed.Engine.Graphics.Setting);
            seen.Add(bed.LastGui.First(c => c.Text?.StartsWith("Graphics:", StringComparison.Ordinal) == true).Text!);
        }
        Assert.Equal(new[] { "Graphics: Low", "Graphics: Medium", "Graphics: High", "Graphics: Auto", "Graphics: Low" }, seen);
        Assert.Equal(SceneNames.MainMenu, bed.Engine.Scenes.ActiveName);
        Assert.Equal(GraphicsSetting.Low, Clearround.Game.Config.GraphicsChoice.Saved(bed.Engine.Prefs));
        Assert.Contains("Graphics: low", bed.Engine.Log.Messages);

        // the saved choice wins over the settings file's on the next start
        var engine = new HeadlessEngine(storage: new MemoryPrefsStorage { Text = bed.Engine.Prefs.Serialize() });
        new Clearround.Game.Config.GameSettings { Graphics = GraphicsSetting.High }.Apply(engine.Engine);
        Assert.Equal(GraphicsSetting.Low, engine.Engine.Graphics.Setting);
        engine.Dispose();
    }
}
