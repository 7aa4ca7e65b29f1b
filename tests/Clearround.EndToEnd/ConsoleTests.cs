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
        static int LibraryLines(ProgramRun r) =>
            (r.Output + r.Errors).Split('\n').Count(l => l.StartsWith("INFO:", StringComparison.Ordinal) || l.StartsWith("WARNING:", StringComparison.Ordinal));

        var quiet = DesktopProgram.Run(Args(), display.Display);
        var verbose = DesktopProgram.Run(Args("--verbose"), display.Display);

        Assert.True(quiet.ExitCode == 0 && verbose.ExitCode == 0, quiet.Output + quiet.Errors + verbose.Errors);
        Assert.Equal(0, LibraryLines(quiet));
        Assert.True(LibraryLines(verbose) > 10, verbose.Output);
        Assert.Contains("Scene loaded: MainMenu_3D_Scene", quiet.Output);
    }
}
