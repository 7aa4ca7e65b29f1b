using System.Diagnostics;

namespace Clearround.EndToEnd;

/// <summary>
/// An X display for the program under test: a private Xvfb on a free display number when Xvfb is installed,
/// otherwise the display this test run already has. Shared by the window tests and stopped after them.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? server;

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable { get; } = FindUnavailableReason();

    public XvfbDisplay() : this("1280x720x24") { }

    /// <summary>A display whose screen has this size ("WIDTHxHEIGHTxDEPTH"); without Xvfb the existing display.</summary>
    public static XvfbDisplay WithScreen(string screen) => new(screen);

    private XvfbDisplay(string screen)
    {
        if (Unavailable != null)
        {
            Display = "";
            return;
        }
        if (FindOnPath("Xvfb") is not { } xvfb)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY")!;
            return;
        }
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                server = p;
                Display = $":{n}";
                return;
            }
            // another server took this number first: try the next one
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Xvfb did not start on any display number");
    }

    /// <summary>The DISPLAY value for child processes.</summary>
    public string Display { get; }

    private static string? FindUnavailableReason()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run on Linux under Xvfb";
        if (FindOnPath("Xvfb") != null) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "no X display and no Xvfb on PATH (install the xvfb package to run the window tests)";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (server is null) return;
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}

/// <summary>A test that needs a window: skipped, with the reason, where no display can be had.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbDisplay.Unavailable is { } why) Skip = why;
    }
}

/// <summary>A table of window cases: skipped, with the reason, where no display can be had.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (XvfbDisplay.Unavailable is { } why) Skip = why;
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Desktop window";
}
