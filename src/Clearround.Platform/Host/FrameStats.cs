using System.Diagnostics;
using System.Globalization;

namespace Clearround.Platform;

/// <summary>
/// Frame durations of a whole run, for the one-line summary <c>--stats</c> prints at exit: frames drawn, mean,
/// median and 99th percentile in milliseconds, the graphics levels used and the peak resident memory.
/// </summary>
public sealed class FrameStats
{
    private readonly List<float> frames = new(1 << 16);
    private long last = -1;

    public int Count => frames.Count;

    /// <summary>Marks the end of a frame: the time since the previous mark is one frame's duration.</summary>
    public void Mark()
    {
        long now = Stopwatch.GetTimestamp();
        if (last >= 0) Add((now - last) / (double)Stopwatch.Frequency);
        last = now;
    }

    public void Add(double seconds) => frames.Add((float)seconds);

    /// <summary>The summary line (the level names in the order first used; resident memory in MB).</summary>
    public string Summary(IReadOnlyList<string> levels, long peakResidentBytes)
    {
        var ms = frames.Select(f => f * 1000.0).Order().ToArray();
        double mean = ms.Length == 0 ? 0 : ms.Average();
        return string.Create(CultureInfo.InvariantCulture,
            $"Stats: {ms.Length} frames, mean {mean:0.00} ms, median {Percentile(ms, 0.5):0.00} ms, p99 {Percentile(ms, 0.99):0.00} ms, " +
            $"graphics {(levels.Count == 0 ? "-" : string.Join(", ", levels))}, peak resident {peakResidentBytes / (1024.0 * 1024.0):0} MB");
    }

    /// <summary>Nearest-rank percentile of sorted values (0 when empty).</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The process's peak resident set (VmHWM on Linux), in bytes.</summary>
    public static long PeakResidentBytes()
    {
        try
        {
            using var p = Process.GetCurrentProcess();
            return p.PeakWorkingSet64;
        }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException)
        {
            return 0;
        }
    }
}
