using System.Collections;
using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>The settings screen: music and effects bars, the control-style choice, back.</summary>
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

        ctx.Create("SettingsKeys").AddComponent<SettingsKeys>();
    }

    private static GuiStyle Looks(string name, ButtonLooks looks) => GuiStyle.FromPictures(name, looks.Normal, looks.Hover, looks.Active);
}

/// <summary>
/// Escape leaves the settings screen the way its back button does, when it comes up: the screen that follows never
/// sees it held.
/// </summary>
public sealed class SettingsKeys : Behaviour
{
    private readonly Screens.OwnKeyPress escape = new("escape");

    public override void Update()
    {
        if (!escape.Released(Input)) return;
        FindObjectOfType<StartUpSoundController_Script>()?.GameObject.SendMessage("playButtonSound");
        Scenes.Load("mainMenu");
    }
}
