/*
 * Listens to the runtime's own event source and adds up its allocation ticks by type name, so a
 * benchmark can switch sampling on and read the totals afterwards.
 */
using System.Diagnostics.Tracing;

namespace Hingeblade.Bench;

/// <summary>Tallies the runtime's allocation samples (one about every 100 KB) by type while <see cref="On"/>.</summary>
internal sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, long> Bytes = new();
    public bool On;
    /// <summary>
    /// EventListener's constructor can already call this; Bytes exists by then, as field
    /// initialisers run before the base constructor.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        // Three ticks for one type read as 300,000 bytes.
        lock (Bytes) Bytes[t] = Bytes.GetValueOrDefault(t) + 100_000;
    }
}
