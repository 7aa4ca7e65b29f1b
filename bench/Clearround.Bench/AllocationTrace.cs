using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Clearround.Bench;

/// <summary>
/// Names what allocates: the runtime reports a sampled allocation (about every 100 KB) with its type, so a
/// long run shows which types a steady frame keeps allocating. Turned on with --trace-allocations.
/// The runtime hands the samples over late and from every thread (scene content is built on worker threads),
/// so only samples stamped inside a Start..Stop span and taken on the thread that called Start are counted.
/// </summary>
internal sealed partial class AllocationTrace : EventListener
{
    private readonly List<(DateTime At, long Thread, string Type)> samples = new();
    private readonly List<(DateTime From, DateTime To)> spans = new();
    private DateTime? open;
    private long thread = -1;

    public void Start()
    {
        if (open != null) return;
        thread = CurrentOsThread();
        open = DateTime.UtcNow;
    }

    public void Stop()
    {
        if (open is not { } from) return;
        lock (samples) spans.Add((from, DateTime.UtcNow));
        open = null;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload?[i] is not string type) return;
        lock (samples) samples.Add((e.TimeStamp.ToUniversalTime(), e.OSThreadId, type));
    }

    public void Report(TextWriter to)
    {
        Stop();
        Thread.Sleep(1500); // the last samples are still on their way
        var types = new Dictionary<string, int>(StringComparer.Ordinal);
        lock (samples)
        {
            foreach (var (at, t, type) in samples)
                if ((thread < 0 || t == thread) && spans.Any(s => at >= s.From && at <= s.To))
                    types[type] = types.GetValueOrDefault(type) + 1;
        }
        to.WriteLine(types.Count == 0 ? "allocation samples: none" : "allocation samples (about 100 KB each) on the frame thread, by type:");
        foreach (var kv in types.OrderByDescending(k => k.Value)) to.WriteLine($"  {kv.Value,6}  {kv.Key}");
    }

    private static long CurrentOsThread()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try { return GetTid(); }
        catch (EntryPointNotFoundException) { return -1; }
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();
}
