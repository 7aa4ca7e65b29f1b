/*
 * Finds the built desktop program on disk and runs it under the dotnet host, collecting its exit
 * code and both output streams. Run sets up the child's display and environment, reads the streams
 * while it waits, and returns a ProgramRun whatever the exit code. Only a run that outlasts its
 * time limit is killed and reported as a TimeoutException.
 */
using System.Diagnostics;
using System.Text;

namespace Clearround.EndToEnd;

/// <summary>What a run of the desktop program did.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors);

/// <summary>Starts the built desktop program as a child process (never in-process) and waits for it.</summary>
public static class DesktopProgram
{
    /// <summary>
    /// Looked up once, when the class is initialised; a failure in Locate therefore reaches the
    /// caller wrapped in a TypeInitializationException.
    /// </summary>
    public static string DllPath { get; } = Locate();

    private static string Locate()
    {
        // tests/Clearround.EndToEnd/bin/<Configuration>/<tfm>/ -> src/Clearround.Desktop/bin/<Configuration>/<tfm>/
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = baseDir.Name;
        string configuration = baseDir.Parent!.Name;
        var root = baseDir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Clearround.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
        // The tests' own configuration comes first, so a Release test run prefers the Release
        // program and takes another build only when that one is absent.
        foreach (var config in new[] { configuration, "Debug", "Release" })
        {
            var dll = Path.Combine(root.FullName, "src", "Clearround.Desktop", "bin", config, tfm, "Clearround.Desktop.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new FileNotFoundException("the desktop program is not built (dotnet build src/Clearround.Desktop)");
    }

    private static string DotnetHost()
    {
        // Prefers the host named by the environment, then this process if it is dotnet itself, and
        // last whatever dotnet the PATH gives.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    public static ProgramRun Run(IEnumerable<string> args, string? display, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null display means none: without the removal the child would inherit the DISPLAY of
        // the session running the tests.
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Applied last, so a caller's value wins over the display settings above.
        if (environment != null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;

        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // Called on other threads, hence the lock; null data marks the end of the stream, not an
        // empty line.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit((int)(timeout ?? TimeSpan.FromSeconds(90)).TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the desktop program did not end in time; output:\n{output}\n{errors}");
        }
        // The wait with a time limit can return before the last output events have arrived; this
        // one also waits for both streams to end.
        p.WaitForExit();
        lock (output) lock (errors) return new ProgramRun(p.ExitCode, output.ToString(), errors.ToString());
    }
}
