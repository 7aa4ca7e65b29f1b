/*
 * Runs the real program in a window on a virtual X display while something it would normally find
 * is missing, such as fonts or a sound server, or while the window has an extreme size. The tests
 * alter only the child's environment or arguments and go through RunWindow, which checks for a
 * clean exit and hands back the log in place of the console output. Each run is a short one with
 * seeded random input, and the closing line with seed and frame count proves that it got to its
 * last frame.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Clearround.EndToEnd.Robustness;

/// <summary>The real program in a window under Xvfb, on a machine without fonts or sound, at odd window sizes.</summary>
[Collection(WindowCollection.Name)]
public sealed class HostileWindowTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly ITestOutputHelper output;
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-hostile-window-").FullName;

    public HostileWindowTests(XvfbDisplay display, ITestOutputHelper output)
    {
        this.display = display;
        this.output = output;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Exit code and unhandled exceptions are checked on the console output first; then Output is
    /// replaced by the text of the log, which is what the callers search. A null environment
    /// changes nothing in the child's variables.
    /// </summary>
    private ProgramRun RunWindow(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var log = Path.Combine(dir, "log.txt");
        var run = ProgramUnderTest.Run(args.Concat(new[] { "--prefs", Path.Combine(dir, "p.json"), "--log", log }), display.Display, environment);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain("Unhandled exception", run.Output);
        return run with { Output = File.ReadAllText(log) };
    }

    [XvfbFact]
    public void Without_any_system_font_the_game_says_so_and_draws_with_its_own()
    {
        // no font files in the data folders and a fontconfig set-up that knows no fonts at all: fc-match answers nothing
        var config = Path.Combine(dir, "fonts.conf");
        File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"fonts.dtd\">\n<fontconfig></fontconfig>\n");
        var run = RunWindow(new Dictionary<string, string?> { ["FONTCONFIG_FILE"] = config, ["FONTCONFIG_PATH"] = dir, ["XDG_DATA_DIRS"] = dir },
            "--frames", "20", "--monkey", "4");
        Assert.Contains("No TrueType font found", run.Output);
        Assert.Contains("Monkey seed 4: 20 frames", run.Output);
    }

    [XvfbFact]
    public void Without_a_sound_system_the_game_says_so_and_runs_silent()
    {
        // no sound server to reach; a machine without sound cards then has no device at all
        var empty = Directory.CreateDirectory(Path.Combine(dir, "runtime")).FullName;
        // The empty runtime folder holds no server socket, and the null value removes PULSE_SERVER
        // from the child, so an inherited address cannot lead it to a server.
        var run = RunWindow(new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = empty, ["PULSE_SERVER"] = null },
            "--frames", "20", "--monkey", "5");
        // Sound cards can be reached without a server, so where /dev/snd exists the silent message
        // is not demanded; the run must still reach its end.
        if (Directory.Exists("/dev/snd"))
            output.WriteLine("this machine has sound cards: the silent start-up could not be forced; the run went on with them");
        else
            Assert.Contains("No sound device found: the game runs silent.", run.Output);
        Assert.Contains("Monkey seed 5: 20 frames", run.Output);
    }

    [XvfbTheory]
    [InlineData(1, 1)]
    [InlineData(300, 200)]
    [InlineData(3840, 2160)]
    public void Odd_window_sizes_take_random_input(int width, int height)
    {
        string w = width.ToString(CultureInfo.InvariantCulture), h = height.ToString(CultureInfo.InvariantCulture);
        // The width doubles as the seed, so the three sizes get different input that can be
        // repeated: 300 x 200 runs with seed 300, and the closing line must name it.
        var run = RunWindow(null, "--frames", "16", "--width", w, "--height", h, "--monkey", w);
        Assert.Contains($"Monkey seed {w}: 16 frames", run.Output);
    }
}
