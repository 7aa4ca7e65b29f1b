using System.Collections;
using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>
/// The settings screen: music and effects bars, the control-style choice, back; and the music and sound switch
/// elements in the lower right corner.
/// </summary>
[GameScene(SceneNames.Settings)]
public static class SettingsScene
{
    public static IEnumerable Build(SceneBuildContext ctx)
    {
        var cam = ctx.Create("Main Camera").AddComponent<Camera>();
        cam.IsMain = true;
        cam.ClearColor = new Color(0.2f, 0.35f, 0.25f);

        var screen = ctx.Create("Settings").AddComponent<settingSoundVolumeController_Script>();
        screen.progressBarTexture = Pictures.BarFill;
        screen.progressBarBGTexture = Pictures.BarBackground;
        screen.settingsTexture = Pictures.SettingsBackground;
        screen.bgLayerStyle = GuiStyle.FromPictures("bgLayer", Pictures.SettingsBackground);
        screen.plusButtonStyle = Looks("plus", Pictures.Plus);
        screen.minusButtonStyle = Looks("minus", Pictures.Minus);
        screen.backButtonStyle = Looks("back", Pictures.Back);
        screen.musicLabelStyle = new GuiStyle("musicLabel");
        screen.fxLabelStyle = new GuiStyle("fxLabel");
        screen.SwiptoogleStyle = GuiStyle.FromPictures("swipeToggle", Pictures.SwipeToggleOff, on: Pictures.SwipeToggleOn);
        screen.ButtonTouchStyle = GuiStyle.FromPictures("buttonToggle", Pictures.ButtonToggleOff, on: Pictures.ButtonToggleOn);
        yield return null;

        Switch<MenuMusic>(ctx, "MenuMusic", -0.28f, Pictures.MusicElementOn, Pictures.MusicElementOff);
        Switch<MenuSound>(ctx, "MenuSound", -0.14f, Pictures.SoundElementOn, Pictures.SoundElementOff);
        ctx.Create("SettingsKeys").AddComponent<SettingsKeys>();
    }

    private static GuiStyle Looks(string name, ButtonLooks looks) => GuiStyle.FromPictures(name, looks.Normal, looks.Hover, looks.Active);

    private static void Switch<T>(SceneBuildContext ctx, string name, float x, Texture2D on, Texture2D off) where T : Behaviour, new()
    {
        var go = ctx.Create(name);
        var el = go.AddComponent<ScreenTexture>();
        el.Placement = new ScreenPlacement(new Vector2(1, 1), new Vector2(x, -0.03f), new Vector2(0.12f, 0.12f), new Vector2(0, 1));
        el.Order = 10;
        el.Texture = on;
        var source = go.AddComponent<AudioSource>();
        source.Volume = 0.6f;
        var t = go.AddComponent<T>();
        switch (t)
        {
            case MenuMusic m:
                m.menuSound = el; m.Sound_tex_on = new[] { on }; m.Sound_tex_off = new[] { off }; m.click = GameSounds.Click;
                break;
            case MenuSound s:
                s.menuSound = el; s.Sound_tex_on = new[] { on }; s.Sound_tex_off = new[] { off }; s.click = GameSounds.Click;
                break;
        }
    }
}

/// <summary>Escape leaves the settings screen the way its back button does.</summary>
public sealed class SettingsKeys : Behaviour
{
    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        FindObjectOfType<StartUpSoundController_Script>()?.GameObject.SendMessage("playButtonSound");
        Scenes.Load("mainMenu");
    }
}
