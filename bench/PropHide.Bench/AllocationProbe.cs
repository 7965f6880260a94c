using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace PropHide.Bench;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB) and counts them by type,
/// so a bench can say what its steady-state allocations are made of.
/// </summary>
public sealed class AllocationProbe : EventListener
{
    private readonly ConcurrentDictionary<string, long> _bytes = new();
    private volatile bool _on;

    /// <summary>Samples count only while this is on (the runtime delivers them a moment late).</summary>
    public bool Counting { get => _on; set => _on = value; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword (0x1) at verbose level carries the AllocationTick event.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.PayloadNames == null) return;
        int ti = e.PayloadNames.IndexOf("TypeName"), ai = e.PayloadNames.IndexOf("AllocationAmount64");
        if (ti < 0) return;
        var type = e.Payload[ti] as string ?? "?";
        long amount = ai >= 0 ? Convert.ToInt64(e.Payload[ai]) : 100_000;
        _bytes.AddOrUpdate(type, amount, (_, v) => v + amount);
    }

    public void Report(string title)
    {
        _on = false;
        Thread.Sleep(200);
        long total = _bytes.Values.Sum();
        Console.WriteLine($"{title}: allocation samples by type (~{total / 1024} KB sampled)");
        foreach (var (type, bytes) in _bytes.OrderByDescending(kv => kv.Value).Take(15))
            Console.WriteLine($"  {bytes / 1024,8} KB  {type}");
    }
}
