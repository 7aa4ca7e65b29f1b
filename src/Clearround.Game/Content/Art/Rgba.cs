namespace Clearround.Game.Content;

/// <summary>A colour with straight (not premultiplied) alpha, every channel 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    /// <summary>From 0xRRGGBB.</summary>
    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Rgba WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Moves the colour towards white by <paramref name="amount"/> (0..1).</summary>
    public Rgba Lighter(float amount) => Mix(this, White.WithAlpha(A), amount);

    /// <summary>Moves the colour towards black by <paramref name="amount"/> (0..1).</summary>
    public Rgba Darker(float amount) => Mix(this, Black.WithAlpha(A), amount);

    /// <summary>Multiplies the colour channels, keeping alpha (brightness above 1 saturates).</summary>
    public Rgba Times(float factor) => new(Clamp01(R * factor), Clamp01(G * factor), Clamp01(B * factor), A);

    public static Rgba Mix(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    internal static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
