/*
 * Listens to the .NET runtime's events from its construction until it is disposed, and adds each
 * allocation sample to the count of its type name in Types.
 */
using System.Diagnostics.Tracing;

namespace Brambleton.Bench.Game;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type, to find what a frame allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    public Dictionary<string, int> Types { get; } = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == "GCAllocationTick_V4" || e.EventName == "GCAllocationTick_V3")
        {
            int i = e.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            // Samples can arrive on several threads, and raising a count is a read followed by a
            // write.
            lock (Types)
            {
                Types[type] = Types.GetValueOrDefault(type) + 1;
            }
        }
    }
}
