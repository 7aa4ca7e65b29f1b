using System.Diagnostics;
using System.Globalization;

namespace Clearround.Platform;

/// <summary>
/// A timeline of start-up's milestones for measuring, kept only when the environment variable
/// CLEARROUND_STARTUP_TRACE names a file: each mark is a time stamp and a label held in memory, and the whole
/// timeline is written there (seconds since the process started, the thread, the label) when the launcher ends.
/// Otherwise a mark costs one test of a flag.
/// </summary>
public static class StartUpTrace
{
    private static readonly string? Path = Environment.GetEnvironmentVariable("CLEARROUND_STARTUP_TRACE");
    private static readonly List<(long Ticks, int Thread, string Label)> marks = new();

    public static bool On { get; } = !string.IsNullOrEmpty(Path);

    public static void Mark(string label)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        label = string.Create(CultureInfo.InvariantCulture, $"{label}  [gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms, jit {System.Runtime.JitInfo.GetCompiledMethodCount()} {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms, main {System.Runtime.JitInfo.GetCompiledMethodCount(true)} {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:0} ms]");
        lock (marks) marks.Add((now, Environment.CurrentManagedThreadId, label));
    }

    /// <summary>Writes the timeline to its file (once; later marks are dropped).</summary>
    public static void Write()
    {
        if (!On) return;
        double sinceStart;
        try { sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { sinceStart = 0; }
        long now = Stopwatch.GetTimestamp();
        List<(long Ticks, int Thread, string Label)> all;
        lock (marks)
        {
            all = [.. marks];
            marks.Clear();
        }
        try
        {
            using var w = new StreamWriter(Path!, append: false);
            foreach (var (ticks, thread, label) in all)
            {
                double at = sinceStart - Stopwatch.GetElapsedTime(ticks, now).TotalSeconds;
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{at,8:0.000} t{thread,-3} {label}"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
