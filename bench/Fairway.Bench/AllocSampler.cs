/*
 * Counts by type name the allocation ticks that the .NET runtime's event source raises; a tick is
 * a sample taken about every 100 KB allocated, so the numbers are shares, not object counts.
 */
using System.Diagnostics.Tracing;
namespace Fairway.Bench;

internal sealed class AllocSampler : EventListener
{
    public readonly Dictionary<string, long> ByType = new();
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
        string type = e.Payload![e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        // Ticks can arrive on several threads at once.
        lock (ByType) ByType[type] = ByType.GetValueOrDefault(type) + 1;
    }
}
