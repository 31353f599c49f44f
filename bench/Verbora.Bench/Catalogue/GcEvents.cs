using System.Diagnostics.Tracing;

namespace Verbora.Bench.Catalogue;

/// <summary>
/// Counts the runtime's collections by generation and kind (blocking, background, foreground) from its own
/// events: a blocking gen2 stops every thread for the whole heap, a background one for two short moments only.
/// </summary>
internal sealed class GcEvents : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _counts = new();
    private readonly Dictionary<string, int> _large = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Verbose for the allocation ticks, which name the type of about every 100 KB allocated.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || e.Payload is null) return;
        if (e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
        {
            // Large-object allocations fill the large-object budget, whose end is a blocking full collection.
            if (Convert.ToInt32(e.Payload[e.PayloadNames!.IndexOf("AllocationKind")]) != 1) return;
            var typeName = e.Payload[e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
            lock (_counts) _large[typeName] = _large.GetValueOrDefault(typeName) + 1;
            return;
        }
        if (!e.EventName.StartsWith("GCStart", StringComparison.Ordinal)) return;
        var depth = Convert.ToInt32(e.Payload[e.PayloadNames!.IndexOf("Depth")]);
        var type = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Type")]) switch { 1 => "background", 2 => "foreground", _ => "blocking" };
        var reason = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Reason")]);
        // Why a gen2 ran: allocation (0 small, 4 large, 5/6 out of space), 1/7/10 induced, 2/9 low memory...
        var key = depth == 2 ? $"gen2 {type} (reason {reason})" : $"gen{depth} {type}";
        lock (_counts) _counts[key] = _counts.GetValueOrDefault(key) + 1;
    }

    public string Summary()
    {
        lock (_counts)
            return string.Join(", ", _counts.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")) +
                   "; large-object allocation ticks (about 100 KB each) by type: " +
                   string.Join(", ", _large.OrderByDescending(p => p.Value).Take(5).Select(p => $"{p.Key} {p.Value}"));
    }
}
