using System.Diagnostics.Tracing;
using System.Globalization;

namespace Fletch.Bench;

/// <summary>
/// Counts the runtime's large-object allocations by type while it listens (the GC's allocation ticks marked large): which
/// arrays keep growing past 85 kB in a long run. The runtime samples these, about one tick per 100 kB allocated.
/// </summary>
internal sealed class LargeAllocationTally : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const int AllocationTickEvent = 10;

    private readonly Dictionary<string, (int Count, long Bytes)> _byType = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>The types seen, the most bytes first: "type count×, MB".</summary>
    public string Report(int top)
    {
        lock (_gate)
        {
            return string.Join("; ", _byType.OrderByDescending(p => p.Value.Bytes).Take(top)
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value.Count}x {p.Value.Bytes / 1048576.0:0.0}MB")));
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventId != AllocationTickEvent || eventData.Payload == null || eventData.PayloadNames == null)
        {
            return;
        }

        var kind = Field(eventData, "AllocationKind");
        if (kind is not uint and not int || Convert.ToInt32(kind, CultureInfo.InvariantCulture) != 1)
        {
            return;
        }

        var type = Field(eventData, "TypeName") as string ?? "?";
        var bytes = Field(eventData, "AllocationAmount64") is ulong amount ? (long)amount : 0L;
        lock (_gate)
        {
            _byType.TryGetValue(type, out var seen);
            _byType[type] = (seen.Count + 1, seen.Bytes + bytes);
        }
    }

    private static object? Field(EventWrittenEventArgs eventData, string name)
    {
        var index = eventData.PayloadNames!.IndexOf(name);
        return index >= 0 ? eventData.Payload![index] : null;
    }
}
