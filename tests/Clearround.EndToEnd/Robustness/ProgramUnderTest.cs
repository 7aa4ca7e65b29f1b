/*
 * Starts the built program as a child process, collects what it prints, and either waits for its
 * end or kills it. Run does the whole round for tests that want only the result; Start hands out
 * the live process, which the caller must dispose. Output and error text arrive on background
 * threads while the program runs, so both buffers are used under a lock and can be read at any
 * moment. Two static helpers serve the tests about saving: one writes the clicks that cause saves,
 * the other judges the saved file.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Clearround.EndToEnd.Robustness;

/// <summary>
/// The built desktop program as a child process with a chosen environment: run to its end, or started and
/// killed from outside.
/// </summary>
public sealed class ProgramUnderTest : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();

    private ProgramUnderTest(IEnumerable<string> args, string? display, IReadOnlyDictionary<string, string?>? environment)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add(DesktopProgram.DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without a display given, the inherited one is removed, so a headless run cannot reach
        // the desktop of whoever runs the tests. The Wayland variable goes in both cases, which
        // leaves the X display as the one on offer.
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // These entries come last, so they can override the display settings above; a null value
        // removes the variable.
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        process = new Process { StartInfo = psi };
        // Null data marks the end of the stream and is no line. The handlers are attached before
        // the reading starts, so no line is missed.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        // With its input closed, a program that reads from it gets the end at once and does not
        // wait for a key.
        process.StandardInput.Close();
        // Both streams are drained as they fill; a full pipe would stop the child in the middle of
        // a write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static ProgramUnderTest Start(IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string?>? environment = null) =>
        new(args, display, environment);

    /// <summary>Runs the program to its end.</summary>
    public static ProgramRun Run(IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string?>? environment = null,
        TimeSpan? timeout = null)
    {
        using var p = Start(args, display, environment);
        return p.WaitForEnd(timeout ?? TimeSpan.FromSeconds(120));
    }

    public bool HasExited => process.HasExited;

    public ProgramRun WaitForEnd(TimeSpan timeout)
    {
        if (!process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            Kill();
            throw new TimeoutException($"the desktop program did not end in time; output:\n{Output}\n{Errors}");
        }
        // The wait with a time limit can return before the last lines have been handled. This one,
        // without a limit, also waits for the end of both streams, so the result holds the full
        // text.
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, Output, Errors);
    }

    /// <summary>Kills the process at once (SIGKILL on Linux: no handler, no flush, no clean-up runs).</summary>
    public void Kill()
    {
        // A process that ended by itself just before is no error. The wait afterwards means the
        // program is gone, and its files are at rest, when Kill returns.
        try { process.Kill(entireProcessTree: false); } catch (InvalidOperationException) { }
        process.WaitForExit();
    }

    public string Output { get { lock (output) return output.ToString(); } }
    public string Errors { get { lock (errors) return errors.ToString(); } }

    public void Dispose()
    {
        // A test that fails half-way leaves its using block through here, so no program is left
        // running.
        if (!process.HasExited) Kill();
        process.Dispose();
    }

    private static string DotnetHost()
    {
        // The host named by the environment comes first if it exists, then the current process if
        // that is dotnet itself, and last the bare name, which is looked up on the PATH.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>
    /// A timeline of clicks on the settings screen's four bar buttons at a 768 x 1024 window (design units are then
    /// pixels), one every three frames from <paramref name="from"/> seconds: each click changes a saved value.
    /// </summary>
    public static string SettingsClicks(int seed, double from, double seconds, int everyFrames = 3)
    {
        var buttons = new[] { (650, 350), (110, 350), (650, 495), (110, 495) };
        var random = new Random(seed);
        var sb = new StringBuilder();
        // Three frames make a step of 3 / 60 = 0.05 s, sixty a step of one second. Move, press and
        // release share one time stamp, and the same seed gives the same buttons.
        for (double t = from; t < from + seconds; t += everyFrames / 60.0)
        {
            var (x, y) = buttons[random.Next(buttons.Length)];
            var at = t.ToString("0.000", CultureInfo.InvariantCulture);
            sb.Append(CultureInfo.InvariantCulture, $"{at} pointer move {x} {y}\n{at} pointer down {x} {y}\n{at} pointer up {x} {y}\n");
        }
        return sb.ToString();
    }

    /// <summary>Why a text is not a whole preference file of the store's shape, or null when it is one.</summary>
    public static string? ShapeProblem(string text)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException e) { return "not JSON: " + e.Message; }
        if (root is not JsonObject obj) return "not an object";
        // A JsonObject may notice a repeated name only when its members are first looked up, after
        // Parse has succeeded. That is why the ArgumentException is caught here and not above.
        try
        {
            if (obj["version"] is not JsonValue v || !v.TryGetValue<int>(out var version) || version != 1) return "no version 1";
            if (obj["ints"] is not JsonObject ints) return "no ints object";
            if (obj["floats"] is not JsonObject floats) return "no floats object";
            // 210 passes, while "210", 210.5, an array and null do not. Among the floats a whole
            // number such as 1 passes as well, since it can be read as a double.
            foreach (var (k, n) in ints)
                if (n is not JsonValue iv || !iv.TryGetValue<int>(out _)) return $"int \"{k}\" is {n?.ToJsonString()}";
            foreach (var (k, n) in floats)
                if (n is not JsonValue fv || !fv.TryGetValue<double>(out _)) return $"float \"{k}\" is {n?.ToJsonString()}";
        }
        catch (ArgumentException e)
        {
            return "a repeated name: " + e.Message;
        }
        // The three members are known to be there by now, so any other count means an extra one.
        if (obj.Count != 3) return "unexpected members";
        return null;
    }
}
