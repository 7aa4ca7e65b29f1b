using Clearround.Platform;

namespace Clearround.Game.Content;

public static partial class Pictures
{
    private static readonly Lazy<Texture2D> gallopSheet = Once(() => Make("GallopSheet", 1024, 1024, 1, c =>
    {
        for (int i = 0; i < 16; i++)
        {
            float x = (i % 4) * 256, y = (i / 4) * 256;
            Horse.Draw(c, x + 126, y + 236, 0.96f, i / 16f, Horse.Bay, true, 2.4f);
        }
    }));

    /// <summary>
    /// 16 frames of a galloping horse and rider, 4 x 4 cells of 256 x 256 on a transparent background, left to right
    /// and top to bottom; the cycle includes the gathered suspension phase.
    /// </summary>
    public static Texture2D GallopSheet => gallopSheet.Value;

    /// <summary>Number of course levels that have a gallery picture.</summary>
    public const int LevelCount = 4;

    private static readonly Lazy<Texture2D>[] levelPictures = Enumerable.Range(0, LevelCount)
        .Select(i => Once(() => Make("LevelPicture" + (i + 1), 512, 320, 1, c =>
        {
            Scenes.Paint(c, i);
            // soft vignette and the level number in the top-left corner
            c.FillAll(new RadialGradient(256, 160, 330, 230, new Stop(0.6f, Color.Black.WithAlpha(0)), new Stop(1, Color.Black.WithAlpha(0.3f))));
            string label = "Level " + (i + 1);
            var style = TextStyle.Sign(28, TextAlign.Left) with { Slant = 0.1f };
            float tw = StrokeFont.Advance(label, style);
            var badge = c.RoundRect(10, 10, tw + 40, 48, 14);
            c.Shadow(badge, 0, 2, 4, Color.Black.WithAlpha(0.45f));
            c.Fill(c.RoundRect(8.5f, 8.5f, tw + 43, 51, 15.5f), Palette.Ink);
            c.Fill(badge, Paint.Vertical(10, 58, Palette.Gold.Lighter(0.25f), Palette.Gold.Darker(0.2f)));
            c.Fill(c.RoundRect(13, 13, tw + 34, 18, 9), Color.White.WithAlpha(0.3f));
            c.DrawText(label, 28, 48, style);
            // rounded frame so the picture sits well in the gallery
            c.Fill(c.Rect(0, 0, 512, 320).Subtract(c.RoundRect(0, 0, 512, 320, 18)), Color.Black, 1, Blend.Erase);
            c.Fill(c.RoundRectRing(1.5f, 1.5f, 509, 317, 17, 3), Palette.Ink);
        }))).ToArray();

    /// <summary>Painted view of a course for the level gallery, "Level 1" to "Level 4" (512 x 320).</summary>
    public static Texture2D LevelPicture(int index)
    {
        if (index < 0 || index >= LevelCount) throw new ArgumentOutOfRangeException(nameof(index), index, "levels run from 0 to 3");
        return levelPictures[index].Value;
    }
}
