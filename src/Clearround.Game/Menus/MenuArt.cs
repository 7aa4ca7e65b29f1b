using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// The pictures of the menu screens: the game's <see cref="Pictures"/>, plus stand-ins for the two that are not drawn
/// there yet (the level pictures and the loading screen).
/// </summary>
public static class MenuArt
{
    public const int LevelCount = 4;

    private static readonly Lazy<Texture2D>[] levels = Enumerable.Range(0, LevelCount)
        .Select(i => new Lazy<Texture2D>(() => StandInLevel(i))).ToArray();
    private static readonly Lazy<Texture2D> loading = new(StandInLoading);

    /// <summary>The picture of level index <paramref name="index"/> (512 x 320).</summary>
    public static Texture2D LevelPicture(int index) => levels[index].Value;

    /// <summary>The full-screen loading picture (1024 x 768).</summary>
    public static Texture2D Loading => loading.Value;

    private static Texture2D StandInLevel(int index)
    {
        var c = Canvas.ForDesign(512, 320, 1);
        var skies = new[] { Palette.Sky, Palette.SkyDeep, Palette.Orange, Palette.Navy };
        c.Fill(c.RoundRect(0, 0, 512, 320, 24), Paint.Vertical(0, 200, skies[index], Palette.SkyLight));
        c.Fill(c.Rect(0, 200, 512, 120), Paint.Vertical(200, 320, Palette.Grass, Palette.GrassDark));
        for (int i = 0; i <= index; i++)
        {
            float x = 80 + i * 360f / Math.Max(1, index + 1);
            c.Fill(c.Rect(x, 170, 8, 60), Palette.Cream);
            c.Fill(c.Rect(x + 72, 170, 8, 60), Palette.Cream);
            c.Fill(c.Rect(x, 185, 80, 8), Palette.Red);
            c.Fill(c.Rect(x, 205, 80, 8), Palette.Cream);
        }
        c.DrawText("Level " + (index + 1), 256, 110, TextStyle.Sign(64));
        return c.ToTexture("MenuArt/Level" + (index + 1));
    }

    private static Texture2D StandInLoading()
    {
        var c = Canvas.ForDesign(1024, 768, 1);
        c.FillAll(Paint.Vertical(0, 768, Palette.SkyDeep, Palette.Navy));
        c.DrawText("Loading...", 512, 410, TextStyle.Sign(72));
        return c.ToTexture("MenuArt/Loading");
    }
}
