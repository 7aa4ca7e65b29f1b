using Clearround.Platform;

namespace Clearround.Game.Content;

public static partial class Pictures
{
    /// <summary>Room around a star of the level-complete panel, in design units, so a dimmed star covers the gold one with its outline.</summary>
    public const float StarMargin = 6f;

    private static readonly Lazy<Texture2D> dimStarSmall = Once(() => DimStarPicture(44));
    private static readonly Lazy<Texture2D> dimStarLarge = Once(() => DimStarPicture(56));

    private static Texture2D DimStarPicture(float s)
    {
        float w = s + 2 * StarMargin;
        return Make("DimStar" + (int)s, w, w, Sharp, c =>
            Widgets.Emblem(c, Icons.Star(w / 2, w / 2, s), Paint.Vertical(0, w, Color.Hex(0x8A8F96), Color.Hex(0x5C6168)), Palette.Ink, 3, 0));
    }

    /// <summary>
    /// A star not earned, drawn over one of the level-complete panel's gold stars of size <paramref name="size"/>
    /// (44 or 56) into a square <see cref="StarMargin"/> larger on every side.
    /// </summary>
    public static Texture2D DimStar(float size) => size > 50 ? dimStarLarge.Value : dimStarSmall.Value;

    private static readonly Lazy<ButtonLooks> walkCourse = Once(() =>
        Buttons("WalkCourse", 280, 57, Palette.Blue, Labelled(Icons.Horseshoe, "Walk the course", 0.42f, 0.62f)));

    /// <summary>"Walk the course" on the instructions screen (design 280 x 57).</summary>
    public static ButtonLooks WalkCourse => walkCourse.Value;
}
