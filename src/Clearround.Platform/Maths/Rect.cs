using System.Numerics;

namespace Clearround.Platform;

/// <summary>An axis-aligned rectangle; screen and GUI rectangles have their origin top-left, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>The same area with a non-negative width and height.</summary>
    public Rect Normalized()
    {
        float x = Width < 0 ? X + Width : X;
        float y = Height < 0 ? Y + Height : Y;
        return new Rect(x, y, MathF.Abs(Width), MathF.Abs(Height));
    }

    public bool Contains(Vector2 p)
    {
        var n = Normalized();
        return p.X >= n.X && p.X < n.XMax && p.Y >= n.Y && p.Y < n.YMax;
    }
}

/// <summary>A colour with float channels in 0..1 and straight (not premultiplied) alpha.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };
    public Color Scaled(float k) => new(R * k, G * k, B * k, A);

    /// <summary>From 0xRRGGBB.</summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>Moves the colour towards white by <paramref name="amount"/> (0..1).</summary>
    public Color Lighter(float amount) => Mix(this, White.WithAlpha(A), amount);

    /// <summary>Moves the colour towards black by <paramref name="amount"/> (0..1).</summary>
    public Color Darker(float amount) => Mix(this, Black.WithAlpha(A), amount);

    /// <summary>Multiplies the colour channels, keeping alpha; unlike <see cref="Scaled"/> every channel saturates at 1.</summary>
    public Color Times(float factor) => new(MathX.Clamp01(R * factor), MathX.Clamp01(G * factor), MathX.Clamp01(B * factor), A);

    /// <summary>Straight interpolation; unlike <see cref="Lerp"/> <paramref name="t"/> is not clamped.</summary>
    public static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
