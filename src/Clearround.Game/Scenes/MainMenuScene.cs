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
        yield return MenuPictures.First(ctx, MenuPictures.MainMenu);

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

        var ahead = ctx.Create("MenuPicturesAhead").AddComponent<MenuPicturesAhead>();
        ahead.covered = static () => ExitPanelScript.MenuOff != false;
        ahead.always = [Pictures.EffectsOn, Pictures.EffectsOff, Pictures.MusicOn, Pictures.MusicOff];
        ExitPanelAhead(ahead, panel);
        var play = Pictures.PlayMenu;
        Texture2D[] leaving = [Pictures.Loading, .. MenuPictures.HorseChoice];
        ahead.Over(new Rect(400, 600, 210, 140), [play.Active, .. leaving])
            .OnKeys(["enter", "space", "pad_a"], leaving)
            .Over(new Rect(670, 600, 110, 130), Pictures.EffectsOn, Pictures.EffectsOff)
            .Over(new Rect(250, 600, 110, 130), Pictures.MusicOn, Pictures.MusicOff)
            .Over(new Rect(20, 20, 170, 46), MenuPictures.Settings);

        AdsObject.Create(ctx);
    }

    /// <summary>The exit panel's pictures, asked for from the Escape that opens it; each button's other looks while the pointer is over it.</summary>
    internal static void ExitPanelAhead(MenuPicturesAhead ahead, GameObject panel)
    {
        ahead.panel = panel;
        ahead.panelKeys = ["escape"];
        ahead.panelPictures = MenuPictures.ExitPanel;
        var looks = new[] { Pictures.Yes, Pictures.No, Pictures.More, Pictures.TryIt };
        for (int i = 0; i < looks.Length; i++) ahead.OverPanel(ExitPanelView.ButtonRect(i), looks[i].Hover, looks[i].Active);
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
