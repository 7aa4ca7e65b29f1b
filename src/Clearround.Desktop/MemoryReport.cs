using System.Globalization;
using System.Runtime.InteropServices;

namespace Clearround.Desktop;

/// <summary>
/// A diagnostic for measuring where memory goes, off unless CLEARROUND_MEMORY_REPORT names a file: every
/// few seconds (and at each scene switch the renderer sees) it appends one line with the managed heap, the C
/// heap's use and what the GPU cache holds. CLEARROUND_MEMORY_REPORT_MS sets another step (a fine trace of the
/// seconds after a switch), and CLEARROUND_MEMORY_REPORT_LISTS=1 puts the lists of what is held in every line.
/// </summary>
internal static partial class MemoryReport
{
    private static readonly string? Path = Environment.GetEnvironmentVariable("CLEARROUND_MEMORY_REPORT");
    private static readonly long Start = Environment.TickCount64;

    public static bool On => !string.IsNullOrEmpty(Path);
    private static readonly long Step = long.TryParse(Environment.GetEnvironmentVariable("CLEARROUND_MEMORY_REPORT_MS"), out long ms) && ms > 0 ? ms : 5000;
    private static long next = Step;
    /// <summary>The lists come every third line (every line with CLEARROUND_MEMORY_REPORT_LISTS=1).</summary>
    private static readonly int ListsEvery = Environment.GetEnvironmentVariable("CLEARROUND_MEMORY_REPORT_LISTS") == "1" ? 1 : 3;
    private static int reports;

    /// <summary>True every step (5 s unless set) when the report is on; every third time the lists are due as well (every time with the lists set).</summary>
    public static bool Due(out bool lists)
    {
        lists = false;
        if (!On || Environment.TickCount64 - Start < next) return false;
        next += Step;
        lists = ++reports % ListsEvery == 0;
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 GetMallInfo2();

    public static void Write(string what)
    {
        if (!On) return;
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        long rss = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    rss = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        var m = GetMallInfo2();
        string gens = string.Join('/', gc.GenerationInfo.ToArray().Select(g => (g.SizeAfterBytes >> 20).ToString(CultureInfo.InvariantCulture)));
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{(Environment.TickCount64 - Start) / 1000.0:0.0}s rss={rss} heap={GC.GetTotalMemory(false) >> 20} committed={gc.TotalCommittedBytes >> 20} gens(after)={gens} frag={gc.FragmentedBytes >> 20} gcs={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} malloc_arena={(long)m.Arena >> 20} malloc_mmap={(long)m.Hblkhd >> 20} malloc_used={(long)m.Uordblks >> 20} malloc_free={(long)m.Fordblks >> 20} {what}\n");
        File.AppendAllText(Path!, text);
    }

    public static void Lines(IEnumerable<string> lines)
    {
        if (On) File.AppendAllLines(Path!, lines);
    }
}
