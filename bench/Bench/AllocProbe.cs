/*
 * Subscribes to the runtime's event source as soon as it appears and tallies allocation ticks by
 * type name, but only while On is set, so a caller can limit the count to one span.
 */
using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>Counts sampled allocations by type (the runtime's allocation ticks, one per ~100 KB).</summary>
public sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The prefix test also accepts names with a version suffix.
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}
