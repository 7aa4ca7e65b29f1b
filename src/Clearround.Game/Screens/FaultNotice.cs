using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// A short line over the run ("Rail down — fence 4", "Crash!") on a dark plate at the top of the screen, shown
/// for a while of game time (a pause holds it).
/// </summary>
public sealed class FaultNotice
{
    /// <summary>How long a notice stays, in seconds of game time.</summary>
    public const float Seconds = 1.5f;
    /// <summary>Where the notice sits in the 1024 x 768 design space: top centre, clear of the HUD and the pause button.</summary>
    public static readonly Rect Place = new(312, 20, 400, 72);

    private GuiStyle? style;

    /// <summary>The line shown now, or null.</summary>
    public string? Text { get; private set; }
    public float Left { get; private set; }

    public void Show(string text)
    {
        Text = text;
        Left = Seconds;
    }

    /// <summary>Counts a frame of game time off the notice.</summary>
    public void Tick(float deltaTime)
    {
        if (Text is null) return;
        Left -= deltaTime;
        if (Left <= 0f)
        {
            Text = null;
            Left = 0f;
        }
    }

    /// <summary>Draws the notice (in the design space the caller has set up) while it lasts.</summary>
    public void Draw(Gui gui)
    {
        if (Text is null) return;
        style ??= Menus.MenuStyles.Notice("FaultNotice", 34);
        gui.Box(Place, Text, style);
    }
}
