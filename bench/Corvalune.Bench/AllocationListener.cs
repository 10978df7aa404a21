/*
 * Adds up the runtime's allocation tick events per type name while recording is switched on. Once
 * the runtime's event source shows up, the listener subscribes to it; from then on each event
 * passes the recording check and adds its amount to one dictionary, from which Top takes a sorted
 * copy. Callbacks can come on another thread than the reader's, so the dictionary is touched only
 * under gate.
 */
using System.Diagnostics.Tracing;

namespace Corvalune.Bench;

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type, to show what steady frames allocate.</summary>
public sealed class AllocationListener : EventListener
{
    private const long AllocationKeyword = 0x1;
    private readonly Dictionary<string, long> bytesByType = new();
    private readonly object gate = new();
    private volatile bool recording;

    /// <summary>Samples are kept only while true.</summary>
    public bool enabled
    {
        get => recording;
        set => recording = value;
    }

    /// <summary>Sampled bytes by type name, largest first.</summary>
    public IReadOnlyList<KeyValuePair<string, long>> Top(int count)
    {
        lock (gate)
        {
            return bytesByType.OrderByDescending(p => p.Value).Take(count).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)AllocationKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!recording || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload is null)
        {
            return;
        }
        // Fields are found by name because their positions depend on the event's version; a
        // missing name gives -1, which counts as type "?" or as 0 bytes.
        int nameAt = eventData.PayloadNames!.IndexOf("TypeName");
        int amountAt = eventData.PayloadNames.IndexOf("AllocationAmount64");
        string type = nameAt >= 0 ? eventData.Payload[nameAt] as string ?? "?" : "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(eventData.Payload[amountAt], System.Globalization.CultureInfo.InvariantCulture) : 0;
        lock (gate)
        {
            bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
        }
    }
}
