using System.Runtime.CompilerServices;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// A picture with its rows in reverse order, for materials whose texture coordinates count v up from the
/// bottom edge (the sprite sheet's cells): the renderer samples v = 0 at the first stored row, so storing the
/// bottom row first puts v = 0 at the picture's bottom edge. Made once per picture.
/// </summary>
public static class BottomUpTexture
{
    private static readonly ConditionalWeakTable<Texture2D, Texture2D> cache = new();

    public static Texture2D Of(Texture2D picture) => cache.GetValue(picture, Flip);

    private static Texture2D Flip(Texture2D src) =>
        new(src.Name + " (bottom up)", src.Width, src.Height, () => Flipped(src))
        {
            Filter = src.Filter, Wrap = src.Wrap, MipMapBias = src.MipMapBias,
            ReadBack = src.ReadBack is null ? null : into => ReadFlipped(src, into),
        };

    /// <summary>
    /// The source's rows in reverse order, into <paramref name="into"/>: copied from the source's pixels when it
    /// holds them, else read back and turned over in place (no copy of either is made).
    /// </summary>
    private static bool ReadFlipped(Texture2D src, Span<byte> into)
    {
        int row = src.Width * 4;
        if (src.HasPixels)
        {
            var from = src.Pixels;
            for (int y = 0; y < src.Height; y++)
                from.AsSpan(y * row, row).CopyTo(into.Slice((src.Height - 1 - y) * row, row));
            return true;
        }
        if (!src.ReadBack!(into)) return false;
        FlipRows(into, row, src.Height);
        return true;
    }

    /// <summary>Turns the rows of a picture over in place (the first row becomes the last).</summary>
    internal static void FlipRows(Span<byte> pixels, int rowBytes, int rows)
    {
        Span<byte> swap = rowBytes <= 16 << 10 ? stackalloc byte[rowBytes] : new byte[rowBytes];
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.Slice(top * rowBytes, rowBytes);
            var b = pixels.Slice(bottom * rowBytes, rowBytes);
            a.CopyTo(swap);
            b.CopyTo(a);
            swap.CopyTo(b);
        }
    }

    /// <summary>
    /// The source's rows in reverse order. The flipped copy is what gets drawn: a source that was not held before
    /// is let go again afterwards (the loading scene's sprite sheet stayed in memory for the rest of the session),
    /// when the disk cache can give it back; one held already (made ahead for a screen that shows it) stays.
    /// </summary>
    private static byte[] Flipped(Texture2D src)
    {
        int row = src.Width * 4;
        bool held = src.HasPixels;
        var from = src.Pixels;
        var px = new byte[from.Length];
        for (int y = 0; y < src.Height; y++)
            Buffer.BlockCopy(from, y * row, px, (src.Height - 1 - y) * row, row);
        if (!held && Content.ContentCache.Shared.Folder != null) src.ReleasePixels();
        return px;
    }
}
