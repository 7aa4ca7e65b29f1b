using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// Asks the renderer ahead for the pictures a menu screen is likely to draw next, so that they are there when a
/// press needs them: while the pointer is over a button (its pressed look, the screen it leads to) and from the
/// frame a key that presses something goes down (the press comes with it or when the key comes up). A panel's
/// pictures (the exit panel) are asked for while it is open and let go again from the renderer the frame after it
/// closes. Its hooks run before the screen's GUI pass draws, so what a key asks for in a frame is being read while
/// that frame's 3D pass is drawn. Without late pictures (headless, no disk cache) it asks for nothing.
/// </summary>
public sealed class MenuPicturesAhead : Behaviour
{
    /// <summary>The design space the areas are given in (stretched over the screen as the screen's GUI is).</summary>
    public Vector2 designSize = new(1024, 768);
    /// <summary>While this is true, the screen's own buttons are not on show (a panel over them): their areas ask nothing.</summary>
    public Func<bool>? covered;
    /// <summary>A panel of the screen, open while its object is active.</summary>
    public GameObject? panel;
    /// <summary>The keys that open the panel (asked for from the frame one goes down).</summary>
    public string[] panelKeys = [];
    public Texture2D[] panelPictures = [];
    /// <summary>
    /// Asked for in every frame the screen's buttons show: the other look of a toggle whose style changes with its
    /// state (a press by key, with no pointer over it first, would find no look of that style to stand in).
    /// </summary>
    public Texture2D[] always = [];

    private readonly List<(Rect Area, Texture2D[] Pictures)> areas = new();
    private readonly List<(Func<Rect> Area, Texture2D[] Pictures)> elements = new();
    private readonly List<(string[] Keys, Texture2D[] Pictures)> keys = new();
    private readonly List<(Rect Area, Texture2D[] Pictures)> panelAreas = new();
    private readonly List<Texture2D> wanted = new();
    private bool late;
    private int closedFor;
    private bool shownOnce;

    /// <summary>While the pointer is over <paramref name="area"/> (design space), <paramref name="pictures"/> are asked for.</summary>
    public MenuPicturesAhead Over(Rect area, params Texture2D[] pictures)
    {
        areas.Add((area, pictures));
        return this;
    }

    /// <summary>While the pointer is over a screen element, <paramref name="pictures"/> are asked for.</summary>
    public MenuPicturesAhead Over(ScreenTexture element, params Texture2D[] pictures)
    {
        elements.Add((() => element.GetScreenRect(Screen), pictures));
        return this;
    }

    /// <summary>From the frame one of <paramref name="keyNames"/> goes down and while it is held, <paramref name="pictures"/> are asked for.</summary>
    public MenuPicturesAhead OnKeys(string[] keyNames, params Texture2D[] pictures)
    {
        keys.Add((keyNames, pictures));
        return this;
    }

    /// <summary>While the panel is open and the pointer is over <paramref name="area"/>, <paramref name="pictures"/> are asked for.</summary>
    public MenuPicturesAhead OverPanel(Rect area, params Texture2D[] pictures)
    {
        panelAreas.Add((area, pictures));
        return this;
    }

    public override void Awake() => late = MenuPictures.Late(Engine);

    public override void Update()
    {
        if (!late) return;
        wanted.Clear();
        var pointer = Input.MousePosition;
        var toDesign = new Vector2(designSize.X / Math.Max(1, Screen.Width), designSize.Y / Math.Max(1, Screen.Height));
        var at = pointer * toDesign;
        bool open = panel != null && panel.ActiveSelf;
        if (open)
        {
            wanted.AddRange(panelPictures);
            foreach (var (area, pictures) in panelAreas)
                if (area.Contains(at)) wanted.AddRange(pictures);
        }
        else
        {
            if (panel != null)
                foreach (var k in panelKeys)
                    if (Input.GetKeyDown(k)) wanted.AddRange(panelPictures);
            if (covered?.Invoke() != true)
            {
                wanted.AddRange(always);
                foreach (var (area, pictures) in areas)
                    if (area.Contains(at)) wanted.AddRange(pictures);
                foreach (var (area, pictures) in elements)
                    if (area().Contains(pointer)) wanted.AddRange(pictures);
                foreach (var (names, pictures) in keys)
                    foreach (var k in names)
                        if (Input.GetKey(k))
                        {
                            wanted.AddRange(pictures);
                            break;
                        }
            }
        }
        // once a whole frame has been drawn without the panel, the renderer lets its copies go (it may have closed
        // in this frame's hooks or passes, before or after this one)
        closedFor = open ? 0 : closedFor + 1;
        if (closedFor == 2 && shownOnce && panelPictures.Length > 0)
        {
            // a panel first shown before its pictures were on disk (a first start) may show late from now on
            MenuPictures.MarkLate();
            Engine.Backends.Renderer.LetGo(PanelLooks());
        }
        shownOnce |= open;
        if (wanted.Count > 0) Engine.Backends.Renderer.FetchAhead(wanted);
    }

    private Texture2D[]? panelLooks;

    /// <summary>The panel's pictures with every look asked for over its buttons.</summary>
    private Texture2D[] PanelLooks() => panelLooks ??= panelPictures.Concat(panelAreas.SelectMany(a => a.Pictures)).Distinct().ToArray();
}
