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
            "--seconds", "7", "--screenshot", shot, "--at", "6", "--prefs", Path.Combine(dir, "p.json"), "--log", log,
        }, display.Display);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string text = File.ReadAllText(log);
        Assert.Contains("Scene loaded: MainMenu_3D_Scene", text);
        Assert.Contains("Screenshot saved: " + shot, text);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 16, "the screenshot is (nearly) one flat colour");
    }

    /// <summary>
    /// On a screen smaller than the default window (a small laptop's 1024x600) the window is shrunk to fit, so the
    /// menu's buttons at its bottom are on screen; a size asked for on the command line is kept.
    /// </summary>
    [XvfbTheory]
    [InlineData(false, 921, 518)]
    [InlineData(true, 1280, 720)]
    public void The_default_window_fits_a_small_screen(bool sizeGiven, int width, int height)
    {
        using var small = XvfbDisplay.WithScreen("1024x600x24");
        if (small.Display == display.Display) return; // no Xvfb of our own: the screen's size is not ours to choose
        string shot = Path.Combine(dir, "small.png");
        var args = new List<string> { "--frames", "20", "--screenshot", shot, "--at", "0", "--prefs", Path.Combine(dir, "p.json") };
        if (sizeGiven) args.AddRange(new[] { "--width", "1280", "--height", "720" });
        var run = DesktopProgram.Run(args, small.Display);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
    }

    [XvfbFact]
    public void The_showcase_s_lines_stand_out_from_the_sky_and_the_sand_under_them()
    {
        string shot = Path.Combine(dir, "showcase.png");
        var run = DesktopProgram.Run(new[]
        {
            "--scene", "Showcase", "--seconds", "6", "--screenshot", shot, "--at", "5", "--prefs", Path.Combine(dir, "p.json"),
        }, display.Display);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var png = PngImage.Load(shot);

        // the boxes at 1280x720, 2.5 % of the height in from the left: the help line's foot 2 % of the height above
        // the bottom (on the sand), the status line's top 2 % below the top (on the sky)
        AssertStandsOut(png, "help line", 18, 700, 678, 705);
        AssertStandsOut(png, "status line", 18, 1000, 15, 48);
    }

    /// <summary>
    /// The median contrast against the ground of every pixel in the box that is not the ground (glyphs, their edges
    /// and their drop shadow) is at least 4.5.
    /// </summary>
    private static void AssertStandsOut(PngImage png, string what, int x0, int x1, int y0, int y1)
    {
        var lum = new List<double>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                uint p = png.Pixel(x, y);
                lum.Add(Luminance((byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8)));
            }
        lum.Sort();
        double ground = lum[lum.Count / 2];
        double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
        var ink = lum.Where(l => Math.Abs(l - ground) > 0.08).Select(l => Ratio(ground, l)).Order().ToList();
        Assert.True(ink.Count > 500, $"no {what} found ({ink.Count} pixels apart from the ground)");
        double best = ink[ink.Count / 2];
        Assert.True(best >= 4.5, $"the {what}'s ink against the ground: median contrast {best:F2} (ground {ground:F3})");
    }

    private static double Luminance(byte r, byte g, byte b)
    {
        static double Lin(byte c) => c / 255.0 <= 0.04045 ? c / 255.0 / 12.92 : Math.Pow((c / 255.0 + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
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

    [XvfbFact]
    public void A_screenshot_in_a_place_that_cannot_be_written_says_why_and_the_run_fails()
    {
        // nothing, root included, creates files in /proc
        var shot = "/proc/clearround-shot.png";
        var run = DesktopProgram.Run(new[] { "--frames", "20", "--screenshot", shot, "--at", "0", "--prefs", Path.Combine(dir, "p.json") },
            display.Display);
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains($"Screenshot not saved: {shot}: the place cannot be written", run.Output);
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
    [InlineData("shot.jpg", "screenshots are PNG files, not .jpg")]
    [InlineData("/tmp", "it is a directory")]
    [InlineData("/etc/hostname/shot.png", "/etc/hostname is a file, not a directory")]
    public void A_screenshot_name_that_cannot_work_exits_2_before_the_window_opens(string shot, string why)
    {
        var run = DesktopProgram.Run(new[] { "--frames", "5", "--screenshot", shot }, display: null);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"error: cannot save the screenshot {shot}: {why}", run.Errors);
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
