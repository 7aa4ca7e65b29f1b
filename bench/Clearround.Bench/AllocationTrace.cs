using System.Diagnostics.Tracing;

namespace Clearround.Bench;

/// <summary>
/// Names what allocates: the runtime reports a sampled allocation (about every 100 KB) with its type, so a
/// long run shows which types a steady frame keeps allocating. Turned on with --trace-allocations.
/// </summary>
internal sealed class AllocationTrace : EventListener
{
    private readonly Dictionary<string, int> types = new(StringComparer.Ordinal);
    private bool recording;

    public void Start() => recording = true;
    public void Stop() => recording = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload?[i] is not string type) return;
        lock (types) types[type] = types.GetValueOrDefault(type) + 1;
    }

    public void Report(TextWriter to)
    {
        lock (types)
        {
            to.WriteLine(types.Count == 0 ? "allocation samples: none" : "allocation samples (about 100 KB each), by type:");
            foreach (var kv in types.OrderByDescending(k => k.Value)) to.WriteLine($"  {kv.Value,6}  {kv.Key}");
        }
    }
}
