using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// Tells the renderer which pictures the run's overlay screens are about to draw, so that it can fetch those
/// it let go (they are read back from the disk cache) before a frame needs them: while the pause menu shows, its
/// background and buttons' looks; from the pass in which the run ends, the end panel's; and with each of these
/// the loading picture the buttons cover the screen with, and the loading scene's copy of it, which that scene's
/// first frame draws. Its GUI pass runs after the screens', so a press of the pause button is seen in the same
/// pass and the pictures come a whole frame before the menu is drawn. Where the course kept its pictures (no
/// disk cache to give them back) this asks for nothing.
/// </summary>
public sealed class PanelPicturesAhead : Behaviour
{
    public Texture2D[] pauseMenu = [];
    public Texture2D[] gameOver = [];
    public Texture2D[] levelComplete = [];
    /// <summary>What the screen shows while the scene is left (the loading pictures).</summary>
    public Texture2D[] leaving = [];

    /// <summary>The lists for these screen pictures, the loading scene's copy of the loading picture with them.</summary>
    public void Set(ScreenPictures p)
    {
        var loading = new[] { p.Loading, BottomUpTexture.Of(p.Loading) };
        pauseMenu = [p.PauseMenuBackground, .. Looks(p.Resume, p.Restart, p.Home), .. loading];
        gameOver = [p.GameOverPanel, p.GameOverNotice, .. Looks(p.Replay, p.HomeSmall), .. loading];
        levelComplete = [p.LevelCompletePanel, .. Looks(p.Replay, p.HomeSmall, p.Next), .. loading];
        leaving = loading;
    }

    private static IEnumerable<Texture2D> Looks(params Content.ButtonLooks[] looks) =>
        looks.SelectMany(l => new[] { l.Normal, l.Hover, l.Active });

    /// <summary>The list the next frames need, or null while the run is live or not started.</summary>
    public Texture2D[]? Wanted()
    {
        if (PauseController_Script.paused) return pauseMenu;
        if (Horse_Run.IsGameOver) return gameOver;
        if (Horse_Run.IsCongrulations) return levelComplete;
        if (Horse_Run.GameOverGUI) return leaving;
        return null;
    }

    public override void OnGUI()
    {
        // the panel's own picture shows late only where the course let it go (a disk cache gives it back)
        if (Wanted() is not { } wanted || !wanted[0].MayShowLate) return;
        Engine.Backends.Renderer.FetchAhead(wanted);
    }
}
