using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>GUI styles shared by the menu screens.</summary>
public static class MenuStyles
{
    private static readonly Lazy<Texture2D> dim = new(() =>
        new Texture2D("MenuStyles/Dim", 1, 1, new byte[] { 10, 14, 24, 140 }));

    /// <summary>A translucent dark picture to stretch behind a panel.</summary>
    public static Texture2D Dim => dim.Value;

    /// <summary>A picture button with its rest, hover and pressed looks.</summary>
    public static GuiStyle Button(string name, ButtonLooks looks) => GuiStyle.FromPictures(name, looks.Normal, looks.Hover, looks.Active);

    /// <summary>A picture button with a rest and a pressed look.</summary>
    public static GuiStyle Button(string name, TwoLooks looks) => GuiStyle.FromPictures(name, looks.Normal, looks.Normal, looks.Pressed);

    /// <summary>A plain text style (labels of the menu screens).</summary>
    public static GuiStyle Text(string name, int size, TextAnchor alignment, Color color) => new(name)
    {
        FontSize = size,
        Alignment = alignment,
        Bold = true,
        Normal = { TextColor = color },
    };

    /// <summary>A line of bold pale text on the dark label plate, centred: a short notice over a screen.</summary>
    public static GuiStyle Notice(string name, int size)
    {
        var s = GuiStyle.FromPictures(name, Pictures.LabelBackground);
        s.FontSize = size;
        s.Bold = true;
        s.Alignment = TextAnchor.MiddleCenter;
        s.Normal.TextColor = new Color(1f, 0.93f, 0.75f);
        return s;
    }
}
