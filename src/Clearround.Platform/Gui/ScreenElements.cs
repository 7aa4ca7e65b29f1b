using System.Numerics;

namespace Clearround.Platform;

/// <summary>
/// Placement of a screen-space element that keeps its place and size relative to the window:
/// <see cref="Anchor"/> is a point of the window in fractions (0,0 top-left .. 1,1 bottom-right);
/// <see cref="Offset"/> and <see cref="Size"/> are in fractions of the window height, so the element keeps
/// its proportions; <see cref="Pivot"/> is the point of the element placed at anchor + offset. In a window
/// narrower than 4:3 (the narrowest shape screens are laid out for) the unit is three quarters of the width
/// instead (<see cref="Unit"/>), so elements shrink with the width rather than leave the window at its sides.
/// </summary>
public struct ScreenPlacement
{
    public Vector2 Anchor;
    public Vector2 Offset;
    public Vector2 Size;
    public Vector2 Pivot;

    public ScreenPlacement(Vector2 anchor, Vector2 offset, Vector2 size, Vector2 pivot)
    {
        Anchor = anchor;
        Offset = offset;
        Size = size;
        Pivot = pivot;
    }

    /// <summary>The narrowest window shape, width over height, that screens are laid out for.</summary>
    public const float NarrowestAspect = 4f / 3f;

    /// <summary>The length that offsets and sizes are fractions of: the window height, or less in a narrow window.</summary>
    public static float Unit(int screenWidth, int screenHeight) => MathF.Min(screenHeight, screenWidth / NarrowestAspect);

    public readonly Rect Resolve(int screenWidth, int screenHeight)
    {
        float h = Unit(screenWidth, screenHeight);
        var size = Size * h;
        var p = new Vector2(Anchor.X * screenWidth, Anchor.Y * screenHeight) + Offset * h - Pivot * size;
        return new Rect(p.X, p.Y, size.X, size.Y);
    }
}

/// <summary>A picture placed on the screen by the scene; on-screen controls are pairs of these.</summary>
public sealed class ScreenTexture : ToggleableComponent
{
    public Texture2D? Texture { get; set; }
    public ScreenPlacement Placement;
    public Color Tint { get; set; } = Color.White;
    /// <summary>Drawing order among screen elements: higher is drawn later (on top) and hit first.</summary>
    public int Order { get; set; }
    /// <summary>A key shown in a corner of the control (set by a key binding).</summary>
    public string? KeyHint { get; set; }

    public Rect GetScreenRect(Screen screen) => Placement.Resolve(screen.Width, screen.Height);

    /// <summary>Whether a screen position (pixels, top-left origin) lies in the element's rectangle, shown or not.</summary>
    public bool HitTest(Vector2 screenPosition) => GetScreenRect(Engine.Screen).Contains(screenPosition);

    internal override void OnAttachedToEngine() => Engine.Registry.ScreenElements.Add(this);
    internal override void OnDetachedFromEngine() => Engine.Registry.ScreenElements.Remove(this);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A line of text placed on the screen by the scene.</summary>
public sealed class ScreenText : ToggleableComponent
{
    public string Text { get; set; } = "";
    public ScreenPlacement Placement;
    /// <summary>Text height as a fraction of the window height (of <see cref="ScreenPlacement.Unit"/>, in a narrow window).</summary>
    public float FontSize { get; set; } = 0.03f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Shadow { get; set; } = true;
    public int Order { get; set; }

    public Rect GetScreenRect(Screen screen) => Placement.Resolve(screen.Width, screen.Height);
    public bool HitTest(Vector2 p) => GetScreenRect(Engine.Screen).Contains(p);

    internal override void OnAttachedToEngine() => Engine.Registry.ScreenTexts.Add(this);
    internal override void OnDetachedFromEngine() => Engine.Registry.ScreenTexts.Remove(this);
}
