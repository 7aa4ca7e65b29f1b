using System.Numerics;
using Clearround.Platform;
using Raylib_cs;

namespace Clearround.Desktop.Input;

/// <summary>
/// Keyboard, mouse, touch screen and gamepad 0 as the engine's raw events. Keys are reported by the engine's
/// names (<see cref="Platform.KeyNames"/>; this only maps raylib's keys to them); keys that share a name (both shifts,
/// both enters) count as one. Each poll compares the
/// devices with the last poll, so events come only on change; nothing is allocated in the steady state.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int MaxTouches = 10;

    private readonly string[] names;
    private readonly InputEvent[] downEvents;
    private readonly InputEvent[] upEvents;
    private readonly int[] groupOfKey = new int[512];
    private readonly KeyboardKey[] keys;
    private readonly int[] keyGroups;
    private readonly (GamepadButton Button, int Group)[] padButtons;
    private readonly bool[] held;
    private readonly bool[] now;
    private readonly int[] presses;
    private readonly int padUp, padDown, padLeft, padRight, f11, enter, alt;
    private AltEnter altEnter;
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool mouseHeld;
    private readonly (bool Down, Vector2 Position)[] changes = new (bool, Vector2)[GlfwMouseButtons.MaxQueued];
    private readonly (int Id, Vector2 Position, bool Seen)[] touches = new (int, Vector2, bool)[MaxTouches];
    private int touchCount;

    /// <summary>Raised when F11 goes down, or Enter with Alt held (the host toggles fullscreen).</summary>
    public event Action? FullscreenToggled;

    public RaylibInput()
    {
        var table = new List<(KeyboardKey Key, string Name)>();
        for (int i = 0; i < 26; i++) table.Add((KeyboardKey.A + i, ((char)('a' + i)).ToString()));
        for (int i = 0; i < 10; i++)
        {
            var digit = ((char)('0' + i)).ToString();
            table.Add((KeyboardKey.Zero + i, digit));
            table.Add((KeyboardKey.Kp0 + i, digit));
        }
        for (int i = 0; i < 12; i++) table.Add((KeyboardKey.F1 + i, "f" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        table.AddRange(new (KeyboardKey, string)[]
        {
            (KeyboardKey.Space, "space"), (KeyboardKey.Enter, "enter"), (KeyboardKey.KpEnter, "enter"),
            (KeyboardKey.Escape, "escape"), (KeyboardKey.Tab, "tab"), (KeyboardKey.Backspace, "backspace"),
            (KeyboardKey.Up, "up"), (KeyboardKey.Down, "down"), (KeyboardKey.Left, "left"), (KeyboardKey.Right, "right"),
            (KeyboardKey.LeftShift, "shift"), (KeyboardKey.RightShift, "shift"),
            (KeyboardKey.LeftControl, "ctrl"), (KeyboardKey.RightControl, "ctrl"),
            (KeyboardKey.LeftAlt, "alt"), (KeyboardKey.RightAlt, "alt"),
            (KeyboardKey.Delete, "delete"), (KeyboardKey.Home, "home"), (KeyboardKey.End, "end"),
            (KeyboardKey.PageUp, "pageup"), (KeyboardKey.PageDown, "pagedown"),
            (KeyboardKey.Minus, "minus"), (KeyboardKey.Equal, "equals"), (KeyboardKey.Period, "period"), (KeyboardKey.Comma, "comma"),
        });
        var padNames = new (GamepadButton, string)[]
        {
            (GamepadButton.RightFaceDown, "pad_a"), (GamepadButton.RightFaceRight, "pad_b"),
            (GamepadButton.RightFaceLeft, "pad_x"), (GamepadButton.RightFaceUp, "pad_y"),
            (GamepadButton.LeftFaceUp, "pad_up"), (GamepadButton.LeftFaceDown, "pad_down"),
            (GamepadButton.LeftFaceLeft, "pad_left"), (GamepadButton.LeftFaceRight, "pad_right"),
            (GamepadButton.MiddleRight, "pad_start"), (GamepadButton.MiddleLeft, "pad_back"),
        };

        var nameList = new List<string>();
        int Group(string name)
        {
            if (!Platform.KeyNames.IsKnown(name)) throw new InvalidOperationException($"'{name}' is not one of the engine's key names");
            int g = nameList.IndexOf(name);
            if (g < 0) { g = nameList.Count; nameList.Add(name); }
            return g;
        }
        Array.Fill(groupOfKey, -1);
        keys = new KeyboardKey[table.Count];
        keyGroups = new int[table.Count];
        for (int i = 0; i < table.Count; i++)
        {
            keys[i] = table[i].Key;
            keyGroups[i] = Group(table[i].Name);
            groupOfKey[(int)table[i].Key] = keyGroups[i];
        }
        padButtons = new (GamepadButton, int)[padNames.Length];
        for (int i = 0; i < padNames.Length; i++) padButtons[i] = (padNames[i].Item1, Group(padNames[i].Item2));
        padUp = Group("pad_up"); padDown = Group("pad_down"); padLeft = Group("pad_left"); padRight = Group("pad_right");
        f11 = Group("f11");
        enter = Group("enter");
        alt = Group("alt");

        names = nameList.ToArray();
        downEvents = new InputEvent[names.Length];
        upEvents = new InputEvent[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            downEvents[i] = new InputEvent(InputEventKind.KeyDown, names[i]);
            upEvents[i] = new InputEvent(InputEventKind.KeyUp, names[i]);
        }
        held = new bool[names.Length];
        now = new bool[names.Length];
        presses = new int[names.Length];
    }

    private bool hadFocus = true;

    /// <summary>The key names this source reports.</summary>
    public IReadOnlyList<string> KeyNames => names;

    public void Poll(double realTime, List<InputEvent> into)
    {
        // a window that stops receiving input says so once, as desktop games pause then
        bool focused = Raylib.IsWindowFocused();
        if (hadFocus && !focused) into.Add(new InputEvent(InputEventKind.FocusLost));
        hadFocus = focused;
        PollKeys(into);
        PollMouse(into);
        PollTouches(into);
    }

    private void PollKeys(List<InputEvent> into)
    {
        Array.Clear(now);
        Array.Clear(presses);
        for (int i = 0; i < keys.Length; i++)
            if (Raylib.IsKeyDown(keys[i])) now[keyGroups[i]] = true;
        // presses queued since the last poll: a tap shorter than a frame still counts, and so does each of several
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)groupOfKey.Length && groupOfKey[k] >= 0) presses[groupOfKey[k]]++;

        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (button, group) in padButtons)
                if (Raylib.IsGamepadButtonDown(0, button)) now[group] = true;
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (x < -0.5f) now[padLeft] = true;
            if (x > 0.5f) now[padRight] = true;
            if (y < -0.5f) now[padUp] = true;
            if (y > 0.5f) now[padDown] = true;
        }

        // Alt+Enter is the window's: the game never sees that Enter, so it presses no focused button
        if (altEnter.Poll(held[enter], now[enter], presses[enter], now[alt], out bool toggle))
        {
            held[enter] = now[enter];
            presses[enter] = 0;
        }
        if (toggle) FullscreenToggled?.Invoke();

        for (int g = 0; g < names.Length; g++)
        {
            int n = presses[g];
            if (held[g] && !now[g])
            {
                // released, and any press queued since came and went again
                into.Add(upEvents[g]);
                for (int i = 0; i < n; i++) Tap(into, g);
            }
            else if (!held[g] && now[g])
            {
                for (int i = 0; i < n - 1; i++) Tap(into, g);
                Down(into, g);
            }
            else if (!held[g] && !now[g])
                for (int i = 0; i < n; i++) Tap(into, g);
            // held before and now: a release and a new press within one poll cannot be told apart from two keys that
            // share a name (both shifts), so nothing is reported
            held[g] = now[g];
        }
    }

    private void Down(List<InputEvent> into, int g)
    {
        into.Add(downEvents[g]);
        if (g == f11) FullscreenToggled?.Invoke();
    }

    private void Tap(List<InputEvent> into, int g)
    {
        Down(into, g);
        into.Add(upEvents[g]);
    }

    private void PollMouse(List<InputEvent> into)
    {
        // every change of the button since the last poll, where the window library reports them one by one
        if (GlfwMouseButtons.Installed)
        {
            int n = GlfwMouseButtons.Drain(changes);
            for (int i = 0; i < n; i++)
            {
                var (goesDown, at) = changes[i];
                if (goesDown == mouseHeld) continue;
                if (at != lastMouse)
                {
                    into.Add(new InputEvent(InputEventKind.PointerMove, X: at.X, Y: at.Y));
                    lastMouse = at;
                }
                into.Add(new InputEvent(goesDown ? InputEventKind.PointerDown : InputEventKind.PointerUp, X: at.X, Y: at.Y));
                mouseHeld = goesDown;
            }
        }

        var p = Raylib.GetMousePosition();
        if (p != lastMouse)
        {
            into.Add(new InputEvent(InputEventKind.PointerMove, X: p.X, Y: p.Y));
            lastMouse = p;
        }
        // the button's state settles anything the queue missed
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if ((down || pressed) && !mouseHeld)
        {
            into.Add(new InputEvent(InputEventKind.PointerDown, X: p.X, Y: p.Y));
            mouseHeld = true;
        }
        if (!down && mouseHeld)
        {
            into.Add(new InputEvent(InputEventKind.PointerUp, X: p.X, Y: p.Y));
            mouseHeld = false;
        }
    }

    /// <summary>
    /// Real touch points only: raylib also reports the held mouse as touch 0 at the mouse position, which is
    /// already a pointer, so a lone touch sitting on the mouse is left out.
    /// </summary>
    private void PollTouches(List<InputEvent> into)
    {
        for (int i = 0; i < touchCount; i++) touches[i].Seen = false;
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        if (count > 0)
        {
            var mouse = Raylib.GetMousePosition();
            for (int i = 0; i < count; i++)
            {
                int id = Raylib.GetTouchPointId(i);
                var p = Raylib.GetTouchPosition(i);
                if (count == 1 && Vector2.DistanceSquared(p, mouse) < 0.25f) continue;
                int engineId = (int)((uint)id % 1000u);
                int slot = -1;
                for (int t = 0; t < touchCount; t++) if (touches[t].Id == engineId) { slot = t; break; }
                if (slot < 0)
                {
                    if (touchCount == MaxTouches) continue;
                    slot = touchCount++;
                    touches[slot] = (engineId, p, true);
                    into.Add(new InputEvent(InputEventKind.TouchBegin, Id: engineId, X: p.X, Y: p.Y));
                    continue;
                }
                if (touches[slot].Position != p)
                    into.Add(new InputEvent(InputEventKind.TouchMove, Id: engineId, X: p.X, Y: p.Y));
                touches[slot] = (engineId, p, true);
            }
        }
        for (int t = touchCount - 1; t >= 0; t--)
        {
            if (touches[t].Seen) continue;
            into.Add(new InputEvent(InputEventKind.TouchEnd, Id: touches[t].Id, X: touches[t].Position.X, Y: touches[t].Position.Y));
            touches[t] = touches[--touchCount];
        }
    }
}

/// <summary>
/// The Alt+Enter fullscreen chord: Enter going down while Alt is held toggles fullscreen, and that Enter, from its
/// press to its release, is kept from the game. Enter pressed first and Alt after is no chord.
/// </summary>
internal struct AltEnter
{
    private bool swallowing;

    /// <summary>
    /// One poll of the keyboard: Enter's state at the last poll and now, its presses queued since, and Alt now.
    /// Returns whether Enter's events of this poll belong to the chord (<paramref name="toggle"/>: it toggles now).
    /// </summary>
    public bool Poll(bool enterWasHeld, bool enterHeld, int enterPresses, bool altHeld, out bool toggle)
    {
        toggle = false;
        if (swallowing)
        {
            swallowing = enterHeld;
            return true;
        }
        bool wentDown = (!enterWasHeld && enterHeld) || enterPresses > 0;
        if (!wentDown || !altHeld) return false;
        toggle = true;
        swallowing = enterHeld;
        return true;
    }
}
