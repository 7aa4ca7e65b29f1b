namespace Clearround.Desktop.Rendering;

/// <summary>
/// The part of the sun's map the moving casters' map covers: a square of whole texels of the full map, so its
/// texels sit on the same grid in the world (the same shadows, texel for texel) while the driver holds only the
/// square. What moves (the horse, its rider, a falling rail) is a few metres across in a box of tens, so the
/// square is a small share of the full map.
/// </summary>
internal readonly record struct MovingMapWindow(int X, int Y, int Size)
{
    /// <summary>
    /// Texels kept clear around the casters: the four taps reach three quarters of a texel out and each
    /// comparison blends the texels around it, so a lookup just outside the square, clamped to its edge, reads
    /// empty texels as the full map would there (a caster's coarse shadow copy may also stand half a texel out).
    /// </summary>
    public const int Margin = 3;

    /// <summary>
    /// The square for casters covering texels <paramref name="minX"/>..<paramref name="maxX"/> by
    /// <paramref name="minY"/>..<paramref name="maxY"/> of a map <paramref name="fullSize"/> texels wide: at least
    /// <paramref name="size"/> texels (the map's size so far; doubled until the casters fit with the margin, at
    /// most the full map), centred on them and kept inside the full map.
    /// </summary>
    public static MovingMapWindow Fit(float minX, float minY, float maxX, float maxY, int fullSize, int size)
    {
        int x0 = Math.Clamp((int)MathF.Floor(minX) - Margin, 0, fullSize), x1 = Math.Clamp((int)MathF.Ceiling(maxX) + Margin, 0, fullSize);
        int y0 = Math.Clamp((int)MathF.Floor(minY) - Margin, 0, fullSize), y1 = Math.Clamp((int)MathF.Ceiling(maxY) + Margin, 0, fullSize);
        int extent = Math.Max(x1 - x0, y1 - y0);
        size = Math.Clamp(size, 1, fullSize);
        while (size < extent && size < fullSize) size = Math.Min(size * 2, fullSize);
        int x = Math.Clamp(x0 - (size - (x1 - x0)) / 2, 0, fullSize - size);
        int y = Math.Clamp(y0 - (size - (y1 - y0)) / 2, 0, fullSize - size);
        return new MovingMapWindow(x, y, size);
    }
}
