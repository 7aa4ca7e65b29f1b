/*
 * Runs the desktop program as a child process on an X display and judges it by its exit code and
 * the text it prints. Both tests go through DesktopProgram.Run for a short run of 20 frames and
 * read the captured streams as lines. Preferences go to a temporary directory made for the test
 * instance and deleted in Dispose.
 */
namespace Clearround.EndToEnd;

/// <summary>What the program prints to its terminal.</summary>
[Collection(WindowCollection.Name)]
public sealed class ConsoleTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-console-").FullName;

    public ConsoleTests(XvfbDisplay display) => this.display = display;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [XvfbFact]
    public void The_window_library_says_nothing_below_an_error_unless_asked_with_verbose()
    {
        string[] Args(params string[] more) => ["--frames", "20", "--prefs", Path.Combine(dir, "p.json"), .. more];
        // Run ends each captured line with a newline, so joining the two streams cannot glue the
        // last line of one to the first of the other.
        static int LibraryLines(ProgramRun r) =>
            (r.Output + r.Errors).Split('\n').Count(l => l.StartsWith("INFO:", StringComparison.Ordinal) || l.StartsWith("WARNING:", StringComparison.Ordinal));

        var quiet = DesktopProgram.Run(Args(), display.Display);
        var verbose = DesktopProgram.Run(Args("--verbose"), display.Display);

        Assert.True(quiet.ExitCode == 0 && verbose.ExitCode == 0, quiet.Output + quiet.Errors + verbose.Errors);
        Assert.Equal(0, LibraryLines(quiet));
        // Shows that the zero above means silence: the same count does find the library's lines
        // once they are asked for.
        Assert.True(LibraryLines(verbose) > 10, verbose.Output);
        Assert.Contains("Scene loaded: MainMenu_3D_Scene", quiet.Output);
    }

    [XvfbFact]
    public void A_sound_server_that_is_not_there_gives_one_line_about_the_silence_and_none_from_the_sound_library()
    {
        // a server named but gone: the sound library then probes ALSA, which finds no card here
        var env = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-such-socket") };
        var run = DesktopProgram.Run(["--frames", "20", "--prefs", Path.Combine(dir, "p.json")], display.Display, environment: env);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.DoesNotContain("ALSA lib", run.Output + run.Errors);
        // Checked only where the machine has no sound devices at all; elsewhere a card may be
        // found and the message rightly missing. Single also fails if the line is repeated.
        if (!Directory.Exists("/dev/snd"))
            Assert.Single(run.Output.Split('\n'), l => l.Contains("No sound device found: the game runs silent.", StringComparison.Ordinal));
        Assert.Contains("Scene loaded: MainMenu_3D_Scene", run.Output);
    }
}
