/*
 * Turns the game's own command-line options into typed values that scenes can read. Specs declares
 * the option names, Validate checks the raw text and returns an error message or null, and From
 * builds the GameOptions. From reports no errors itself, so Validate has to run first: a bad
 * number would otherwise throw in int.Parse, and an unknown autoplay word would quietly become
 * None.
 */
using Clearround.Platform;

namespace Clearround.Game;

/// <summary>
/// Off comes first and so is the default, which is what Autoplay keeps when the option is absent;
/// None has to be asked for with "none".
/// </summary>
public enum AutoplayMode { Off, Perfect, Late, None, OneLate }

/// <summary>The game's own start-up choices (from the command line), available to scenes as a service.</summary>
public sealed class GameOptions
{
    /// <summary>The scene the start-up scene goes on to.</summary>
    public string FirstScene { get; set; } = "MainMenu_3D_Scene";
    /// <summary>
    /// Null when not given, otherwise the number as typed, from 1, whereas GallaryCar.cur_car
    /// counts levels from 0.
    /// </summary>
    public int? Level { get; set; }
    public int? Horse { get; set; }
    public AutoplayMode Autoplay { get; set; }
    public bool Gizmos { get; set; }
    public int? MonkeySeed { get; set; }
    public int? SoakLoads { get; set; }
    public int Seed { get; set; }
    /// <summary>The graphics setting for this run only, over the settings file and the saved choice.</summary>
    public GraphicsSetting? Graphics { get; set; }

    /// <summary>
    /// Validate and From look these names up as literal keys in Extra, so a renamed option must
    /// change in all three places.
    /// </summary>
    public static readonly OptionSpec[] Specs =
    {
        new("level", "1..4", "select this course level before the first scene loads, as the gallery would"),
        new("horse", "0|1", "set the saved horse choice (0 standard, 1 royal) before the first scene loads"),
        new("autoplay", "perfect|late|none|one-late", "ride the run through the player's controls"),
        new("gizmos", null, "show the course designer's debug view (F3 toggles it in the window)"),
        new("monkey", "SEED", "drive the game with random input from this seed"),
        new("soak", "N", "load the gameplay and loading scenes in turn N times and report memory"),
        new("graphics", "auto|low|medium|high", "the graphics setting for this run (over the settings file and the menu's choice)"),
    };

    /// <summary>
    /// Returns the message of the first check that fails, or null when all pass; an option that was
    /// not given skips its check.
    /// </summary>
    public static string? Validate(LaunchOptions o, Scenes.SceneTable scenes)
    {
        // Compares the text itself, so "01" is refused although it would parse as 1.
        if (o.Extra.TryGetValue("level", out var l) && l is not ("1" or "2" or "3" or "4")) return $"--level must be 1, 2, 3 or 4, not '{l}'";
        if (o.Extra.TryGetValue("horse", out var h) && h is not ("0" or "1")) return $"--horse must be 0 or 1, not '{h}'";
        if (o.Extra.TryGetValue("autoplay", out var a) && a is not ("perfect" or "late" or "none" or "one-late"))
            return $"--autoplay must be perfect, late, none or one-late, not '{a}'";
        if (o.Extra.TryGetValue("monkey", out var m) && !int.TryParse(m, out _)) return $"--monkey needs a whole-number seed, not '{m}'";
        if (o.Extra.TryGetValue("soak", out var s) && (!int.TryParse(s, out var n) || n < 1)) return $"--soak needs a count above 0, not '{s}'";
        if (o.Extra.TryGetValue("graphics", out var q) && GraphicsNames.Parse(q) is null)
            return $"--graphics must be auto, low, medium or high, not '{q}'";
        if (o.Scene is { } scene && !scenes.Knows(scene)) return $"there is no scene named '{scene}'; the scenes are {scenes.Describe()}";
        return null;
    }

    public static GameOptions From(LaunchOptions o)
    {
        var g = new GameOptions { Seed = o.Seed };
        if (o.Scene != null) g.FirstScene = o.Scene;
        if (o.Extra.TryGetValue("level", out var l)) g.Level = int.Parse(l, System.Globalization.CultureInfo.InvariantCulture);
        if (o.Extra.TryGetValue("horse", out var h)) g.Horse = int.Parse(h, System.Globalization.CultureInfo.InvariantCulture);
        // "none" has no arm of its own and reaches None through the discard.
        if (o.Extra.TryGetValue("autoplay", out var a))
            g.Autoplay = a switch { "perfect" => AutoplayMode.Perfect, "late" => AutoplayMode.Late, "one-late" => AutoplayMode.OneLate, _ => AutoplayMode.None };
        // Presence alone turns this on; any value is ignored.
        g.Gizmos = o.Extra.ContainsKey("gizmos");
        if (o.Extra.TryGetValue("monkey", out var m)) g.MonkeySeed = int.Parse(m, System.Globalization.CultureInfo.InvariantCulture);
        if (o.Extra.TryGetValue("soak", out var s)) g.SoakLoads = int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
        if (o.Extra.TryGetValue("graphics", out var q)) g.Graphics = GraphicsNames.Parse(q);
        return g;
    }
}
