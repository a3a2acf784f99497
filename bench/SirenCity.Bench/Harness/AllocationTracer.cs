/*
 * Listens to the runtime's own event source and, while Recording is set, tallies sampled
 * allocations in Types by type name.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace SirenCity.Bench.Harness;

/// <summary>Samples the runtime's allocation ticks (about one per 100 KB) and counts them by type name.</summary>
public sealed class AllocationTracer : EventListener
{
    /// <summary>
    /// Concurrent because events can arrive on whichever thread allocated.
    /// </summary>
    public readonly ConcurrentDictionary<string, int> Types = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix, since the runtime appends a version suffix to the event name.
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        Types.AddOrUpdate(e.Payload[i]?.ToString() ?? "?", 1, static (_, n) => n + 1);
    }
}
