namespace Clearround.EndToEnd;

/// <summary>The real desktop program, started as a child process in an X display.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopRunTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-e2e-").FullName;

    public DesktopRunTests(XvfbDisplay display) => this.display = display;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [XvfbFact]
    public void Game_runs_in_a_window_and_saves_a_screenshot_of_the_main_menu()
    {
        string shot = Path.Combine(dir, "menu.png"), log = Path.Combine(dir, "log.txt");
        var run = DesktopProgram.Run(new[]
        {
            "--seconds", "4", "--screenshot", shot, "--at", "3", "--prefs", Path.Combine(dir, "p.json"), "--log", log,
        }, display.Display);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string text = File.ReadAllText(log);
        Assert.Contains("Scene loaded: MainMenu_3D_Scene", text);
        Assert.Contains("Screenshot saved: " + shot, text);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 16, "the screenshot is (nearly) one flat colour");
    }

    [XvfbTheory]
    [InlineData(1, 1)]
    [InlineData(300, 200)]
    [InlineData(1919, 1079)]
    public void Odd_window_sizes_run_and_draw(int width, int height)
    {
        string shot = Path.Combine(dir, $"shot{width}x{height}.png");
        var run = DesktopProgram.Run(new[]
        {
            "--frames", "20", "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--at", "0", "--prefs", Path.Combine(dir, "p.json"),
        }, display.Display);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var png = PngImage.Load(shot);
        Assert.True(png.Width >= 1 && png.Height >= 1);
    }
}

/// <summary>Start-up failures that need no display: they end with a clear message and the right exit code.</summary>
public sealed class DesktopStartTests
{
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--width", "0")]
    [InlineData("--platform", "toaster")]
    [InlineData("--level", "9")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("stray")]
    public void A_bad_command_line_exits_2_with_the_usage(params string[] args)
    {
        var run = DesktopProgram.Run(args, display: null);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("error: ", run.Errors);
        Assert.Contains("usage: Clearround.Desktop", run.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":1999")]
    public void Without_a_display_the_game_says_so_and_exits_1(string? displayValue)
    {
        var run = DesktopProgram.Run(new[] { "--frames", "5" }, displayValue);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("error: the game could not start:", run.Errors);
        Assert.Contains("--headless", run.Errors);
    }
}
