/*
 * Presses the mouse for about ten milliseconds at a time in the game's real window and counts, in
 * the game's own log, the browse steps that follow. The attribute settles whether the test can
 * run: it needs a usable X display and xdotool. The test starts the game, polls the log until the
 * gallery is loaded, looks the window up by its title and only then clicks, because the clicks
 * need a window id and a loaded scene. The log is the way back from the game, so it is read while
 * the game may still be writing it.
 */
using System.Diagnostics;
using Clearround.EndToEnd.Robustness;

namespace Clearround.EndToEnd;

/// <summary>A window test that sends real mouse events with xdotool: skipped, with the reason, where it cannot run.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        // The display's own reason wins; the search for xdotool happens only when Unavailable is
        // null. While Skip stays null the test runs.
        if (XvfbDisplay.Unavailable is { } why) Skip = why;
        else if (!QuickClickTests.HasXdotool) Skip = "xdotool is not on PATH (install the xdotool package to send real clicks)";
    }
}

/// <summary>Clicks shorter than a frame, sent to the real window by the X server.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-clicks-").FullName;

    public QuickClickTests(XvfbDisplay display) => this.display = display;

    /// <summary>
    /// An unset PATH counts as an empty one, which has no folders to look in, so the result is
    /// false.
    /// </summary>
    public static bool HasXdotool =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, "xdotool")));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The exit code is not looked at: a search that prints no window id surfaces later, when
    /// First() throws on the empty list.
    /// </summary>
    private string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>
    /// The wide sharing flags let the file open beside a writer that holds it. A log not yet
    /// created reads as empty text, so polling can begin before the game has made it.
    /// </summary>
    private static string ReadShared(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (FileNotFoundException) { return ""; }
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        // A last look after the deadline, for a condition that came true during the final sleep.
        return condition();
    }

    [XdotoolFact]
    public void Twenty_clicks_of_ten_milliseconds_on_the_gallery_arrows_make_twenty_browse_steps()
    {
        string log = Path.Combine(dir, "log.txt");
        using var game = ProgramUnderTest.Start(new[]
        {
            "--scene", "Select_Level", "--seconds", "90", "--prefs", Path.Combine(dir, "p.json"), "--log", log,
        }, display.Display);
        Assert.True(WaitFor(() => ReadShared(log).Contains("Scene loaded: Select_Level"), TimeSpan.FromSeconds(60)),
            $"the gallery did not open\n{game.Output}\n{game.Errors}");
        Thread.Sleep(2000);
        var window = Xdotool("search", "--sync", "--name", "^Clearround$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();

        // three on "next", three on "previous", and so on: each click moves the level shown, none hits an end
        // (the arrows sit at the picture's sides, 0.55 window heights from the middle of a 1280 x 720 window)
        var next = new[] { "1036", "324" };
        // Half of 1280 is 640 and 0.55 times 720 is 396, so the arrows lie at 640 + 396 = 1036 and
        // 640 - 396 = 244.
        var previous = new[] { "244", "324" };
        for (int i = 0; i < 20; i++)
        {
            var at = i / 3 % 2 == 0 ? next : previous;
            Xdotool("mousemove", "--window", window, at[0], at[1]);
            Thread.Sleep(50);
            Xdotool("mousedown", "1");
            Thread.Sleep(10);
            Xdotool("mouseup", "1");
            Thread.Sleep(250);
        }

        int Steps() => ReadShared(log).Split('\n').Count(l => l.Contains("] p2", StringComparison.Ordinal));
        WaitFor(() => Steps() >= 20, TimeSpan.FromSeconds(10));
        // Half a second more lets a surplus step reach the log, so the equality below catches too
        // many steps as well as too few.
        Thread.Sleep(500);
        Assert.Equal(20, Steps());
        Assert.False(game.HasExited, $"the game ended early\n{game.Output}\n{game.Errors}");
    }
}
