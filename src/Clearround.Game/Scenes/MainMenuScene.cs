using System.Collections;
using System.Numerics;
using Clearround.Game.Ads;
using Clearround.Game.Content;
using Clearround.Game.Menus;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>The main menu: the rider idling on the standard horse in the paddock, with the menu and its exit panel.</summary>
public static class MainMenuScene
{
    /// <summary>Where the horse stands and which way it faces: three-quarters toward the camera, on the left of the view.</summary>
    public static readonly Vector3 HorsePosition = new(0f, 0f, 2f);
    public const float HorseHeading = 228f;

    public static IEnumerable Build(SceneBuildContext ctx)
    {
        MenuStage.Build(ctx);
        MenuStage.Camera(ctx, new Vector3(1.6f, 1.9f, -4.1f), new Vector3(1.15f, 1.38f, 2f), 42f);
        yield return null;

        var horse = MenuModels.StandardHorse(ctx);
        horse.Transform.Position = HorsePosition;
        horse.Transform.EulerAngles = new Vector3(0, HorseHeading, 0);
        var archer = MenuModels.Rider(ctx);
        yield return null;

        // the extra buttons draw before the menu, so that the menu's loading overlay covers them
        ctx.Create("MainMenuExtras").AddComponent<MainMenuExtras>();
        var menu = ctx.Create("MenuScene").AddComponent<MenuScene>();
        menu.archer = archer.Transform;
        menu.horse = horse.Transform;
        menu.Shake = false;
        menu.archerAnimations = RiderModel.ShowcaseClipList;
        menu.horseAnimations = HorseModels.StandardClipList;
        menu.mySkin = MenuSkin();
        menu.LoadingSkin = LoadingSkin();
        menu.soundOn = GuiStyle.FromPictures("soundOn", Pictures.EffectsOn);
        menu.soundOff = GuiStyle.FromPictures("soundOff", Pictures.EffectsOff);
        menu.MusicOn = GuiStyle.FromPictures("MusicOn", Pictures.MusicOn);
        menu.MusicOff = GuiStyle.FromPictures("MusicOff", Pictures.MusicOff);
        menu.soundGUIStyle = menu.soundOn;
        menu.MusicGUIStyle = menu.MusicOn;

        var (panel, view) = ExitPanelView.Create(ctx, "ExitPanel");
        var exit = ctx.Create("ExitPanelScript").AddComponent<ExitPanelScript>();
        exit.ExitPanel = panel;
        exit.More = ctx.Create("More", panel.Transform);
        view.OnYes = exit.Yes;
        view.OnNo = exit.No;
        view.OnMore = exit.More1;
        view.OnTryIt = exit.TryIt;

        AdsObject.Create(ctx);
    }

    /// <summary>The menu's skin: the title board as its box style and the "Play" style.</summary>
    public static GuiSkin MenuSkin()
    {
        var skin = new GuiSkin("mySkin");
        skin.Box = GuiStyle.FromPictures("box", Pictures.MenuBox);
        skin.Add(MenuStyles.Button("Play", Pictures.PlayMenu));
        return skin;
    }

    /// <summary>The loading overlay's skin: its box style carries the full-screen loading picture.</summary>
    public static GuiSkin LoadingSkin()
    {
        var skin = new GuiSkin("LoadingSkin");
        skin.Box = GuiStyle.FromPictures("box", Pictures.Loading);
        return skin;
    }
}
