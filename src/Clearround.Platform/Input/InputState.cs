using System.Runtime.CompilerServices;
using System.Numerics;

namespace Clearround.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Key codes for scripts that test keys by code; each maps to a key name.</summary>
public enum KeyCode
{
    None, Escape, Return, Space, Tab, Backspace, UpArrow, DownArrow, LeftArrow, RightArrow, LeftShift,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>The kinds of raw input event; <see cref="FocusLost"/> says the window stopped receiving input.</summary>
public enum InputEventKind { KeyDown, KeyUp, PointerMove, PointerDown, PointerUp, TouchBegin, TouchMove, TouchEnd, FocusLost }

/// <summary>One raw event from a backend or a timeline. Positions are window pixels, origin top-left.</summary>
public readonly record struct InputEvent(InputEventKind Kind, string Key = "", int Id = 0, float X = 0, float Y = 0);

/// <summary>Something that yields this frame's raw input events, in order.</summary>
public interface IInputSource
{
    void Poll(double realTime, List<InputEvent> into);
}

/// <summary>
/// This frame's input, built once per frame from raw events: keys (held, went down, went up), the primary
/// pointer button and position, touches with their phases, the horizontal mouse axis, and key bindings that
/// hold an on-screen control as a touch would.
/// </summary>
public sealed class InputState
{
    private const int BindingFingerBase = 1000;
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> down = new(StringComparer.Ordinal);
    private readonly HashSet<string> up = new(StringComparer.Ordinal);
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> liveTouches = new();
    private readonly List<int> endedTouches = new();
    private readonly HashSet<int> begunThisFrame = new();
    private readonly HashSet<int> movedThisFrame = new();
    private readonly List<KeyBinding> bindings = new();
    private readonly List<InputEvent> events = new();
    // events of a second click (or tap) that came in the same frame as a first: they are this frame's next frame
    private List<InputEvent> heldOver = new();
    private List<InputEvent> incoming = new();
    private const int MaxHeldOver = 512;
    private Vector2 lastMouse;
    private bool mouseHeld;
    // keys that pressed a focused GUI button: kept from key bindings until they come up
    private readonly HashSet<string> claimed = new(StringComparer.Ordinal);
    private Predicate<string>? notHeld;
    /// <summary>Asked for each key that went down: true when the GUI takes it (it then holds no bound control).</summary>
    internal Func<string, bool>? KeyClaimed;

    private static readonly Dictionary<string, string[]> aliases = new(StringComparer.Ordinal)
    {
        ["escape"] = new[] { "pad_b" },
    };

    /// <summary>Every event of this frame, in order (the GUI reads pointer presses from here).</summary>
    public IReadOnlyList<InputEvent> Events => events;
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public bool MouseButtonWentDown { get; private set; }
    public bool MouseButtonWentUp { get; private set; }
    /// <summary>The window lost the input focus during this frame.</summary>
    public bool FocusLost { get; private set; }
    /// <summary>True while no input may reach the game (a full-screen advertisement shows).</summary>
    public bool Suspended { get; set; }
    public IReadOnlyList<KeyBinding> Bindings => bindings;

    public bool GetKey(string name) => Check(held, name) || Check(down, name);
    public bool GetKeyDown(string name) => Check(down, name);
    public bool GetKeyUp(string name) => Check(up, name);
    public bool GetKey(KeyCode code) => GetKey(KeyName(code));
    public bool GetKeyDown(KeyCode code) => GetKeyDown(KeyName(code));
    public bool GetKeyUp(KeyCode code) => GetKeyUp(KeyName(code));

    /// <summary>Button 0 is the primary (left) button: held now, or pressed at some point this frame.</summary>
    public bool GetMouseButton(int button) => button == 0 && (mouseHeld || MouseButtonWentDown);
    public bool GetMouseButtonDown(int button) => button == 0 && MouseButtonWentDown;
    public bool GetMouseButtonUp(int button) => button == 0 && MouseButtonWentUp;

    /// <summary>"Mouse X": horizontal pointer movement this frame (pixels x 0.1); "Mouse Y" likewise, up positive.</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Mouse X" => MouseDelta.X * 0.1f,
        "Mouse Y" => -MouseDelta.Y * 0.1f,
        _ => 0f,
    };

    /// <summary>While one of the keys is held, a touch is held at the centre of the element's screen rectangle.</summary>
    internal KeyBinding Bind(ScreenTexture element, params string[] keys)
    {
        var b = new KeyBinding(element, keys, BindingFingerBase + bindings.Count);
        bindings.Add(b);
        element.KeyHint ??= keys.Length > 0 ? KeyLabel(keys[0]) : null;
        return b;
    }

    internal void ClearBindings() => bindings.Clear();

    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void BeginFrame(List<InputEvent> raw, Screen screen)
    {
        events.Clear();
        down.Clear();
        up.Clear();
        MouseButtonWentDown = false;
        MouseButtonWentUp = false;
        FocusLost = false;
        foreach (var id in endedTouches) liveTouches.Remove(id);
        endedTouches.Clear();
        begunThisFrame.Clear();
        movedThisFrame.Clear();
        touches.Clear();

        if (!Suspended) ApplyInOrder(raw);
        else
        {
            heldOver.Clear();
            ReleaseEverything();
        }

        MouseDelta = MousePosition - lastMouse;
        lastMouse = MousePosition;

        if (KeyClaimed != null)
            foreach (var k in down)
                if (KeyClaimed(k)) claimed.Add(k);
        foreach (var b in bindings) UpdateBinding(b, screen);
        if (claimed.Count > 0) claimed.RemoveWhere(notHeld ??= k => !held.Contains(k));

        foreach (var kv in liveTouches)
        {
            var phase = begunThisFrame.Contains(kv.Key) ? TouchPhase.Began
                : endedTouches.Contains(kv.Key) ? TouchPhase.Ended
                : movedThisFrame.Contains(kv.Key) ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches.Add(new Touch(kv.Key, kv.Value, phase));
        }
        touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
    }

    /// <summary>
    /// Applies last frame's held-over events and then this frame's, up to the first one that would undo a release
    /// of this frame (a second press of the button, of a key or of a finger): that one and everything after it wait
    /// for the next frame, so a frame never swallows a click and every press of a quick series counts.
    /// </summary>
    private void ApplyInOrder(List<InputEvent> raw)
    {
        (incoming, heldOver) = (heldOver, incoming);
        heldOver.Clear();
        incoming.AddRange(raw);
        bool released = false; // the button or a finger went up in this frame
        for (int i = 0; i < incoming.Count; i++)
        {
            var e = incoming[i];
            bool again = e.Kind switch
            {
                InputEventKind.PointerDown or InputEventKind.TouchBegin => released,
                InputEventKind.KeyDown => up.Contains(e.Key),
                _ => false,
            };
            if (again && incoming.Count - i <= MaxHeldOver)
            {
                for (int j = i; j < incoming.Count; j++) heldOver.Add(incoming[j]);
                break;
            }
            if ((e.Kind == InputEventKind.PointerUp && mouseHeld) || (e.Kind == InputEventKind.TouchEnd && liveTouches.ContainsKey(e.Id)))
                released = true;
            Apply(e);
        }
        incoming.Clear();
    }

    private void Apply(InputEvent e)
    {
        events.Add(e);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (held.Add(e.Key)) down.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (held.Remove(e.Key) || down.Contains(e.Key)) up.Add(e.Key);
                break;
            case InputEventKind.PointerMove:
                MousePosition = new Vector2(e.X, e.Y);
                break;
            case InputEventKind.PointerDown:
                MousePosition = new Vector2(e.X, e.Y);
                if (!mouseHeld) MouseButtonWentDown = true;
                mouseHeld = true;
                break;
            case InputEventKind.PointerUp:
                MousePosition = new Vector2(e.X, e.Y);
                if (mouseHeld) MouseButtonWentUp = true;
                mouseHeld = false;
                break;
            case InputEventKind.TouchBegin:
                liveTouches[e.Id] = new Vector2(e.X, e.Y);
                begunThisFrame.Add(e.Id);
                endedTouches.Remove(e.Id);
                break;
            case InputEventKind.TouchMove:
                if (liveTouches.ContainsKey(e.Id))
                {
                    liveTouches[e.Id] = new Vector2(e.X, e.Y);
                    movedThisFrame.Add(e.Id);
                }
                break;
            case InputEventKind.FocusLost:
                FocusLost = true;
                break;
            case InputEventKind.TouchEnd:
                if (liveTouches.ContainsKey(e.Id))
                {
                    liveTouches[e.Id] = new Vector2(e.X, e.Y);
                    if (!endedTouches.Contains(e.Id)) endedTouches.Add(e.Id);
                }
                break;
        }
    }

    private void ReleaseEverything()
    {
        foreach (var k in held) up.Add(k);
        held.Clear();
        if (mouseHeld) MouseButtonWentUp = true;
        mouseHeld = false;
        foreach (var id in liveTouches.Keys) if (!endedTouches.Contains(id)) endedTouches.Add(id);
    }

    private void UpdateBinding(KeyBinding b, Screen screen)
    {
        bool anyDown = false, anyHeld = false;
        foreach (var k in b.KeyArray)
        {
            if (claimed.Count > 0 && claimed.Contains(k)) continue;
            anyDown |= Check(down, k);
            anyHeld |= Check(held, k);
        }
        if (b.Touching)
        {
            liveTouches[b.FingerId] = b.Element.GetScreenRect(screen).Center;
            if (!anyHeld)
            {
                b.Touching = false;
                endedTouches.Add(b.FingerId);
            }
        }
        else if (anyDown || anyHeld)
        {
            b.Touching = true;
            liveTouches[b.FingerId] = b.Element.GetScreenRect(screen).Center;
            begunThisFrame.Add(b.FingerId);
            if (!anyHeld) endedTouches.Add(b.FingerId); // pressed and released within this frame
        }
    }

    private static bool Check(HashSet<string> set, string name)
    {
        // most frames nothing is held or pressed: no name needs hashing then
        if (set.Count == 0) return false;
        if (set.Contains(name)) return true;
        if (aliases.TryGetValue(name, out var alts))
            foreach (var a in alts) if (set.Contains(a)) return true;
        return false;
    }

    public static string KeyName(KeyCode code) => code switch
    {
        KeyCode.Escape => "escape",
        KeyCode.Return => "enter",
        KeyCode.Space => "space",
        KeyCode.Tab => "tab",
        KeyCode.Backspace => "backspace",
        KeyCode.UpArrow => "up",
        KeyCode.DownArrow => "down",
        KeyCode.LeftArrow => "left",
        KeyCode.RightArrow => "right",
        KeyCode.LeftShift => "shift",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(code - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= KeyCode.A and <= KeyCode.Z => ((char)('a' + (code - KeyCode.A))).ToString(),
        >= KeyCode.F1 and <= KeyCode.F12 => "f" + (1 + (code - KeyCode.F1)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "",
    };

    /// <summary>How a key is shown to the player in a control's corner.</summary>
    public static string KeyLabel(string key) => key switch
    {
        "space" => "Space",
        "up" => "\u2191",
        "down" => "\u2193",
        "left" => "\u2190",
        "right" => "\u2192",
        "escape" => "Esc",
        "enter" => "Enter",
        _ => key.ToUpperInvariant(),
    };
}

/// <summary>Keys that hold an on-screen control as a touch would.</summary>
public sealed class KeyBinding
{
    internal KeyBinding(ScreenTexture element, string[] keys, int fingerId)
    {
        Element = element;
        KeyArray = keys;
        FingerId = fingerId;
    }

    public ScreenTexture Element { get; }
    public IReadOnlyList<string> Keys => KeyArray;
    // read every frame: an array keeps the loop free of enumerator allocations
    internal string[] KeyArray { get; }
    public int FingerId { get; }
    internal bool Touching { get; set; }
}
