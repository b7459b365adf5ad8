using System.Diagnostics.Tracing;

namespace Hingeblade.Bench;

/// <summary>Tallies the runtime's allocation samples (one about every 100 KB) by type while <see cref="On"/>.</summary>
internal sealed class AllocProbe : EventListener
{
    public readonly Dictionary<string, long> Bytes = new();
    public bool On;

    /// <summary>
    /// Counts the samples taken in these spans of time instead of while <see cref="On"/>: the samples arrive on
    /// another thread a while after they were taken, so switching <see cref="On"/> at a boundary blurs it.
    /// </summary>
    public readonly List<(DateTime From, DateTime To)> Spans = new();
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        if (Spans.Count > 0 ? !InSpan(e.TimeStamp.ToUniversalTime()) : !On) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (Bytes) Bytes[t] = Bytes.GetValueOrDefault(t) + 100_000;
    }

    private bool InSpan(DateTime at)
    {
        lock (Spans)
        {
            foreach (var (from, to) in Spans)
            {
                if (at >= from && at <= to) return true;
            }
        }
        return false;
    }
}
