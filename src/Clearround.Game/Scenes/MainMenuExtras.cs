using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Menus;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>
/// A small row of buttons on the main menu, apart from the menu itself, that reach the scenes no menu script
/// loads: the settings screen, the animation showcase and the practice paddock.
/// </summary>
public sealed class MainMenuExtras : Behaviour
{
    private static readonly (string Label, string Scene)[] Entries =
    {
        ("Settings", SceneNames.Settings),
        ("Showcase", SceneNames.Showcase),
        ("Paddock", SceneNames.Paddock),
    };

    private GuiStyle? style;

    public override void OnGUI()
    {
        // hidden with the menu while the exit panel is open
        if (ExitPanelScript.MenuOff != false) return;
        var scale = GuiFrame.Scale(Screen, 1024, 768);
        var saved = Gui.Matrix;
        Gui.Matrix = GuiFrame.Matrix(scale);
        style ??= MakeStyle(Gui.DefaultSkin.Button);
        for (int i = 0; i < Entries.Length; i++)
        {
            var (label, scene) = Entries[i];
            if (!Scenes.Exists(scene)) continue;
            if (Gui.Button(new Rect(20, 20 + i * 56, 170, 46), label, style))
            {
                FindObjectOfType<StartUpSoundController_Script>()?.GameObject.SendMessage("playButtonSound");
                Scenes.Load(scene);
            }
        }
        Gui.Matrix = saved;
    }

    private static GuiStyle MakeStyle(GuiStyle button)
    {
        var s = button.Clone("extras");
        s.FontSize = 22;
        s.Bold = true;
        s.Alignment = TextAnchor.MiddleCenter;
        return s;
    }

    internal static Vector2 ButtonCentre(int index, Screen screen)
    {
        var scale = GuiFrame.Scale(screen, 1024, 768);
        return new Vector2((20 + 85) * scale.X, (20 + index * 56 + 23) * scale.Y);
    }
}
