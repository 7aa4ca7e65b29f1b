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

    /// <summary>Where the line about a page that did not open sits: just under the board.</summary>
    public static readonly Rect NoticeRect = new(162, 566, 700, 60);
    /// <summary>How long that line stays, in real seconds (closing the panel puts it away too).</summary>
    public const float NoticeSeconds = 6f;
    private string? notice;
    private float noticeLeft;
    private GuiStyle? noticeStyle;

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
        bool opening = lastDrawnFrame != Time.FrameCount - 1;
        // the panel opens with "No" in focus: Enter right away keeps the game
        if (opening) Gui.FocusNext();
        lastDrawnFrame = Time.FrameCount;
        if (Gui.Button(ButtonRect(1), "", "No")) OnNo?.Invoke();
        if (Gui.Button(ButtonRect(2), "", "More")) OnMore?.Invoke();
        if (Gui.Button(ButtonRect(3), "", "TryIt")) OnTryIt?.Invoke();
        DrawOpenerNotice(opening);
        Gui.Matrix = saved;
    }

    /// <summary>
    /// A page the buttons asked for that the desktop could not open (no opener, or it failed) is said in a line under
    /// the board, rather than nothing happening. A panel opened afresh starts without one.
    /// </summary>
    private void DrawOpenerNotice(bool opening)
    {
        if (opening)
        {
            // a failure that came in after the panel was last closed belongs to that time
            notice = null;
            Engine.Application.TakeOpenFailure();
        }
        else if (Engine.Application.TakeOpenFailure() is { } why)
        {
            notice = "Could not open the page: " + why + ".";
            noticeLeft = NoticeSeconds;
        }
        if (notice is null) return;
        noticeLeft -= Time.UnscaledDeltaTime;
        if (noticeLeft <= 0f)
        {
            notice = null;
            return;
        }
        noticeStyle ??= MenuStyles.Notice("OpenerNotice", 24);
        Gui.Box(NoticeRect, notice, noticeStyle);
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
