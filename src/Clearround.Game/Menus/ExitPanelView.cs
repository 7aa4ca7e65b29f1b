using Clearround.Game.Content;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// Draws an exit panel (on the panel object, so only while it is open): the board and its Yes / No / More / Try it
/// buttons, each calling the operation the scene bound to it. Tab and Enter reach the buttons from the keyboard.
/// </summary>
public class ExitPanelView : Behaviour
{
    public const float DesignWidth = 1024, DesignHeight = 768;
    public static readonly Rect PanelRect = new(212, 190, 600, 360);

    public Action? OnYes;
    public Action? OnNo;
    public Action? OnMore;
    public Action? OnTryIt;
    public GuiSkin? skin;
    public Texture2D? dim;
    private long lastDrawnFrame = -2;

    /// <summary>The button rectangles in design units, in drawing order: Yes, No, More, Try it.</summary>
    public static Rect ButtonRect(int index) => new(PanelRect.X + 24 + index * 140, PanelRect.Y + 250, 132, 53);

    public override void OnGUI()
    {
        var saved = Gui.Matrix;
        Gui.Matrix = GuiFrame.Matrix(GuiFrame.Scale(Screen, DesignWidth, DesignHeight));
        Gui.Skin = skin!;
        Gui.DrawTexture(new Rect(0, 0, DesignWidth, DesignHeight), dim);
        Gui.Box(PanelRect, "");
        if (Gui.Button(ButtonRect(0), "", "Yes")) OnYes?.Invoke();
        // the panel opens with "No" in focus: Enter right away keeps the game
        if (lastDrawnFrame != Time.FrameCount - 1) Gui.FocusNext();
        lastDrawnFrame = Time.FrameCount;
        if (Gui.Button(ButtonRect(1), "", "No")) OnNo?.Invoke();
        if (Gui.Button(ButtonRect(2), "", "More")) OnMore?.Invoke();
        if (Gui.Button(ButtonRect(3), "", "TryIt")) OnTryIt?.Invoke();
        Gui.Matrix = saved;
    }

    /// <summary>The skin of the panel: the board as its box and the four buttons as named styles.</summary>
    public static GuiSkin Skin()
    {
        var s = new GuiSkin("ExitPanelSkin");
        s.Box = GuiStyle.FromPictures("box", Pictures.ExitPanel);
        s.Add(MenuStyles.Button("Yes", Pictures.Yes));
        s.Add(MenuStyles.Button("No", Pictures.No));
        s.Add(MenuStyles.Button("More", Pictures.More));
        s.Add(MenuStyles.Button("TryIt", Pictures.TryIt));
        return s;
    }

    /// <summary>Builds a closed panel object under the scene with this view on it.</summary>
    public static (GameObject Panel, ExitPanelView View) Create(SceneBuildContext ctx, string name)
    {
        var panel = ctx.Create(name);
        var view = panel.AddComponent<ExitPanelView>();
        view.skin = Skin();
        view.dim = MenuStyles.Dim;
        panel.SetActive(false);
        return (panel, view);
    }
}
