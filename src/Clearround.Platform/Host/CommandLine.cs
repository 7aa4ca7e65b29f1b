/*
 * Turns the program's argument list into a typed options object and builds the usage text. Parse
 * makes one left-to-right pass: it splits each argument into a name and an optional inline value,
 * then a switch picks the property to fill and the helper that checks the text. Names the switch
 * does not know are looked up among the options the game passes in. Bad input of any kind ends the
 * pass with a CommandLineException, so a caller gets either complete options or none.
 */
using System.Globalization;
using System.Text;

namespace Clearround.Platform;

/// <summary>A bad command line; the launcher prints it with the usage and exits with code 2.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }
}

/// <summary>An option the game adds to the command line.</summary>
public sealed record OptionSpec(string Name, string? ValueName, string Help);

/// <summary>The parsed command line.</summary>
public sealed class LaunchOptions
{
    public string? Scene { get; set; }
    public bool Headless { get; set; }
    /// <summary>
    /// Null means no limit was given; a parsed value is above 0, as it is for Frames.
    /// </summary>
    public double? Seconds { get; set; }
    public long? Frames { get; set; }
    public string? InputFile { get; set; }
    public string? PrefsFile { get; set; }
    public string? LogFile { get; set; }
    public string? Screenshot { get; set; }
    public double ScreenshotAt { get; set; } = 2.0;
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>
    /// Tells an explicit --width 1280 from the default, which Width alone cannot show; HeightGiven
    /// does the same for Height.
    /// </summary>
    public bool WidthGiven { get; set; }
    public bool HeightGiven { get; set; }
    public bool Fullscreen { get; set; }
    public int Seed { get; set; }
    public bool Help { get; set; }
    /// <summary>The window's own library may print its informational messages and warnings too.</summary>
    public bool Verbose { get; set; }
    /// <summary>Print one line of frame statistics at exit.</summary>
    public bool Stats { get; set; }
    /// <summary>The game's own options by name (without "--"): the value, or "" for a flag.</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Only Usage reads this table. Parse has its own switch, so a new platform option needs an
    /// entry here and a case there, or it is accepted without help or listed but rejected as
    /// unknown.
    /// </summary>
    public static readonly OptionSpec[] PlatformOptions =
    {
        new("scene", "NAME", "load this scene after start-up instead of the main menu"),
        new("headless", null, "run without a window at 60 simulated frames a second, as fast as possible"),
        new("seconds", "S", "end after S seconds (simulated seconds when headless)"),
        new("frames", "N", "end after N frames"),
        new("input", "FILE", "replay a timeline of key, pointer and touch events"),
        new("prefs", "FILE", "keep preferences in FILE instead of the user's data folder"),
        new("log", "FILE", "also write the engine log to FILE"),
        new("screenshot", "FILE", "save a PNG of the window (with --at)"),
        new("at", "SECONDS", "when to take the screenshot (default 2)"),
        new("platform", "desktop|android|iphone", "the platform the scripts see"),
        new("width", "PIXELS", "window or headless screen width (default 1280)"),
        new("height", "PIXELS", "window or headless screen height (default 720)"),
        new("fullscreen", null, "start in fullscreen (F11 or Alt+Enter toggles)"),
        new("seed", "N", "seed for anything random"),
        new("verbose", null, "also print the window library's warnings and messages (only its errors otherwise)"),
        new("stats", null, "at exit, print frames drawn, mean/median/p99 frame ms, graphics levels and peak memory"),
        new("help", null, "show this help"),
    };

    /// <summary>
    /// A repeated option overwrites the earlier one, and --help does not stop the pass, so a bad
    /// argument after it still throws. Two game options with the same name make ToDictionary throw
    /// an ArgumentException before any argument is read.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, IReadOnlyList<OptionSpec> gameOptions)
    {
        var o = new LaunchOptions();
        var extras = gameOptions.ToDictionary(g => g.Name, StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Every option needs the long form: "-x", a bare word and a lone "--" all end here.
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
                throw new CommandLineException($"unexpected argument '{a}'");
            var name = a[2..];
            string? inline = null;
            // Only the first '=' splits, so "--log=a=b" gives the name "log" and the value "a=b".
            // "--log=" gives an empty inline value, which is not the same as null.
            int eq = name.IndexOf('=');
            if (eq >= 0) { inline = name[(eq + 1)..]; name = name[..eq]; }
            string Value()
            {
                if (inline != null) return inline;
                // A following argument that starts with "--" counts as the next option, so such a
                // value must be written inline, as in "--log=--x". A single dash passes: "--seed
                // -5" reads -5.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"--{name} needs a value");
                // Moves the loop's own index, so the value is not read again as an option; call
                // this at most once per option.
                return args[++i];
            }
            void Flag()
            {
                // Even "--headless=" is refused, because its inline value is empty rather than
                // null.
                if (inline != null) throw new CommandLineException($"--{name} takes no value");
            }
            switch (name)
            {
                case "scene": o.Scene = Value(); break;
                case "headless": Flag(); o.Headless = true; break;
                case "seconds": o.Seconds = PositiveDouble(name, Value()); break;
                case "frames": o.Frames = PositiveLong(name, Value()); break;
                case "input": o.InputFile = FileName(name, Value()); break;
                case "prefs": o.PrefsFile = FileName(name, Value()); break;
                case "log": o.LogFile = FileName(name, Value()); break;
                case "screenshot": o.Screenshot = FileName(name, Value()); break;
                case "at": o.ScreenshotAt = NonNegativeDouble(name, Value()); break;
                case "platform":
                    o.Platform = Value().ToLowerInvariant() switch
                    {
                        "desktop" => RuntimePlatform.Desktop,
                        "android" => RuntimePlatform.Android,
                        "iphone" => RuntimePlatform.IPhone,
                        var v => throw new CommandLineException($"--platform must be desktop, android or iphone, not '{v}'"),
                    };
                    break;
                case "width": o.Width = Size(name, Value()); o.WidthGiven = true; break;
                case "height": o.Height = Size(name, Value()); o.HeightGiven = true; break;
                case "fullscreen": Flag(); o.Fullscreen = true; break;
                case "seed":
                    var seed = Integer(name, Value());
                    // The range is checked on the long before the cast, which would otherwise
                    // wrap: 4294967297 would become 1.
                    o.Seed = seed is >= int.MinValue and <= int.MaxValue ? (int)seed : throw new CommandLineException("--seed must fit in 32 bits");
                    break;
                case "help": Flag(); o.Help = true; break;
                case "verbose": Flag(); o.Verbose = true; break;
                case "stats": Flag(); o.Stats = true; break;
                default:
                    // Reached only when no case above matched, so a game option that shares a
                    // platform option's name never gets here.
                    if (!extras.TryGetValue(name, out var option)) throw new CommandLineException($"unknown option --{name}");
                    // A flag is recorded by the presence of its key. An empty string does not
                    // prove a flag, since "--name=" stores one for an option that takes a value.
                    if (option.ValueName is null) { Flag(); o.Extra[name] = ""; }
                    else o.Extra[name] = Value();
                    break;
            }
        }
        return o;
    }

    public static string Usage(string program, IReadOnlyList<OptionSpec> gameOptions, string? scenes = null)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"usage: {program} [options]");
        sb.AppendLine();
        foreach (var option in PlatformOptions.Concat(gameOptions))
        {
            var left = option.ValueName is null ? $"--{option.Name}" : $"--{option.Name} {option.ValueName}";
            // Pads the left column to 34 characters without cutting longer text; the --platform
            // entry takes 33, and anything over 34 pushes its help to the right.
            sb.AppendLine($"  {left,-34} {option.Help}");
        }
        if (scenes != null)
        {
            sb.AppendLine();
            sb.AppendLine("scenes: " + scenes);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces but no decimals or digit grouping, whatever
    /// the user's locale. A number too large for a long gets the same message as text that is no
    /// number.
    /// </summary>
    private static long Integer(string name, string v) =>
        long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r
            : throw new CommandLineException($"--{name} needs a whole number, not '{v}'");

    /// <summary>
    /// Checks the text only, not whether the file exists or can be written.
    /// </summary>
    private static string FileName(string name, string v) =>
        string.IsNullOrWhiteSpace(v) || v.Contains('\0') ? throw new CommandLineException($"--{name} needs a file name") : v;

    private static long PositiveLong(string name, string v)
    {
        var r = Integer(name, v);
        return r > 0 ? r : throw new CommandLineException($"--{name} must be above 0");
    }

    private static int Size(string name, string v)
    {
        var r = Integer(name, v);
        // The upper bound also makes the cast to int lossless.
        return r is >= 1 and <= 16384 ? (int)r : throw new CommandLineException($"--{name} must be 1..16384 pixels");
    }

    /// <summary>
    /// The invariant culture makes "1.5" mean the same everywhere, and exponents such as "1e3" are
    /// accepted. NaN fails the r &gt;= 0 test and infinity fails IsFinite.
    /// </summary>
    private static double NonNegativeDouble(string name, string v) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) && r >= 0 && double.IsFinite(r) ? r
            : throw new CommandLineException($"--{name} needs a number of seconds, not '{v}'");

    /// <summary>
    /// Zero gets past the first check and is refused here as not above 0, while -1 already fails in
    /// NonNegativeDouble with its message.
    /// </summary>
    private static double PositiveDouble(string name, string v)
    {
        var r = NonNegativeDouble(name, v);
        return r > 0 ? r : throw new CommandLineException($"--{name} must be above 0");
    }
}
