using System.Numerics;
using Clearround.Platform;
using static Clearround.Game.Content.Geo;

namespace Clearround.Game.Content;

/// <summary>The three looks of a GUI button: at rest, under the pointer, and pressed.</summary>
public sealed record ButtonLooks(Texture2D Normal, Texture2D Hover, Texture2D Active);

/// <summary>The two looks of a gallery button: at rest and pressed.</summary>
public sealed record TwoLooks(Texture2D Normal, Texture2D Pressed);

/// <summary>
/// Every 2D picture of the game, drawn in code on first use and cached for the life of the process.
/// Small GUI pictures are drawn at twice their design size (<see cref="Sharp"/>) so they stay crisp when the GUI
/// scales them up; full-screen pictures are drawn at their 1024 x 768 (or 768 x 1024) design size.
/// </summary>
public static partial class Pictures
{
    /// <summary>Pixels per design unit of the small GUI pictures.</summary>
    public const float Sharp = 2f;

    private static Lazy<T> Once<T>(Func<T> make) => new(make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// A picture of the design size at <paramref name="scale"/>: its size is known at once, its pixels are drawn
    /// (or read back from the picture cache) only when a backend first asks for them.
    /// </summary>
    private static Texture2D Make(string name, float w, float h, float scale, Action<Canvas> draw)
    {
        var (pw, ph) = Canvas.DesignPixels(w, h, scale);
        string full = "Pictures/" + name;
        return new Texture2D(full, pw, ph, () => ContentCache.Shared.Pixels(full, pw, ph, () =>
        {
            using var scratch = Arena.Begin();
            var c = Canvas.ForDesign(w, h, scale);
            draw(c);
            return c.ToRgba8();
        }))
        { ReadBack = into => ContentCache.Shared.ReadPixels(full, pw, ph, into) };
    }

    private static ButtonLooks Buttons(string name, float w, float h, Color color, Action<Canvas, float, float, float> content, float radius = -1) =>
        new(Make(name + "/Normal", w, h, Sharp, c => Widgets.Button(c, 0, 0, w, h, color, Look.Normal, content, radius)),
            Make(name + "/Hover", w, h, Sharp, c => Widgets.Button(c, 0, 0, w, h, color, Look.Hover, content, radius)),
            Make(name + "/Active", w, h, Sharp, c => Widgets.Button(c, 0, 0, w, h, color, Look.Active, content, radius)));

    private static Action<Canvas, float, float, float> Labelled(Func<float, float, float, Figure>? icon, string word,
        float textScale = 0.36f, float iconScale = 0.62f) =>
        (c, cx, cy, fh) => Widgets.IconAndWord(c, cx, cy, fh, icon, word, textScale, iconScale, c.DesignWidth * 0.84f);

    // ---------------- buttons ----------------

    private static readonly Lazy<ButtonLooks> playWide = Once(() =>
        Buttons("PlayWide", 280, 57, Palette.Green, Labelled(Icons.PlayTriangle, "Play", 0.5f, 0.7f)));
    private static readonly Lazy<ButtonLooks> playMenu = Once(() =>
        Buttons("PlayMenu", 210, 140, Palette.Green, (c, cx, cy, fh) =>
        {
            float s = fh * 0.46f;
            float iy = cy - fh * 0.2f;
            Widgets.Emblem(c, Icons.PlayTriangle(cx + s * 0.06f, iy, s), Widgets.IconWhite(iy - s / 2, iy + s / 2), Palette.Ink, fh * 0.035f);
            c.DrawText("Play", cx, cy + fh * 0.4f, TextStyle.Sign(fh * 0.22f));
        }, 34));
    private static readonly Lazy<ButtonLooks> resume = Once(() => Buttons("Resume", 300, 130, Palette.Green, Labelled(Icons.PlayTriangle, "Resume", 0.3f, 0.56f)));
    private static readonly Lazy<ButtonLooks> restart = Once(() => Buttons("Restart", 300, 130, Palette.Orange, Labelled(Icons.CircleArrow, "Restart", 0.3f, 0.6f)));
    private static readonly Lazy<ButtonLooks> home = Once(() => Buttons("Home", 300, 130, Palette.Blue, Labelled(Icons.House, "Home", 0.3f, 0.58f)));
    private static readonly Lazy<ButtonLooks> replay = Once(() => Buttons("Replay", 217, 90, Palette.Orange, Labelled(Icons.CircleArrow, "Replay", 0.32f, 0.6f)));
    private static readonly Lazy<ButtonLooks> homeSmall = Once(() => Buttons("HomeSmall", 217, 90, Palette.Blue, Labelled(Icons.House, "Home", 0.34f, 0.6f)));
    private static readonly Lazy<ButtonLooks> next = Once(() => Buttons("Next", 217, 90, Palette.Green, Labelled(Icons.DoubleChevron, "Next", 0.34f, 0.58f)));
    private static readonly Lazy<ButtonLooks> pause = Once(() => Buttons("Pause", 67, 75, Palette.Blue, Labelled(Icons.PauseBars, "", 0.3f, 0.62f), 16));
    private static readonly Lazy<ButtonLooks> yes = Once(() => Buttons("Yes", 180, 72, Palette.Green, Labelled(Icons.Check, "Yes", 0.38f, 0.6f)));
    private static readonly Lazy<ButtonLooks> no = Once(() => Buttons("No", 180, 72, Palette.Red, Labelled(Icons.Cross, "No", 0.38f, 0.56f)));
    private static readonly Lazy<ButtonLooks> more = Once(() => Buttons("More", 180, 72, Palette.Blue, Labelled(Icons.Dots, "More", 0.38f, 0.56f)));
    private static readonly Lazy<ButtonLooks> tryIt = Once(() => Buttons("TryIt", 180, 72, Palette.Gold.Darker(0.08f), Labelled(Icons.Star, "Try it", 0.38f, 0.62f)));

    /// <summary>"Play" on the instructions screen (design 280 x 57).</summary>
    public static ButtonLooks PlayWide => playWide.Value;
    /// <summary>"Play" on the main menu (design 210 x 140).</summary>
    public static ButtonLooks PlayMenu => playMenu.Value;
    /// <summary>Pause menu buttons (design 300 x 130).</summary>
    public static ButtonLooks Resume => resume.Value;
    public static ButtonLooks Restart => restart.Value;
    public static ButtonLooks Home => home.Value;
    /// <summary>End-screen buttons (design 217 x 90).</summary>
    public static ButtonLooks Replay => replay.Value;
    public static ButtonLooks HomeSmall => homeSmall.Value;
    public static ButtonLooks Next => next.Value;
    /// <summary>The in-run pause button (design 67 x 75).</summary>
    public static ButtonLooks Pause => pause.Value;
    /// <summary>Exit panel buttons (design 180 x 72).</summary>
    public static ButtonLooks Yes => yes.Value;
    public static ButtonLooks No => no.Value;
    public static ButtonLooks More => more.Value;
    public static ButtonLooks TryIt => tryIt.Value;
}
