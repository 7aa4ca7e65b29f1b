using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>The pictures the overlay screens and the loading scene are drawn with.</summary>
public sealed record ScreenPictures(
    ButtonLooks Resume, ButtonLooks Restart, ButtonLooks Home, ButtonLooks Replay, ButtonLooks HomeSmall, ButtonLooks Next,
    ButtonLooks Pause, Texture2D PauseMenuBackground, Texture2D GameOverPanel, Texture2D GameOverNotice,
    Texture2D LevelCompletePanel, Texture2D Loading, Texture2D GallopSheet)
{
    /// <summary>The game's pictures.</summary>
    public static ScreenPictures Current => new(
        Pictures.Resume, Pictures.Restart, Pictures.Home, Pictures.Replay, Pictures.HomeSmall, Pictures.Next, Pictures.Pause,
        Pictures.PauseMenuBackground, Pictures.GameOverPanel, Pictures.GameOverNotice, Pictures.LevelCompletePanel,
        Pictures.Loading, Pictures.GallopSheet);
}

/// <summary>The GUI skins of the overlay screens: buttons without text drawn by their pictures, panels with bare numbers.</summary>
public static class ScreenSkins
{
    /// <summary>Text colour of the numbers on the end-of-run panels.</summary>
    public static readonly Color NumberColor = Color.White;
    public const int NumberFontSize = 44;

    /// <summary>The pause menu: styles "Resume", "Restart", "Home"; the box style is the dimmed background.</summary>
    public static GuiSkin PauseMenu(ScreenPictures p)
    {
        var skin = new GuiSkin("PauseMenuSkin");
        skin.Box = Picture("box", p.PauseMenuBackground);
        skin.Add(Button("Resume", p.Resume)).Add(Button("Restart", p.Restart)).Add(Button("Home", p.Home));
        return skin;
    }

    /// <summary>The pause button: the skin's button style.</summary>
    public static GuiSkin PauseButton(ScreenPictures p)
    {
        var skin = new GuiSkin("PauseButtonSkin");
        skin.Button = Button("button", p.Pause);
        return skin;
    }

    /// <summary>The game-over panel: box, label, "GO_Instruction", "Replay", "Home".</summary>
    public static GuiSkin GameOver(ScreenPictures p)
    {
        var skin = new GuiSkin("GameOverSkin");
        skin.Box = Picture("box", p.GameOverPanel);
        skin.Label = NumberLabel();
        skin.Add(Picture("GO_Instruction", p.GameOverNotice)).Add(Button("Replay", p.Replay)).Add(Button("Home", p.HomeSmall));
        return skin;
    }

    /// <summary>The level-complete panel: box, label, "Replay", "Home", "Next".</summary>
    public static GuiSkin LevelComplete(ScreenPictures p)
    {
        var skin = new GuiSkin("LevelCompleteSkin");
        skin.Box = Picture("box", p.LevelCompletePanel);
        skin.Label = NumberLabel();
        skin.Add(Button("Replay", p.Replay)).Add(Button("Home", p.HomeSmall)).Add(Button("Next", p.Next));
        return skin;
    }

    /// <summary>The declared but unused best-score style of the end-of-run screens.</summary>
    public static GuiStyle BestScore() => NumberLabel().Clone("bestScoreLbl");

    /// <summary>
    /// White bold numbers at the top left of their label rectangles, so that they sit in the panels' dark slots
    /// (from design x 392, 6 units above each row to 54 below) right of the captions.
    /// </summary>
    private static GuiStyle NumberLabel()
    {
        var s = new GuiStyle("label")
        {
            FontSize = NumberFontSize, Bold = true, Alignment = TextAnchor.UpperLeft, Padding = new RectOffset(6, 0, 0, 0),
        };
        foreach (var st in new[] { s.Normal, s.Hover, s.Active, s.OnNormal, s.OnHover, s.OnActive }) st.TextColor = NumberColor;
        return s;
    }

    private static GuiStyle Picture(string name, Texture2D t) => GuiStyle.FromPictures(name, t);

    /// <summary>A button drawn by its pictures: at rest, under the pointer, pressed.</summary>
    private static GuiStyle Button(string name, ButtonLooks looks) =>
        GuiStyle.FromPictures(name, looks.Normal, looks.Hover, looks.Active);
}
