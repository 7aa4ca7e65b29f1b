using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Menus;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>
/// A small row of buttons on the main menu, apart from the menu itself, that reach the scenes no menu script
/// loads: the settings screen, the animation showcase and the practice paddock; and below them the graphics
/// setting, which each click moves on (auto, low, medium, high) and which is saved with the preferences. Without a
/// sound device a line in the corner says that the game runs silent, so the music and effects toggles are not
/// simply mute; above it, on the first visit, a line says when the saved game could not be read and the game started
/// from defaults (its unlocked levels and records gone).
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
    private GuiStyle? noSoundStyle;

    public const string NoSoundText = "No sound device found:\nthe game runs silent.";
    /// <summary>The no-sound line: the bottom left corner, left of the music toggle.</summary>
    public static readonly Rect NoSoundRect = new(10, 690, 232, 66);
    public const string PrefsResetText = "Saved game unreadable:\nthe game starts afresh.";
    /// <summary>The unreadable-save line: above the no-sound line.</summary>
    public static readonly Rect PrefsResetRect = new(10, 616, 232, 66);
    private bool prefsResetShown;
    private GraphicsSetting shownSetting = (GraphicsSetting)(-1);
    private string graphicsLabel = "";

    /// <summary>The graphics row sits below the scene buttons.</summary>
    internal static int GraphicsRow => Entries.Length;

    internal static string GraphicsLabel(GraphicsSetting setting) => setting switch
    {
        GraphicsSetting.Low => "Graphics: Low",
        GraphicsSetting.Medium => "Graphics: Medium",
        GraphicsSetting.High => "Graphics: High",
        _ => "Graphics: Auto",
    };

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
        if (shownSetting != Engine.Graphics.Setting)
        {
            shownSetting = Engine.Graphics.Setting;
            graphicsLabel = GraphicsLabel(shownSetting);
        }
        if (Gui.Button(new Rect(20, 20 + GraphicsRow * 56, 170, 46), graphicsLabel, style))
        {
            FindObjectOfType<StartUpSoundController_Script>()?.GameObject.SendMessage("playButtonSound");
            Config.GraphicsChoice.Advance(Engine);
        }
        if (Prefs.LoadProblem != null)
        {
            noSoundStyle ??= MenuStyles.Notice("NoSound", 18);
            Gui.Box(PrefsResetRect, PrefsResetText, noSoundStyle);
            prefsResetShown = true;
        }
        if (!Engine.Audio.Available)
        {
            noSoundStyle ??= MenuStyles.Notice("NoSound", 18);
            Gui.Box(NoSoundRect, NoSoundText, noSoundStyle);
        }
        Gui.Matrix = saved;
    }

    /// <summary>The unreadable-save line is said on the first visit only: the menu once left, it is not shown again.</summary>
    public override void OnDestroy()
    {
        if (prefsResetShown) Prefs.ForgetLoadProblem();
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
