using System.Runtime.CompilerServices;
using System.Numerics;

namespace Clearround.Platform;

public enum GuiCommandKind { Box, Label, Button, Toggle, Texture, FocusRing }
public enum GuiControlState { Normal, Hover, Active, OnNormal, OnHover, OnActive }

/// <summary>One thing the GUI drew this frame, in screen pixels (after the GUI matrix).</summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    Rect Rect,
    Texture2D? Texture,
    bool FlipX,
    bool FlipY,
    string Text,
    float FontPixels,
    Color TextColor,
    TextAnchor Alignment,
    RectOffset Padding,
    bool Bold,
    bool DefaultLook,
    GuiControlState State,
    string StyleName,
    Color Tint,
    Texture2D? Normal = null);

/// <summary>
/// The immediate-mode GUI. Scripts draw in their GUI pass through the current <see cref="Matrix"/> and
/// <see cref="Skin"/>. A button becomes active when a press begins on it (the last-drawn control under the
/// press wins) and fires when the release ends on it; releases are judged in the pass after they happen.
/// Tab / Shift+Tab (or the d-pad) move a focus ring over the buttons of the last pass in reading order (rows top to
/// bottom, each left to right); once a button has the focus the arrow keys move it too. Enter, Space or pad A press
/// the focused button, and a key that does is kept from the on-screen control it may be bound to. A screen gives
/// its main button the focus as it opens (<see cref="FocusNext"/>); a screen that opens in the middle of play can ask
/// that its button takes a key only after a quiet moment of that key, so keys still being hit for what came before
/// (Space tapped for a jump as the run ends) do not press it, while a key that was left alone presses it as soon as
/// the screen has been on show for a glance (<see cref="FocusLookSeconds"/>). A screen whose arrow keys do a job of
/// their own can instead mark the button a press key acts on (<see cref="DefaultNext"/>): it wears the ring while no
/// button has the focus, and Tab / Shift+Tab go on from it.
/// </summary>
public sealed class Gui
{
    private readonly List<GuiCommand> commands = new();
    private readonly List<(int Id, Rect Rect)> passButtons = new();
    private readonly List<(int Id, Rect Rect)> lastPassButtons = new();
    private readonly GuiSkin defaultSkin = GuiSkin.CreateDefault();
    private int ownerId;
    private int callIndex;
    private int activeId;
    private int pressCandidate;
    private bool pressThisFrame;
    private Vector2 pressPosition;
    private bool releaseNextFrame;
    private Vector2 releaseNextPosition;
    private bool releaseThisPass;
    private Vector2 releasePosition;
    private Vector2 pointer;
    private bool pointerHeld;
    private int focusedId;
    private int keyboardFireId;
    private bool focusRequested;
    private bool defaultRequested;
    // the screen's default button in this pass and in the last
    private int defaultId;
    private int lastDefaultId;
    private int focusCommandIndex = -1;
    private double now;
    private double requestedSettle;
    private double focusSettle;
    // real time the focused button of a screen that opened in the middle of play was first drawn
    private double focusShownAt = double.NegativeInfinity;
    // real time each of the press keys last went down, whichever screen it went down on
    private readonly double[] lastPress = { double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity };
    private static readonly string[] PressKeys = { "enter", "space", "pad_a" };
    private readonly List<(int Id, Rect Rect)> readingOrder = new();
    private static readonly Comparison<(int Id, Rect Rect)> ByTop = static (a, b) => a.Rect.Y.CompareTo(b.Rect.Y);

    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;
    public GuiSkin Skin { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>
    /// How long a key must have been left alone before it presses the main button of a screen that opened in the
    /// middle of play (real seconds). Longer than the gap between two taps of a rider jumping fence after fence, so a
    /// rhythm of taps running on past the end of the run never reaches the panel's button.
    /// </summary>
    public const double FocusSettleSeconds = 1.5;
    /// <summary>
    /// How long such a screen has been on show before a key presses its main button at all (real seconds). A press
    /// that lands sooner was aimed at the play it interrupted (a jump hit just as the horse crashed), not at the
    /// screen: it is ignored, and starts its key's wait again like any other press.
    /// </summary>
    public const double FocusLookSeconds = 0.5;
    public IReadOnlyList<GuiCommand> Commands => commands;
    /// <summary>The id of the focused button, or 0.</summary>
    public int FocusedControl => focusedId;

    internal Gui() => Skin = defaultSkin;

    public GuiSkin DefaultSkin => defaultSkin;

    // ---- controls ----------------------------------------------------------------------------

    public void Box(Rect rect, string text) => Box(rect, text, Skin.Box);
    public void Box(Rect rect, string text, string styleName) => Box(rect, text, Skin.GetStyle(styleName));
    public void Box(Rect rect, string text, GuiStyle style)
    {
        NextId();
        Emit(GuiCommandKind.Box, rect, style, GuiControlState.Normal, text);
    }

    public void Label(Rect rect, string text) => Label(rect, text, Skin.Label);
    public void Label(Rect rect, string text, string styleName) => Label(rect, text, Skin.GetStyle(styleName));
    public void Label(Rect rect, string text, GuiStyle style)
    {
        NextId();
        Emit(GuiCommandKind.Label, rect, style, GuiControlState.Normal, text);
    }

    public bool Button(Rect rect, string text) => Button(rect, text, Skin.Button);
    public bool Button(Rect rect, string text, string styleName) => Button(rect, text, Skin.GetStyle(styleName));
    public bool Button(Rect rect, string text, GuiStyle style) => Clickable(GuiCommandKind.Button, rect, text, style, false);

    public bool Toggle(Rect rect, bool value, string text) => Toggle(rect, value, text, Skin.Toggle);
    public bool Toggle(Rect rect, bool value, string text, string styleName) => Toggle(rect, value, text, Skin.GetStyle(styleName));
    public bool Toggle(Rect rect, bool value, string text, GuiStyle style)
        => Clickable(GuiCommandKind.Toggle, rect, text, style, value) ? !value : value;

    /// <summary>
    /// Draws a picture stretched into a rectangle. A negative width or height mirrors the rectangle across its
    /// x or y edge, and the picture is mirrored with it: with a negative height the picture's top row lies on
    /// the given y and the rest extends upward.
    /// </summary>
    public void DrawTexture(Rect rect, Texture2D? texture)
    {
        if (texture is null) return;
        var s = ToScreen(rect);
        commands.Add(new GuiCommand(GuiCommandKind.Texture, s.Normalized(), texture, s.Width < 0, s.Height < 0, "", 0,
            Color.White, TextAnchor.UpperLeft, RectOffset.Zero, false, false, GuiControlState.Normal, "", Color));
    }

    /// <summary>A design-space rectangle in screen pixels under the current matrix (sign of width/height kept).</summary>
    public Rect ToScreen(Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), Matrix);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), Matrix);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    // ---- engine side -------------------------------------------------------------------------

    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void BeginFrame(InputState input, double realTime)
    {
        now = realTime;
        commands.Clear();
        passButtons.Clear();
        focusCommandIndex = -1;
        pressThisFrame = false;
        pressCandidate = 0;
        keyboardFireId = 0;
        releaseThisPass = releaseNextFrame;
        releasePosition = releaseNextPosition;
        releaseNextFrame = false;
        pointer = input.MousePosition;

        foreach (var e in input.Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                case InputEventKind.TouchBegin when input.TouchCount > 0 && e.Id < 1000:
                    if (!pressThisFrame)
                    {
                        pressThisFrame = true;
                        pressPosition = new Vector2(e.X, e.Y);
                    }
                    pointer = new Vector2(e.X, e.Y);
                    break;
                case InputEventKind.PointerUp:
                case InputEventKind.TouchEnd when e.Id < 1000:
                    releaseNextFrame = true;
                    releaseNextPosition = new Vector2(e.X, e.Y);
                    break;
            }
        }
        pointerHeld = input.GetMouseButton(0);

        // keyboard and gamepad focus over the buttons of the last pass, in reading order
        SortReadingOrder();
        int at = IndexInReadingOrder(focusedId);
        if (at < 0) focusedId = 0; // its button is gone
        bool focused = focusedId != 0;
        // with nothing focused, the way through the buttons starts at the screen's default
        if (!focused) at = IndexInReadingOrder(lastDefaultId);
        defaultId = 0;
        bool back = (input.GetKeyDown("tab") && input.GetKey("shift")) || input.GetKeyDown("pad_up") || input.GetKeyDown("pad_left")
            || (focused && (input.GetKeyDown("up") || input.GetKeyDown("left")));
        bool next = (input.GetKeyDown("tab") && !input.GetKey("shift")) || input.GetKeyDown("pad_down") || input.GetKeyDown("pad_right")
            || (focused && (input.GetKeyDown("down") || input.GetKeyDown("right")));
        int n = readingOrder.Count;
        if (n > 0 && next != back)
        {
            at = next ? (at + 1) % n : at <= 0 ? n - 1 : at - 1;
            focusedId = readingOrder[at].Id;
        }
        else if (n > 0 && focused && PressesFocused(input))
            keyboardFireId = focusedId;
        for (int k = 0; k < PressKeys.Length; k++)
            if (input.GetKeyDown(PressKeys[k])) lastPress[k] = now;
    }

    /// <summary>
    /// A press key went down this frame after being left alone for the focused button's settle time: a key that is
    /// still being hit (its last press came sooner) is ignored, and that press starts its wait again.
    /// </summary>
    private bool PressesFocused(InputState input)
    {
        if (focusSettle > 0 && now - focusShownAt < FocusLookSeconds) return false;
        bool fires = false;
        for (int k = 0; k < PressKeys.Length; k++)
            if (input.GetKeyDown(PressKeys[k]) && now - lastPress[k] >= focusSettle) fires = true;
        return fires;
    }

    /// <summary>
    /// A key that will press the focused button in the coming frame; the input keeps it from any on-screen
    /// control bound to it, so Space on a focused button does not also jump.
    /// </summary>
    internal bool ClaimsKey(string key) =>
        focusedId != 0 && key is "enter" or "space" or "pad_a" && IndexOf(lastPassButtons, focusedId) >= 0;

    /// <summary>
    /// The next button this pass draws takes the focus (a screen's main button, as the screen opens). A key presses it
    /// only when its own last press lies at least <paramref name="settleSeconds"/> of real time back (before the
    /// screen opened too): a key hit sooner is ignored and starts its wait again, so a key being tapped on never
    /// presses it, the first press after a pause does, and a key not used before presses it once the screen has been
    /// on show for <see cref="FocusLookSeconds"/>.
    /// </summary>
    public void FocusNext(double settleSeconds = 0)
    {
        focusRequested = true;
        requestedSettle = settleSeconds;
    }

    /// <summary>
    /// The next button this pass draws is the screen's default: the one its own press keys act on while no button has
    /// the focus (the screen presses it itself). It wears the focus ring meanwhile, so a keyboard player sees where
    /// Enter goes, and Tab / Shift+Tab move on from it. The arrow keys move nothing until a button has the focus, so
    /// they stay free for the screen's own use.
    /// </summary>
    public void DefaultNext() => defaultRequested = true;

    /// <summary>Rows top to bottom (a button whose top lies below the middle of the row's first starts a new row), each left to right.</summary>
    private void SortReadingOrder()
    {
        readingOrder.Clear();
        readingOrder.AddRange(lastPassButtons);
        readingOrder.Sort(ByTop);
        int rowStart = 0;
        for (int i = 1; i <= readingOrder.Count; i++)
        {
            var leader = readingOrder[rowStart].Rect;
            if (i < readingOrder.Count && readingOrder[i].Rect.Y < leader.Y + leader.Height / 2) continue;
            SortRowByLeft(rowStart, i);
            rowStart = i;
        }
    }

    // a row holds a few buttons; the list's ranged sort would make a comparison delegate on every frame
    private void SortRowByLeft(int from, int to)
    {
        for (int i = from + 1; i < to; i++)
        {
            var b = readingOrder[i];
            int j = i - 1;
            for (; j >= from && readingOrder[j].Rect.X > b.Rect.X; j--) readingOrder[j + 1] = readingOrder[j];
            readingOrder[j + 1] = b;
        }
    }

    private int IndexInReadingOrder(int id) => id == 0 ? -1 : IndexOf(readingOrder, id);

    private static int IndexOf(List<(int Id, Rect Rect)> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id) return i;
        return -1;
    }

    /// <summary>Called before each behaviour's GUI pass so that its controls get stable ids.</summary>
    internal void BeginOwner(int instanceId)
    {
        ownerId = instanceId;
        callIndex = 0;
        focusRequested = false;
        defaultRequested = false;
        Matrix = Matrix4x4.Identity;
        Skin = defaultSkin;
        Color = Color.White;
    }

    internal void EndFrame()
    {
        if (releaseThisPass) activeId = 0;
        if (pressThisFrame) activeId = pressCandidate;
        lastPassButtons.Clear();
        lastPassButtons.AddRange(passButtons);
        lastDefaultId = defaultId;
        // the focus ring lies just over its button: whatever the passes drew later covers it too
        int focus = IndexOf(passButtons, RingedId);
        if (focus >= 0 && focusCommandIndex >= 0)
        {
            var r = passButtons[focus].Rect;
            commands.Insert(focusCommandIndex, new GuiCommand(GuiCommandKind.FocusRing, r, null, false, false, "", 0, Color.White,
                TextAnchor.UpperLeft, RectOffset.Zero, false, false, GuiControlState.Normal, "focus", Color.White));
        }
    }

    /// <summary>Forgets presses and focus (scene switches).</summary>
    internal void Reset()
    {
        activeId = 0;
        focusedId = 0;
        focusRequested = false;
        defaultRequested = false;
        defaultId = lastDefaultId = 0;
        focusSettle = 0;
        lastPassButtons.Clear();
        releaseNextFrame = false;
    }

    private int NextId() => (ownerId << 10) ^ ++callIndex;

    // the button the ring lies on: the focused one, or else the screen's default
    private int RingedId => focusedId != 0 ? focusedId : defaultId;

    private bool Clickable(GuiCommandKind kind, Rect rect, string text, GuiStyle style, bool on)
    {
        int id = NextId();
        var screen = ToScreen(rect).Normalized();
        passButtons.Add((id, screen));
        if (focusRequested)
        {
            focusRequested = false;
            focusedId = id;
            focusSettle = requestedSettle;
            focusShownAt = now;
        }
        if (defaultRequested)
        {
            defaultRequested = false;
            defaultId = id;
        }
        bool hover = screen.Contains(pointer);
        bool fired = false;
        if (pressThisFrame && screen.Contains(pressPosition)) pressCandidate = id;
        if (releaseThisPass && activeId == id && screen.Contains(releasePosition)) fired = true;
        if (keyboardFireId == id) fired = true;
        // a default button wears the ring only: its look stays as it is until it has the focus itself
        var state = activeId == id && pointerHeld ? GuiControlState.Active : hover || focusedId == id ? GuiControlState.Hover : GuiControlState.Normal;
        if (on) state += 3;
        Emit(kind, rect, style, state, text);
        if (id == RingedId) focusCommandIndex = commands.Count;
        return fired;
    }

    private void Emit(GuiCommandKind kind, Rect rect, GuiStyle style, GuiControlState state, string text)
    {
        var st = state switch
        {
            GuiControlState.Hover => style.Hover,
            GuiControlState.Active => style.Active,
            GuiControlState.OnNormal => style.OnNormal,
            GuiControlState.OnHover => style.OnHover,
            GuiControlState.OnActive => style.OnActive,
            _ => style.Normal,
        };
        var s = ToScreen(rect);
        float fontUnits = style.FontSize > 0 ? style.FontSize : Skin.DefaultFontSize;
        var sx = MathF.Abs(Matrix.M11);
        var sy = MathF.Abs(Matrix.M22);
        // text follows the axis that shrinks most, so a window narrower than the design space keeps the words of a
        // control inside its rectangle (in a wider one that is the height, as before)
        float fontPx = fontUnits * MathF.Min(sx, sy);
        var pad = new RectOffset(style.Padding.Left * sx, style.Padding.Right * sx, style.Padding.Top * sy, style.Padding.Bottom * sy);
        commands.Add(new GuiCommand(kind, s.Normalized(), st.Background ?? style.Normal.Background, s.Width < 0, s.Height < 0,
            text, fontPx, st.TextColor, style.Alignment, pad, style.Bold, style.DefaultLook, state, style.Name, Color,
            style.Normal.Background));
    }
}
