/*
 * Sets up the settings screen in two stages. Build first creates the camera and the screen
 * component with its pictures and styles, then yields the request for the screen's own pictures.
 * When resumed, it adds the Escape handler and a component that is told which pictures belong to
 * which screen areas and keys. SettingsKeys works on its own from then on, polling Escape each
 * frame and loading the main menu.
 */
using System.Collections;
using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Content;
using Clearround.Game.Menus;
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
        yield return MenuPictures.First(ctx, MenuPictures.Settings);

        ctx.Create("SettingsKeys").AddComponent<SettingsKeys>();
        var ahead = ctx.Create("MenuPicturesAhead").AddComponent<MenuPicturesAhead>();
        ahead.designSize = new Vector2(768, 1024);
        // Leaving leads to the main menu, so the back button's rectangle and the Escape key both
        // name that menu's pictures as well as the button's other looks.
        Texture2D[] home = [Pictures.Back.Hover, Pictures.Back.Active, .. MenuPictures.MainMenu];
        Texture2D[] plus = [Pictures.Plus.Hover, Pictures.Plus.Active], minus = [Pictures.Minus.Hover, Pictures.Minus.Active];
        // Rectangles are x, y, width, height in the 768 by 1024 design size set above. The two
        // toggle areas overlap from y = 690 to 769, so a point such as (300, 700) lies in both.
        ahead.Over(new Rect(65, 836, 114, 96), home).OnKeys(["escape"], home)
            .Over(new Rect(620, 302, 64, 96), plus).Over(new Rect(620, 447, 64, 96), plus)
            .Over(new Rect(80, 302, 64, 96), minus).Over(new Rect(80, 447, 64, 96), minus)
            .Over(new Rect(120, 580, 535, 189), Pictures.SwipeToggleOff, Pictures.SwipeToggleOn)
            .Over(new Rect(120, 690, 535, 189), Pictures.ButtonToggleOff, Pictures.ButtonToggleOn);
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
        // With no sound controller in the scene the sound is skipped and the load still goes
        // ahead; "mainMenu" is an alias of the main menu scene in SceneCatalog.
        FindObjectOfType<StartUpSoundController_Script>()?.GameObject.SendMessage("playButtonSound");
        Scenes.Load("mainMenu");
    }
}
