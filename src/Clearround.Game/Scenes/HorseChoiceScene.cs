using System.Collections;
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Game.Menus;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>
/// The horse choice: the royal horse (Horse1) and the standard horse (Horse2), each with the rider in the saddle, on
/// a stage in the arena (the horse last chosen is shown first; the standard one before any choice),
/// the swap / back / proceed buttons, the exit panel and the "Admob" object.
/// </summary>
public static class HorseChoiceScene
{
    public static readonly Vector3 StagePosition = new(0f, 0f, 3f);

    public static IEnumerable Build(SceneBuildContext ctx)
    {
        MenuStage.Build(ctx);
        MenuStage.Stage(ctx, StagePosition);
        var camera = MenuStage.Camera(ctx, new Vector3(0f, 2.7f, -4.6f), StagePosition + new Vector3(0, 1.05f, 0), 40f);
        // a slow orbit around the stage shows the horse from every side
        var focus = ctx.Create("StageFocus");
        focus.Transform.Position = StagePosition + new Vector3(0, 1.05f, 0);
        var orbit = camera.GameObject.AddComponent<Run.CameraRotation>();
        orbit.objectToFocus = focus.Transform;
        orbit.cameraRotationSpeed = 0.45f;
        yield return MenuPictures.First(ctx, MenuPictures.HorseChoice);

        var top = StagePosition + new Vector3(0, MenuStage.StageHeight, 0);
        var royal = MenuModels.RoyalHorse(ctx);
        royal.Name = "Horse1";
        var standard = MenuModels.StandardHorse(ctx);
        standard.Name = "Horse2";
        foreach (var (horse, kind) in new[] { (royal, 1), (standard, 0) })
        {
            horse.Transform.Position = top;
            horse.Transform.EulerAngles = new Vector3(0, 115f, 0);
            var animation = horse.GetComponent<Animation>()!;
            animation.Clip = animation[MenuModels.IdleClip(kind)].Clip;
            animation.PlayAutomatically = true;
            MenuModels.Seat(MenuModels.Rider(ctx).Transform, horse.Transform, kind);
        }
        // the screen opens on the rider's own horse: a player who rode the royal horse is not put back on the standard
        // one by pressing on as before
        bool royalFirst = ctx.Engine.Prefs.GetInt("Horse") == 1;
        royal.SetActive(royalFirst);
        standard.SetActive(!royalFirst);
        yield return null;

        var choice = ctx.Create("horsingposition").AddComponent<horsingposition>();
        choice.Horse1 = royal;
        choice.Horse2 = standard;

        var (panel, view) = ExitPanelView.Create(ctx, "Exitpanel");
        var menu = ctx.Create("horsemenu").AddComponent<horsemenu>();
        menu.Exitpanel = panel;
        menu.More = ctx.Create("More", panel.Transform);
        view.OnYes = menu.Yes;
        view.OnNo = menu.No;
        view.OnMore = menu.More1;
        view.OnTryIt = menu.TriIt;

        var controls = ctx.Create("HorseChoiceControls").AddComponent<HorseChoiceControls>();
        controls.choice = choice;
        controls.exitPanel = panel;
        controls.skin = HorseChoiceControls.Skin();

        var ahead = ctx.Create("MenuPicturesAhead").AddComponent<MenuPicturesAhead>();
        MainMenuScene.ExitPanelAhead(ahead, panel);
        ahead.Over(HorseChoiceControls.ProceedRect, [Pictures.Next.Hover, Pictures.Next.Active, .. MenuPictures.Gallery])
            .OnKeys(["enter", "space", "pad_a"], MenuPictures.Gallery)
            .Over(HorseChoiceControls.BackRect, [Pictures.Back.Hover, Pictures.Back.Active, .. MenuPictures.MainMenu])
            .Over(HorseChoiceControls.PreviousRect, Pictures.GalleryPrev.Pressed)
            .Over(HorseChoiceControls.NextRect, Pictures.GalleryNext.Pressed);

        AdmobObject.Create(ctx);
    }
}
