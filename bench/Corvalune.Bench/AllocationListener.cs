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

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)AllocationKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
        {
            return;
        }
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = nameAt >= 0 ? e.Payload[nameAt] as string ?? "?" : "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt], System.Globalization.CultureInfo.InvariantCulture) : 0;
        lock (gate)
        {
            bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
        }
    }
}
